/*
 * Passes a picked option on to Movra.SetMobileController and, on each enable, selects the entry
 * for the scheme held in the settings.
 */
using Game.Scene;
using Platform.Core;
using Platform.UI;

namespace Game.Input;

/// <summary>Drop-down that picks the touch scheme; its option index is the scheme's value.</summary>
public class Movra_UI_SetMobileController : Component
{
    private Dropdown? _dropdown;

    protected override void OnCreate()
    {
        _dropdown = GetComponent<Dropdown>();
        _dropdown?.OnValueChanged.AddListener(SetMobileController);
    }

    protected override void OnEnable()
    {
        var settings = Movra_InputManager.Settings;
        int value = (int)settings.mobileController;
        // A stored value outside 0 to 3 leaves the selection as it was.
        if (_dropdown != null && value >= 0 && value <= 3) _dropdown.SetValueWithoutNotify(value);
    }

    public void SetMobileController(int index)
    {
        // The cast below accepts any integer, so an index such as 4 is dropped here.
        if (index < 0 || index > 3) return;
        Movra.SetMobileController((MobileController)index);
    }
}
