using Game.Input;
using Platform.Core;
using Platform.Input;

namespace Game.Shell;

/// <summary>
/// Function keys for the driver aids, the same operations the dashboard buttons call:
/// F5 ABS, F6 ESP, F7 TCS, F8 steering helper.
/// </summary>
public sealed class DriverAidKeys : Component
{
    public KeyCode absKey = KeyCode.F5;
    public KeyCode espKey = KeyCode.F6;
    public KeyCode tcsKey = KeyCode.F7;
    public KeyCode steeringHelperKey = KeyCode.F8;

    protected override void OnFrame()
    {
        var manager = Movra_InputManager.Existing;
        if (manager == null) return;
        if (Platform.Input.Input.GetKeyDown(absKey)) manager.ABS();
        if (Platform.Input.Input.GetKeyDown(espKey)) manager.ESP();
        if (Platform.Input.Input.GetKeyDown(tcsKey)) manager.TCS();
        if (Platform.Input.Input.GetKeyDown(steeringHelperKey)) manager.SteeringHelper();
    }
}
