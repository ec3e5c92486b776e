using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using PlatformInput = Platform.Input.Input;

namespace Game.Input;

/// <summary>
/// Turns the player's devices (action map, legacy axes and keys, or the touch controls) into the one
/// shared driver-input record every player car reads, and turns button presses into static events.
/// </summary>
// Reads the devices before any car processes its input in the same frame.
[ExecutionOrder(-100)]
public sealed partial class Movra_InputManager : Movra_Singleton<Movra_InputManager>
{
    public Movra_Inputs inputs = new();
    /// <summary>When set the manager leaves <see cref="inputs"/> alone: a caller drives every player car.</summary>
    public bool overrideInputs;
    /// <summary>This frame's chase-camera zoom from the mouse wheel: positive pulls the view back, 0.1 per notch.</summary>
    public float zoomInput;

    /// <summary>The defaults the engine's input manager uses while the settings asset is missing.</summary>
    private sealed class FallbackSettings
    {
        public readonly Movra_Settings Value = new();
    }

    /// <summary>The settings in force; when the asset is missing the defaults are used (logged once per engine).</summary>
    internal static Movra_Settings Settings
    {
        get
        {
            var s = Movra_Settings.Instance;
            if (s is not null) return s;
            return Engine.Current.Owned.GetOrAdd(static () =>
            {
                Log.Warning("Movra_Settings could not be loaded; the input manager uses the default settings.");
                return new FallbackSettings();
            }).Value;
        }
    }

    protected override void OnCreate()
    {
        inputs = new Movra_Inputs();
        // The legacy path reads named axes; give the platform's axis set defaults for any it lacks.
        if (InputSystem.Current is { } system) Movra_LegacyAxes.DefineMissing(system.Axes);
    }

    public Movra_Inputs GetInputs() => inputs;

    public void OverrideInputs(Movra_Inputs overriddenInputs)
    {
        inputs = overriddenInputs;
        overrideInputs = true;
    }

    public void DisableOverrideInputs() => overrideInputs = false;

    protected override void OnFrame()
    {
        inputs ??= new Movra_Inputs();
        zoomInput = 0f;
        if (overrideInputs) return;
        var settings = Settings;
        inputs = settings.mobileControllerEnabled ? ReadTouch(inputs) : ReadDevices(inputs, settings);
    }

    private static Movra_Inputs ReadTouch(Movra_Inputs record)
    {
        var hub = Movra_MobileInputs.Instance;
        if (hub == null) return record;
        record.throttleInput = hub.throttleInput;
        record.steerInput = hub.steerInput;
        record.brakeInput = hub.brakeInput;
        record.handbrakeInput = hub.ebrakeInput;
        record.nosInput = hub.nosInput;
        return record;
    }

    private Movra_Inputs ReadDevices(Movra_Inputs record, Movra_Settings settings)
    {
        if (settings.useNewInputSystem) return ReadActions(record);
        return ReadLegacy(record);
    }

    private Movra_Inputs ReadLegacy(Movra_Inputs record)
    {
        record.throttleInput = Mathx.Clamp(PlatformInput.GetAxis(Movra_LegacyAxes.Throttle), 0f, 1f);
        record.brakeInput = Mathx.Clamp(-PlatformInput.GetAxis(Movra_LegacyAxes.Brake), 0f, 1f);
        record.steerInput = Mathx.Clamp(PlatformInput.GetAxis(Movra_LegacyAxes.Steering), -1f, 1f);
        record.clutchInput = Mathx.Clamp(PlatformInput.GetAxis(Movra_LegacyAxes.Clutch), 0f, 1f);
        record.handbrakeInput = Mathx.Clamp(PlatformInput.GetAxis(Movra_LegacyAxes.Handbrake), 0f, 1f);
        record.nosInput = Mathx.Clamp(PlatformInput.GetAxis(Movra_LegacyAxes.Nos), 0f, 1f);
        record.mouseInput = new System.Numerics.Vector2(PlatformInput.GetAxisRaw(Movra_LegacyAxes.MouseX), PlatformInput.GetAxisRaw(Movra_LegacyAxes.MouseY));
        zoomInput = -PlatformInput.mouseScrollDelta.Y * 0.1f;

        if (PlatformInput.GetKeyDown(KeyCode.I)) StartEngine();
        if (PlatformInput.GetKeyDown(KeyCode.O)) StopEngine();
        if (PlatformInput.GetKeyDown(KeyCode.LeftShift)) GearShiftUp();
        if (PlatformInput.GetKeyDown(KeyCode.LeftControl)) GearShiftDown();
        if (PlatformInput.GetKeyDown(KeyCode.N)) GearShiftToN();
        if (PlatformInput.GetKeyDown(KeyCode.C)) ChangeCamera();
        if (PlatformInput.GetKeyDown(KeyCode.L)) LowBeamHeadlights();
        if (PlatformInput.GetKeyDown(KeyCode.K)) HighBeamHeadlights();
        if (PlatformInput.GetKeyDown(KeyCode.Q)) IndicatorLeftlights();
        if (PlatformInput.GetKeyDown(KeyCode.E)) IndicatorRightlights();
        if (PlatformInput.GetKeyDown(KeyCode.Z)) Indicatorlights();
        LookBackCamera(PlatformInput.GetKey(KeyCode.B));
        if (PlatformInput.GetKeyDown(KeyCode.R)) Record();
        if (PlatformInput.GetKeyDown(KeyCode.P)) Replay();
        if (PlatformInput.GetKeyDown(KeyCode.T)) TrailDetach();
        return record;
    }
}
