/*
 * Builds a modal settings panel in code and keeps it in step with GameSettings, Movra_Settings and
 * the key bindings. Open creates the canvas and the component, then Build lays out rows that each
 * leave a closure in _refresh. A click or slider move changes a setting, after which Changed
 * saves, applies and redraws. Key rows work differently: a click starts a capture, and OnFrame
 * waits for the next key press and hands it to KeyRebinding. Time is stopped when the component is
 * enabled, and both Close and OnDestroyed can start it again.
 */
using System.Globalization;
using System.Numerics;
using Game.Input;
using Game.Scene;
using Game.Shell;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.UI;

namespace Content.Scenes;

/// <summary>
/// The settings screen, over whichever screen opened it: quality preset and single settings, volumes,
/// HUD and units, the touch controls, and the keys of every driver action. Each change is stored at
/// once and applied to the running game; what takes effect later (MSAA after a restart, the traffic and
/// people densities from the next drive) says so.
/// </summary>
public sealed class SettingsScreen : Component, IModalScreen
{
    private static readonly KeyCode[] Candidates = BuildCandidates();

    private GameSettings _settings = null!;
    /// <summary>
    /// Null when the engine has no PlayerBindings system; the screen then has no key rows and no
    /// capture can start.
    /// </summary>
    private KeyRebinding? _keys;
    /// <summary>
    /// A row's position here is its identity: click handlers hold the index, so ReloadKeyRows can
    /// swap the Row value behind the same button.
    /// </summary>
    private readonly List<(Button button, Text label, KeyRebinding.Row row)> _keyRows = [];
    /// <summary>
    /// One closure per option or slider row, which reads the setting again and rewrites what the
    /// row shows.
    /// </summary>
    private readonly List<Action> _refresh = [];
    /// <summary>
    /// The row waiting for a key, or null when none is; OnFrame and RefreshAll both branch on it.
    /// </summary>
    private KeyRebinding.Row? _capturing;
    private Text? _message;
    /// <summary>
    /// Scale that Close and OnDestroyed restore; it is above 0 at all times, so restoring it cannot
    /// leave the game frozen.
    /// </summary>
    private float _scaleBefore = 1f;
    /// <summary>
    /// Value of _frame when a captured key was last handled; -1 matches no frame, so the first
    /// click is accepted.
    /// </summary>
    private int _capturedFrame = -1;
    /// <summary>
    /// Counts OnFrame calls rather than time, so it still advances while the time scale is 0.
    /// </summary>
    private int _frame;

    public bool IsOpen => !IsDestroyed && SceneObject.ActiveSelf;
    public string Message => _message?.Value ?? "";

    /// <summary>Opens the screen (one at a time) and holds the game while it is open.</summary>
    public static SettingsScreen Open()
    {
        // Two screens would each save and restore the time scale, so a second call gets the one
        // already there.
        var existing = FindObjectOfType<SettingsScreen>();
        if (existing != null) return existing;
        // Sorting order 150 draws it above the canvases from MenuScreens, which use 50.
        var canvas = UiBuilder.CreateCanvas("Settings Screen", MenuScreens.Reference, 0.5f, sortingOrder: 150);
        var screen = canvas.SceneObject.AddComponent<SettingsScreen>();
        screen.Build(canvas.Transform);
        return screen;
    }

