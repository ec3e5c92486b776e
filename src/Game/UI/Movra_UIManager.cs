using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.UI;

/// <summary>
/// The player canvas: tachometer needle, speed, RPM and gear read-outs, aid and light icons, the NOS
/// bottle and the recorder's markers, refreshed after every frame from the scene's player car.
/// It only reads the car; its buttons go through the input manager.
/// </summary>
public class Movra_UIManager : Component
{
    public static readonly Color IconOn = new(1f, 1f, 1f, 1f);
    public static readonly Color IconOff = new(0f, 0f, 0f, 0.2f);

    public Movra_CarController? carController;
    public SceneObject? oldEventReceiver, newEventReceiver;
    public SceneObject? dashboard;
    public SceneObject? mobileControllers;
    public SpeedOMeter speedometer = new();
    public Image? left, right, headlights, ESP, ABS, TCS;
    public Image? NOS;
    public Text? speedText, RPMText, gearText;
    public SceneObject? recording, replaying;

    /// <summary>The unit label beside the speed (km/h or mph, from the settings).</summary>
    public Text? speedUnitText;

    /// <summary>The three-dimensional dash, shown and hidden with the dashboard.</summary>
    public SceneObject? dashModel;

    /// <summary>The turbo's boost gauge (a read-only slider with its read-out), shown for turbocharged cars.</summary>
    public Slider? boost;

    private readonly List<string> _hiddenFor = [];

    /// <summary>The scene's player canvas (the one announced to the scene manager, else the first in the scene), or null.</summary>
    public static Movra_UIManager? Active
    {
        get
        {
            var canvas = Movra_SceneManager.Existing?.activePlayerCanvas;
            if (canvas != null) return canvas;
            var scene = Platform.Core.Scene.DefaultTarget;
            canvas = scene.Owned.Find<Movra_UIManager>();
            if (canvas != null) return canvas;
            canvas = scene.FindObjectOfType<Movra_UIManager>();
            if (canvas != null) scene.Owned.Set(canvas);
            return canvas;
        }
    }

    /// <summary>
    /// Hides or shows the dashboard for a reason (customizing, say): it stays hidden while any reason
    /// holds, and the player's HUD setting and a missing player car can hide it on top.
    /// </summary>
    public void SetHudVisible(bool visible, string reason = "Script")
    {
        int i = _hiddenFor.IndexOf(reason);
        if (!visible && i < 0) _hiddenFor.Add(reason);
        else if (visible && i >= 0) _hiddenFor.RemoveAt(i);
        ApplyVisibility(Movra_SceneManager.Existing, carController);
    }

    /// <summary>Whether the dashboard is shown now.</summary>
    public bool HudShown => dashboard != null && dashboard.ActiveSelf;

    protected override void OnCreate()
    {
        if (oldEventReceiver == null || newEventReceiver == null) return;
        bool useNew = Movra_Settings.Instance?.useNewInputSystem ?? true;
        newEventReceiver.SetActive(useNew);
        oldEventReceiver.SetActive(!useNew);
    }

    protected override void OnEnable() => Movra_Events.Event_OnMovraUISpawned(this);

    protected override void OnDisable() => Movra_Events.Event_OnMovraUIDestroyed(this);

    protected override void OnAfterFrame()
    {
        var manager = Movra_SceneManager.Existing;
        // a canvas enabled before the scene manager came up announces itself late
        if (manager != null && manager.activePlayerCanvas == null) manager.activePlayerCanvas = this;
        carController = manager != null ? manager.activePlayerVehicle : null;
        var car = carController;
        ApplyVisibility(manager, car);
        if (car == null) return;
        Refresh(car);
    }

    private void ApplyVisibility(Movra_SceneManager? manager, Movra_CarController? car)
    {
        bool hasCar = car != null;
        bool followCar = manager != null && manager.disableUIWhenNoPlayerVehicle;
        if (followCar && Movra_Settings.Instance?.mobileControllerEnabled == true) SetActive(mobileControllers, hasCar);
        bool shown = Game.Shell.GameSettings.Current.hud && _hiddenFor.Count == 0 && (hasCar || !followCar);
        SetActive(dashboard, shown);
        SetActive(dashModel, shown);
    }

    /// <summary>Shows one car's state on every widget that is set.</summary>
    public void Refresh(Movra_CarController car)
    {
        if (speedometer.needle != null) speedometer.Operate(car.engineRPM);

        var stability = car.Stability;
        if (stability != null)
        {
            Tint(ESP, stability.ESPEngaged);
            Tint(ABS, stability.ABSEngaged);
            Tint(TCS, stability.TCSEngaged);
        }
        var lights = car.Lights;
        if (lights != null)
        {
            Tint(headlights, lights.lowBeamHeadlights);
            Tint(left, lights.indicatorsLeft);
            Tint(right, lights.indicatorsRight);
        }
        if (boost != null)
        {
            var engine = car.Engine;
            bool turbo = engine != null && engine.turboCharged;
            SetActive(boost.SceneObject, turbo);
            if (turbo)
            {
                boost.MaxValue = MathF.Max(1f, engine!.maxTurboChargePsi);
                boost.SetValueWithoutNotify(engine.turboChargePsi);
            }
        }
        if (NOS != null)
        {
            var nos = car.OtherAddonsManager?.Nos;
            NOS.FillAmount = nos != null ? nos.amount : 0f;
        }
        var units = Game.Shell.GameSettings.Current;
        Readout.Show(speedText, default, units.Speed(car.speed), 0);
        if (speedUnitText != null) speedUnitText.Value = units.SpeedUnit;
        Readout.Show(RPMText, default, car.engineRPM, 0);
        Readout.ShowGear(gearText, default, car.direction, car.currentGear, car.shiftingNow);

        var recorder = car.OtherAddonsManager?.Recorder;
        if (recorder != null) ShowRecorderMode(RecorderModeOf(recorder));
    }

    /// <summary>The recorder markers for a mode: 2 record, 1 play, 0 neutral.</summary>
    public void ShowRecorderMode(int mode)
    {
        switch (mode)
        {
            case 2:
                SetActive(recording, true);
                break;
            case 1:
                SetActive(recording, false);
                SetActive(replaying, true);
                break;
            default:
                SetActive(recording, false);
                SetActive(replaying, false);
                break;
        }
    }

    /// <summary>The recorder's mode as the markers take it: 2 record, 1 play, 0 neutral.</summary>
    public static int RecorderModeOf(Game.Replay.Movra_Recorder recorder) => (int)recorder.mode;

    private static void SetActive(SceneObject? obj, bool on)
    {
        if (obj != null && obj.ActiveSelf != on) obj.SetActive(on);
    }

    private static void Tint(Image? icon, bool on)
    {
        if (icon != null) icon.Color = on ? IconOn : IconOff;
    }
}
