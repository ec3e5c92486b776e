using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Scene;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Navigation;
using Platform.UI;

namespace Game.Shell;

/// <summary>
/// A corner readout for developers (F3): frame, simulation and render time, and the player car's
/// speed, RPM and gear. Refreshed four times a second so it costs next to nothing. Whether it is
/// shown belongs to the engine, so a restarted scene shows it as the player left it.
/// </summary>
public sealed class DeveloperOverlay : Component
{
    /// <summary>The F3 state of one engine, kept over scene loads.</summary>
    private sealed class Shown
    {
        public bool Value;
    }

    public KeyCode toggleKey = KeyCode.F3;
    public float refreshInterval = 0.25f;

    private Text? _text;
    private SceneObject? _panel;
    private float _untilRefresh;
    private double _frameMs, _stepMs, _logicMs, _renderMs;
    private int _samples;
    private readonly StringBuilder _sb = new(256);

    public bool Visible => _panel != null && _panel.ActiveSelf;

    /// <summary>Builds the overlay, shown as the player last left it unless told otherwise.</summary>
    public static DeveloperOverlay Create(bool? visible = null)
    {
        var canvas = UiBuilder.CreateCanvas("Developer Overlay", new Vector2(1280, 720), 0.5f, sortingOrder: 90);
        var overlay = canvas.SceneObject.AddComponent<DeveloperOverlay>();
        var panel = UiBuilder.CreateImage(canvas.Transform, new Color(0, 0, 0, 0.5f), name: "Panel");
        panel.PointerTarget = false;
        panel.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(300, 150));
        var text = UiBuilder.CreateText(panel.Transform, "", 16, TextAnchor.UpperLeft, Color.White, "Readout");
        text.Rect.Stretch(10, 8, 10, 8);
        overlay._text = text;
        overlay._panel = panel.SceneObject;
        var shown = Engine.Current.Owned.Get<Shown>();
        if (visible is { } v) shown.Value = v;
        panel.SceneObject.SetActive(shown.Value);
        return overlay;
    }

    public void Toggle()
    {
        if (_panel == null) return;
        _panel.SetActive(!_panel.ActiveSelf);
        Engine.Current.Owned.Get<Shown>().Value = _panel.ActiveSelf;
        // shown again: fresh figures now rather than at the next refresh
        _untilRefresh = 0f;
        ShowNavigation(Visible);
    }

    // the navigation mesh and the agents' paths show with the readout
    private static void ShowNavigation(bool visible)
    {
        foreach (var draw in FindObjectsOfType<NavMeshDebugDraw>()) draw.visible = visible;
    }

    protected override void OnStart()
    {
        if (Visible) ShowNavigation(true);
    }

    protected override void OnFrame()
    {
        if (Platform.Input.Input.GetKeyDown(toggleKey)) Toggle();
        var engine = SceneObject.Scene.Engine;
        if (engine is null) return;
        _frameMs += engine.Clock.UnscaledDeltaTime * 1000.0;
        _stepMs += engine.LastStepMilliseconds;
        _logicMs += engine.LastFrameLogicMilliseconds;
        _renderMs += engine.LastRenderMilliseconds;
        _samples++;
        _untilRefresh -= engine.Clock.UnscaledDeltaTime;
        if (_untilRefresh > 0f || !Visible || _text is null) return;
        _untilRefresh = refreshInterval;
        Refresh();
    }

    private void Refresh()
    {
        double n = Math.Max(1, _samples);
        var inv = CultureInfo.InvariantCulture;
        _sb.Clear();
        _sb.Append(inv, $"frame   {_frameMs / n,6:F2} ms\n");
        _sb.Append(inv, $"physics {_stepMs / n,6:F2} ms\n");
        _sb.Append(inv, $"logic   {_logicMs / n,6:F2} ms\n");
        _sb.Append(inv, $"render  {_renderMs / n,6:F2} ms\n");
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (car != null)
        {
            var gearbox = car.Gearbox;
            bool neutral = gearbox != null && gearbox.neutralGearEngaged && !gearbox.shiftingNow;
            string gear = car.direction < 0 ? "R" : neutral || car.currentGear < 0 ? "N" : (car.currentGear + 1).ToString(inv);
            _sb.Append(inv, $"speed   {WholeKmh(car.speed),6:F0} km/h\n");
            _sb.Append(inv, $"rpm     {car.engineRPM,6:F0}   gear {gear}");
        }
        _text!.Value = _sb.ToString();
        _frameMs = _stepMs = _logicMs = _renderMs = 0;
        _samples = 0;
    }

    /// <summary>Speed rounded to whole km/h; a car creeping either way at rest reads 0, never "-0".</summary>
    public static float WholeKmh(float kmh)
    {
        if (!float.IsFinite(kmh)) return 0f;
        float whole = MathF.Round(kmh);
        return whole == 0f ? 0f : whole;
    }

    /// <summary>The readout as last refreshed.</summary>
    public string Readout => _text?.Value ?? "";
}