    private void Build(Transform root)
    {
        _settings = GameSettings.Current;
        var bindings = Engine.Current.GetSystem<PlayerBindings>();
        if (bindings is not null) _keys = new KeyRebinding(bindings, Engine.Current.Owned.Find<KeyBindingsLocation>()?.Path);

        var shade = UiBuilder.CreateImage(root, new Color(0, 0, 0, 0.6f), name: "Shade");
        shade.Rect.Stretch(0, 0, 0, 0);
        var panel = UiBuilder.CreatePanel(shade.Transform, name: "Panel");
        // solid, so the screen it opened over does not show through the rows
        panel.Color = new Color(panel.Color.r, panel.Color.g, panel.Color.b, 1f);
        panel.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1240, 700));
        var p = panel.Transform;
        MenuScreens.Title(p, "Settings", 30, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(400, 40));
        var back = MenuScreens.Button(p, "Back", new Vector2(0f, 1f), new Vector2(80, -28), Close, 120);
        back.Rect.SizeDelta = new Vector2(120, 40);
        _message = UiBuilder.CreateText(p, "", 18, TextAnchor.MiddleCenter, new Color(1f, 0.85f, 0.4f), "Message");
        _message.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(1000, 26));

        var s = _settings;
        // y is a cursor shared by the left column: each row is placed at it and then moves it down
        // by step, so the order of the calls below is the order on screen.
        float y = -70;
        const float x = 20, step = 40;
        Cycle(p, x, ref y, step, () => "Quality: " + GameSettings.QualityNames[s.quality], () => s.ApplyPreset((s.quality + 1) % GameSettings.QualityNames.Length));
        Cycle(p, x, ref y, step, () => $"Resolution: {GameSettings.Resolutions[s.resolution].w}x{GameSettings.Resolutions[s.resolution].h}",
            () => s.NextResolution(Platform.Services.WindowService.Current?.ScreenSize ?? (int.MaxValue, int.MaxValue)));
        Cycle(p, x, ref y, step, () => "Full screen: " + OnOff(s.fullScreen), () => s.fullScreen = !s.fullScreen);
        Cycle(p, x, ref y, step, () => "MSAA: " + OnOff(s.msaa) + " (applies after restart)", () => s.msaa = !s.msaa);
        Cycle(p, x, ref y, step, () => "Shadows: " + OnOff(s.shadows), () => s.shadows = !s.shadows);
        Cycle(p, x, ref y, step, () => "HUD: " + OnOff(s.hud), () => s.hud = !s.hud);
        Cycle(p, x, ref y, step, () => "Units: " + s.SpeedUnit, () => s.mph = !s.mph);
        Cycle(p, x, ref y, step, () => "Touch controls: " + TouchName(), NextTouchScheme);
        SliderRow(p, x, ref y, step, "Draw distance", 100, 2000, () => s.drawDistance, v => s.drawDistance = v, v => Number(v, "F0"));
        SliderRow(p, x, ref y, step, "Traffic", 0, GameSettings.MaxDensity, () => s.trafficDensity,
            v => s.trafficDensity = GameSettings.SnapDensity(v), GameSettings.DensityLabel);
        SliderRow(p, x, ref y, step, "People", 0, GameSettings.MaxDensity, () => s.pedestrianDensity,
            v => s.pedestrianDensity = GameSettings.SnapDensity(v), GameSettings.DensityLabel);
        // the city is populated when a drive starts: say so where the sliders are
        var note = UiBuilder.CreateText(p, DensityNote, 15, TextAnchor.MiddleLeft, UiTheme.Default.MutedText, "Density Note");
        // The cursor has already moved past the People row, so y + 8 lifts the note into the gap
        // under it. With y at -510 the note sits at -502, and the 26 taken off next starts the
        // volumes at -536.
        note.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + 8, y + 8), new Vector2(570, 22));
        y -= 26;
        SliderRow(p, x, ref y, step, "Master volume", 0, 1, () => s.masterVolume, v => s.masterVolume = v, v => Number(v, "P0"));
        SliderRow(p, x, ref y, step, "Engine volume", 0, 1, () => s.engineVolume, v => s.engineVolume = v, v => Number(v, "P0"));
        SliderRow(p, x, ref y, step, "Effects volume", 0, 1, () => s.effectsVolume, v => s.effectsVolume = v, v => Number(v, "P0"));

        var keysTitle = UiBuilder.CreateText(p, "Keys (click, then press a key)", 18, TextAnchor.MiddleLeft, UiTheme.Default.MutedText, "Keys Title");
        keysTitle.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(640, -56), new Vector2(560, 24));
        if (_keys is not null)
        {
            var rows = _keys.Rows();
            int perColumn = 15;
            // Two columns of 15 hold at most 30 rows; any beyond that are not shown. Row 17 falls
            // in the second column, third place: x = 640 + 290 = 930, y = -84 - 2 * 38 = -160.
            for (int i = 0; i < rows.Count && i < perColumn * 2; i++)
            {
                var row = rows[i];
                float kx = 640 + (i / perColumn) * 290, ky = -84 - (i % perColumn) * 38;
                var b = UiBuilder.CreateButton(p, "", name: "Key " + row.Label);
                b.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(kx, ky), new Vector2(280, 34));
                var label = b.SceneObject.GetComponentInChildren<Text>()!;
                label.FontSize = 16;
                // The handler needs its own copy of the index, because closures made in a for loop
                // all share the one loop variable.
                int index = _keyRows.Count;
                b.OnClick.AddListener(_ => StartCapture(index));
                _keyRows.Add((b, label, row));
            }
        }
        // Option, slider and key labels are created empty and get their first text here.
        RefreshAll();
        // No cancel action is passed, because OnFrame handles Escape itself: it must tell
        // cancelling a capture from closing the screen.
        MenuScreens.Focus(back, null);
    }

    private static string OnOff(bool v) => v ? "On" : "Off";

    /// <summary>
    /// Adds a button row whose click runs change and then Changed. The text is a function, not a
    /// string, so that each refresh shows the current value.
    /// </summary>
    private void Cycle(Transform p, float x, ref float y, float step, Func<string> text, Action change)
    {
        var b = UiBuilder.CreateButton(p, "", name: "Option");
        b.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, y), new Vector2(580, 34));
        var label = b.SceneObject.GetComponentInChildren<Text>()!;
        label.FontSize = 18;
        b.OnClick.AddListener(_ => { change(); Changed(); });
        _refresh.Add(() => label.Value = text());
        y -= step;
    }

    /// <summary>What the screen says under the density sliders.</summary>
    public const string DensityNote = "Traffic and people change from the next drive (Restart in the pause menu).";

    private static string Number(float v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    private void SliderRow(Transform p, float x, ref float y, float step, string name, float min, float max, Func<float> get, Action<float> set,
        Func<float, string> shown)
    {
        var label = UiBuilder.CreateText(p, "", 18, TextAnchor.MiddleLeft, Color.White, name);
        label.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + 8, y), new Vector2(250, 34));
        // The start value is given before the listener is added, so building the row does not save
        // settings.
        var slider = UiBuilder.CreateSlider(p, min, max, get(), name: name + " Slider");
        slider.Rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x + 270, y - 4), new Vector2(300, 26));
        slider.OnValueChanged.AddListener(v => { set(v); Changed(); });
        _refresh.Add(() =>
        {
            label.Value = name + ": " + shown(get());
            // Setting the value without notifying keeps a refresh from calling Changed again,
            // which would refresh without end. It also moves the handle to the stored value, so a
            // density slider jumps to its snapped step.
            slider.SetValueWithoutNotify(get());
        });
        y -= step;
    }

    private string TouchName()
    {
        var settings = Movra_Settings.Instance;
        if (settings is null || !settings.mobileControllerEnabled) return "Off";
        return settings.mobileController.ToString();
    }

    /// <summary>
    /// Steps Off, TouchScreen, SteeringWheel, Joystick, Gyro and back to Off; without an
    /// accelerometer Joystick goes straight to Off. A null from the switch means Off.
    /// </summary>
    private void NextTouchScheme()
    {
        var settings = Movra_Settings.Instance;
        if (settings is null) return;
        bool gyro = Engine.Current.GetSystem<InputSystem>()?.Accelerometer.Exists == true;
        // off, then each scheme in turn; the tilt scheme only on a machine with an accelerometer
        if (!settings.mobileControllerEnabled) { settings.mobileControllerEnabled = true; settings.mobileController = MobileController.TouchScreen; }
        else
        {
            var next = settings.mobileController switch
            {
                MobileController.TouchScreen => MobileController.SteeringWheel,
                MobileController.SteeringWheel => MobileController.Joystick,
                MobileController.Joystick => gyro ? MobileController.Gyro : (MobileController?)null,
                _ => null,
            };
            if (next is { } n) settings.mobileController = n;
            else settings.mobileControllerEnabled = false;
        }
        // The touch scheme lives in Movra_Settings, not in GameSettings, so the save in Changed is
        // not relied on for it.
        TouchSettings.Store(settings);
        if (settings.mobileControllerEnabled) Game.Scene.Movra.SetMobileController(settings.mobileController);
    }

    private void Changed()
    {
        _settings.Save();
        _settings.ApplyLive();
        // All rows are redrawn, not just the changed one, since one change such as a quality
        // preset can alter several settings.
        RefreshAll();
    }

    private void RefreshAll()
    {
        foreach (var r in _refresh) r();
        for (int i = 0; i < _keyRows.Count; i++)
        {
            var (_, label, row) = _keyRows[i];
            label.Value = _capturing == row ? row.Label + ": press a key..." : row.Label + ": " + row.Key;
        }
    }

    private void StartCapture(int index)
    {
        // A click in the frame that ended a capture is ignored; otherwise a key that also presses
        // the selected button would start a new capture at once.
        if (_frame == _capturedFrame) return;
        _capturing = _keyRows[index].row;
        SetMessage("Press the new key for " + _capturing.Label + " (Escape cancels).");
        RefreshAll();
    }

    private void SetMessage(string text)
    {
        if (_message != null) _message.Value = text;
    }

    protected override void OnEnable()
    {
        // A scale already at 0 is remembered as 1, so that closing lets time run.
        _scaleBefore = Time.TimeScale > 0f ? Time.TimeScale : 1f;
        Time.TimeScale = 0f;
    }

    protected override void OnFrame()
    {
        _frame++;
        if (_capturing is null)
        {
            // A press already consumed elsewhere must not close this screen too, and consuming it
            // here keeps it from those that check the same flag.
            if ((Platform.Input.Input.GetKeyDown(KeyCode.Escape) || MenuEscape.PadBack) && !MenuEscape.Consumed)
            {
                MenuEscape.Consume();
                Close();
            }
            return;
        }
        // Tested before the candidates, so Escape cancels the capture and is not bound by it.
        if (Platform.Input.Input.GetKeyDown(KeyCode.Escape) || MenuEscape.PadBack)
        {
            MenuEscape.Consume();
            _capturing = null;
            SetMessage("");
            RefreshAll();
            return;
        }
        // The first candidate found pressed wins, and the return below ends the search, so two
        // keys pressed together give one binding.
        foreach (var key in Candidates)
        {
            if (!Platform.Input.Input.GetKeyDown(key)) continue;
            var row = _capturing;
            // Capture ends whether or not the key is accepted; after a refusal the player has to
            // click the row again.
            _capturing = null;
            _capturedFrame = _frame;
            // Null means the key was bound; any other value is the reason for refusal, shown as
            // the message.
            string? refused = _keys?.Rebind(row, key);
            SetMessage(refused ?? $"{row.Label} is now {KeyRebinding.PathName(key)}.");
            if (refused is null) ReloadKeyRows();
            RefreshAll();
            return;
        }
    }

    /// <summary>
    /// Fetches the rows again after a rebind so the labels show the new keys. Rows are matched by
    /// position, so KeyRebinding.Rows must keep its order between calls.
    /// </summary>
    private void ReloadKeyRows()
    {
        if (_keys is null) return;
        var rows = _keys.Rows();
        for (int i = 0; i < _keyRows.Count && i < rows.Count; i++) _keyRows[i] = (_keyRows[i].button, _keyRows[i].label, rows[i]);
    }

    /// <summary>Binds the row at the index as if the key were pressed (for the screen's tests).</summary>
    public string? Rebind(int row, KeyCode key)
    {
        if (_keys is null || row >= _keyRows.Count) return "No key bindings.";
        string? refused = _keys.Rebind(_keyRows[row].row, key);
        if (refused is null) ReloadKeyRows();
        RefreshAll();
        return refused;
    }

    public void Close()
    {
        // Restored before the object is destroyed, so OnDestroyed normally finds time running and
        // leaves it alone.
        Time.TimeScale = _scaleBefore;
        Platform.Core.SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        // Covers destruction without Close, such as a scene change, which would otherwise leave
        // time stopped.
        if (Time.TimeScale == 0f) Time.TimeScale = _scaleBefore;
    }

    private static KeyCode[] BuildCandidates()
    {
        var keys = new List<KeyCode>();
        // Return, F3 and F4 are listed even if they have no path name, so pressing one ends the
        // capture with an answer from Rebind instead of being ignored.
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (KeyRebinding.PathName(k) is not null || k is KeyCode.Return or KeyCode.F3 or KeyCode.F4) keys.Add(k);
        return keys.ToArray();
    }
}
