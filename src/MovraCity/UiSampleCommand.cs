/*
 * Handles the `--ui-sample` option: checks its arguments, opens a window, builds a menu in code
 * and runs the frame loop until the user leaves or a screenshot is taken. TryRun is the entry
 * point; it turns bad input or a missing display into an exit code before any window exists, then
 * hands over to Run. Run owns the window, the engine and the painter, and calls BuildMenu as the
 * scene builder. BuildMenu wires widgets to each other through listeners that capture its locals,
 * and returns one drop-down so that Run can open it later. Exit codes are 0 for success, 1 for a
 * failed image write, 2 for bad arguments and 3 for no display.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Raylib.UI;
using Platform.UI;
using Raylib_cs;
using Color = Platform.Maths.Color;
using Image = Platform.UI.Image;
using Transform = Platform.Core.Transform;

namespace MovraCity;

/// <summary>
/// `--ui-sample [--width W --height H] [--screenshot FILE] [--frames N] [--open-dropdown]`: opens a
/// window with a menu that uses every UI widget; with a screenshot file it draws a few frames, saves
/// the image and exits.
/// </summary>
public static class UiSampleCommand
{
    /// <summary>
    /// Returns false only when the flag is absent, so the caller can go on to something else. True
    /// means the command was dealt with, errors included, and exitCode then holds the result.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        // The flag may stand anywhere: `--width 800 --ui-sample` works as well as the other order.
        // After this test the loop accepts no option it doesn't know.
        if (Array.IndexOf(args, "--ui-sample") < 0) return false;
        int width = 1280, height = 720, frames = 30;
        string? screenshot = null;
        bool openDropdown = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--ui-sample": break;
                case "--open-dropdown": openDropdown = true; break;
                case "--width" or "--height" or "--frames":
                    // The tests run left to right: first that a value exists, then that it parses,
                    // then its range. `++i` consumes the value so the loop doesn't read it as an
                    // option. The bounds depend on the option: `--width 319` is refused, while
                    // `--frames 1` passes.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)
                        || v < (a == "--frames" ? 1 : 320) || v > (a == "--frames" ? 100000 : 8192))
                    {
                        Console.Error.WriteLine($"error: {a} needs a whole number ({(a == "--frames" ? "1..100000" : "320..8192")})");
                        exitCode = 2;
                        return true;
                    }
                    // A repeated option overwrites the earlier value, so the last one wins.
                    if (a == "--width") width = v; else if (a == "--height") height = v; else frames = v;
                    break;
                case "--screenshot":
                    // Looks at the next argument without moving on; `i` advances only once the
                    // name is accepted.
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]) || !args[i + 1].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        Console.Error.WriteLine("error: --screenshot needs a .png file name");
                        exitCode = 2;
                        return true;
                    }
                    // Resolved to an absolute path here, so the success and failure messages both
                    // name the full location of the file.
                    screenshot = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"error: unknown option '{a}' for --ui-sample");
                    exitCode = 2;
                    return true;
            }
        }
        // Either variable is enough to go on; the refusal needs both to be missing or empty. It
        // comes before the first raylib call, so there is nothing to clean up.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("error: no display found (DISPLAY is not set); the UI sample needs a window.");
            exitCode = 3;
            return true;
        }
        exitCode = Run(width, height, screenshot, frames, openDropdown);
        return true;
    }

    /// <summary>
    /// Expects arguments that TryRun has already checked. The result is 0 however the loop ends,
    /// except when the screenshot can't be written, which gives 1.
    /// </summary>
    private static int Run(int width, int height, string? screenshot, int frames, bool openDropdown)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Config flags are read by InitWindow, so they must be set before it.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(width, height, "Movra City - UI sample");
        // By default raylib treats Esc as a request to close the window. Clearing the exit key
        // leaves Esc to the UI's own input handling.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(60);
        int result = 0;
        // The `using` locals live inside the try block, so painter, fonts and engine are disposed,
        // in that order, before the finally block closes the window. Moving them outside would
        // release them after the graphics context is gone.
        try
        {
            var ui = new UiSystem { PointerSource = new RaylibPointerSource() };
            using var engine = new Engine(new Platform.Input.InputSystem(new Platform.Raylib.Input.RaylibInputDevices()), ui);
            // The engine takes the UI system in its constructor and this source takes the engine,
            // so it can only be attached once both exist.
            ui.NavigationSource = new InputNavigationSource(engine);
            engine.MakeCurrent();
            using var fonts = new RaylibFontCache();
            using var painter = new RaylibUiPainter(ui, fonts);
            Dropdown? dropdown = null;
            // The builder stores the drop-down in the captured local, which is null until the
            // builder has run; hence the `?.` where it is opened.
            engine.LoadScene("ui-sample", _ => dropdown = BuildMenu(ui));
            // A cancel from the UI sets the same quit request that the loop condition tests, so it
            // ends the run normally with 0.
            ui.CancelRequested += engine.RequestQuit;
            int frame = 0;
            while (!Raylib_cs.Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                // A screenshot run uses a fixed step, so the picture depends on the frame count
                // and not on the machine's speed. The default 30 frames advance 0.5 s, enough for
                // the 0.25 s fade of the message; with `--frames 6` only 0.1 s passes and the fade
                // is caught midway.
                engine.RunFrame(screenshot is null ? Raylib_cs.Raylib.GetFrameTime() : 1f / 60f);
                // `frame` counts finished passes, so this happens in the third one. A screenshot
                // with `--frames 1` or `--frames 2` is taken before the list opens.
                if (openDropdown && frame == 2) dropdown?.Show();
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(30, 38, 52, 255));
                painter.DrawOverlay(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
                frame++;
                // The current frame is already counted, so `--frames 30` saves the thirtieth.
                // Without a screenshot file the frame count has no effect.
                if (screenshot is not null && frame >= frames)
                {
                    // raylib collects draw calls in a batch. Flushing it before the pixels are
                    // read keeps the last shapes from missing in the image, and reading before
                    // EndDrawing gets this frame before the buffers are swapped.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib_cs.Raylib.LoadImageFromScreen();
                    bool ok = Raylib_cs.Raylib.ExportImage(image, screenshot);
                    Raylib_cs.Raylib.UnloadImage(image);
                    // The break below skips the EndDrawing at the end of the loop, so this path
                    // closes the frame itself.
                    Raylib_cs.Raylib.EndDrawing();
                    if (!ok) { Log.Error($"Could not write the screenshot '{screenshot}'."); result = 1; }
                    else Console.WriteLine($"screenshot: {screenshot} ({Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()})");
                    break;
                }
                Raylib_cs.Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return result;
    }

    /// <summary>
    /// Creates a text and places it in one call. A null colour falls back to the default theme's
    /// text colour.
    /// </summary>
    private static Text Label(Transform parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize = 24,
        TextAnchor align = TextAnchor.MiddleLeft, Color? color = null, bool bold = false)
    {
        var t = UiBuilder.CreateText(parent, text, fontSize, align, color ?? UiTheme.Default.TextColor);
        t.Rect.Place(anchor, pos, size);
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// The title sits 28 in from the left, and `size.X - 56` keeps the same margin on the right: a
    /// panel 660 wide gets a title box of 604. The title box ends 62 below the top edge, so callers
    /// start their content lower than that. They use the returned image's transform as parent.
    /// </summary>
    private static Image Panel(Transform parent, string title, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var panel = UiBuilder.CreatePanel(parent, name: title);
        panel.Rect.Place(anchor, pos, size);
        Label(panel.Transform, title, new Vector2(0, 1), new Vector2(28, -22), new Vector2(size.X - 56, 40), 30, TextAnchor.UpperLeft, bold: true);
        return panel;
    }

    /// <summary>
    /// Y grows upwards, so 1 is the top edge and offsets from this anchor have a negative y to move
    /// down. Items anchored at the bottom use a positive y.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>A settings menu, a colour panel and a car list that together use every widget.</summary>
    private static Dropdown BuildMenu(UiSystem ui)
    {
        var theme = UiTheme.Default;
        // The positions below are laid out for 1920 x 1080. The three panels span x 60 to 720, 760
        // to 1220 and 1260 to 1860, with gaps of 40 and a margin of 60 on both sides; they end at
        // y 1020, again 60 from the edge.
        var canvas = UiBuilder.CreateCanvas("Menu", new Vector2(1920, 1080), 0.5f);
        var root = canvas.Transform;

        Label(root, "Movra City", TopLeft, new Vector2(60, -30), new Vector2(600, 70), 56, TextAnchor.UpperLeft, bold: true);
        Label(root, "Garage · Einstellungen · Réglages — UI sample", TopLeft, new Vector2(64, -96), new Vector2(900, 36), 24,
            TextAnchor.UpperLeft, theme.MutedText);

        // A message line that fades in, as the informer does.
        var message = UiBuilder.CreateImage(root, new Color(0.1f, 0.45f, 0.25f, 0.95f), theme.PanelSprite, "Message");
        message.Rect.Place(new Vector2(1, 1), new Vector2(-60, -40), new Vector2(560, 56));
        var messageGroup = message.SceneObject.AddComponent<CanvasGroup>();
        // Starts hidden so that the tween has something to fade in from. The Apply button's
        // listener reuses this group to replay the fade.
        messageGroup.Alpha = 0f;
        Label(message.Transform, "\u2713 Settings saved — 21 °C, ±0.5 s", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 40), 24, TextAnchor.MiddleCenter);
        ui.Tweens.Alpha(messageGroup, 1f, 0.25f).SetEase(Ease.OutCubic);

        // ---- settings panel: buttons, toggles, sliders, drop-down, wrapped text ----
        var settings = Panel(root, "Settings", TopLeft, new Vector2(60, -160), new Vector2(660, 860)).Transform;
        var play = UiBuilder.CreateButton(settings, "Play", theme, "Play");
        // The three buttons are 190 wide with gaps of 16: 28 to 218, 234 to 424 and 440 to 630.
        play.Rect.Place(TopLeft, new Vector2(28, -84), new Vector2(190, 56));
        play.TargetGraphic!.Color = theme.Accent;
        var options = UiBuilder.CreateButton(settings, "Options", theme, "Options");
        options.Rect.Place(TopLeft, new Vector2(234, -84), new Vector2(190, 56));
        var locked = UiBuilder.CreateButton(settings, "Locked", theme, "Locked");
        locked.Rect.Place(TopLeft, new Vector2(440, -84), new Vector2(190, 56));
        locked.Interactable = false;

        var tcs = UiBuilder.CreateToggle(settings, "Traction control", true, theme, "TCS");
        tcs.Rect.Place(TopLeft, new Vector2(28, -168), new Vector2(300, 40));
        var esp = UiBuilder.CreateToggle(settings, "Stability control", false, theme, "ESP");
        esp.Rect.Place(TopLeft, new Vector2(330, -168), new Vector2(300, 40));

        Label(settings, "Volume", TopLeft, new Vector2(28, -236), new Vector2(160, 36));
        var volume = UiBuilder.CreateSlider(settings, 0, 10, 7, wholeNumbers: true, theme: theme, name: "Volume");
        volume.Rect.Place(TopLeft, new Vector2(190, -236), new Vector2(360, 36));
        var volumeText = Label(settings, "7", TopLeft, new Vector2(566, -236), new Vector2(64, 36), 24, TextAnchor.MiddleRight);
        // The listener runs only on a change, so the label's first text is typed in by hand and
        // has to match the slider's starting value. The same holds for the sensitivity and
        // suspension labels.
        volume.OnValueChanged.AddListener(v => volumeText.Value = v.ToString("F0", CultureInfo.InvariantCulture));

        Label(settings, "Sensitivity", TopLeft, new Vector2(28, -292), new Vector2(160, 36));
        var sensitivity = UiBuilder.CreateSlider(settings, 0, 1, 0.35f, theme: theme, name: "Sensitivity");
        sensitivity.Rect.Place(TopLeft, new Vector2(190, -292), new Vector2(360, 36));
        var sensText = Label(settings, "0.35", TopLeft, new Vector2(566, -292), new Vector2(64, 36), 24, TextAnchor.MiddleRight);
        sensitivity.OnValueChanged.AddListener(v => sensText.Value = v.ToString("0.00", CultureInfo.InvariantCulture));

        Label(settings, "Controls", TopLeft, new Vector2(28, -352), new Vector2(160, 48));
        var dropdown = UiBuilder.CreateDropdown(settings, ["Touch screen", "Gyro", "Steering wheel", "Joystick"], 2, theme, "Controls");
        dropdown.Rect.Place(TopLeft, new Vector2(190, -352), new Vector2(360, 48));

        Label(settings, "Behaviour", TopLeft, new Vector2(28, -416), new Vector2(160, 48));
        var behaviour = UiBuilder.CreateDropdown(settings, ["Simulator", "Racing", "Semi-arcade", "Drift", "Fun"], 1, theme, "Behaviour");
        behaviour.Rect.Place(TopLeft, new Vector2(190, -416), new Vector2(360, 48));

        var about = Label(settings,
            "Drive through a small city at day or night. Ünïcödé is fine too: Straße, garçon, señor, smørbrød, Æsir — " +
            "€ 12,50 · 0–100 km/h in 4,2 s · ← ↑ → ↓ to move, Enter to choose, Esc to go back.",
            TopLeft, new Vector2(28, -492), new Vector2(604, 150), 22, TextAnchor.UpperLeft, theme.MutedText);
        about.Wrap = true;

        // Gauges: horizontal, vertical and radial fills, and a turned wheel.
        var nos = UiBuilder.CreateImage(settings, theme.WidgetBackground, theme.PanelSprite, "NOS track");
        nos.Rect.Place(TopLeft, new Vector2(28, -660), new Vector2(300, 28));
        var nosFill = UiBuilder.CreateImage(nos.Transform, new Color(1f, 0.55f, 0.1f), null, "NOS");
        // The inset of 3 leaves 294 x 22 of the 300 x 28 track, so a fill of 0.65 covers about 191
        // units.
        nosFill.Rect.Stretch(3, 3, 3, 3);
        nosFill.Type = ImageType.Filled;
        nosFill.FillMethod = FillMethod.Horizontal;
        nosFill.FillAmount = 0.65f;
        Label(settings, "NOS 65 %", TopLeft, new Vector2(28, -694), new Vector2(300, 30), 20, TextAnchor.UpperLeft, theme.MutedText);

        var tank = UiBuilder.CreateImage(settings, theme.WidgetBackground, null, "Fuel track");
        tank.Rect.Place(TopLeft, new Vector2(350, -640), new Vector2(34, 150));
        var tankFill = UiBuilder.CreateImage(tank.Transform, new Color(0.3f, 0.85f, 0.45f), null, "Fuel");
        tankFill.Rect.Stretch(3, 3, 3, 3);
        tankFill.Type = ImageType.Filled;
        tankFill.FillMethod = FillMethod.Vertical;
        tankFill.FillOrigin = FillOrigin.Bottom;
        tankFill.FillAmount = 0.4f;

        var dialBack = UiBuilder.CreateImage(settings, theme.WidgetBackground, theme.CircleSprite, "RPM back");
        dialBack.Rect.Place(TopLeft, new Vector2(410, -640), new Vector2(150, 150));
        var dial = UiBuilder.CreateImage(dialBack.Transform, theme.Accent, theme.RingSprite, "RPM");
        dial.Rect.Stretch(4, 4, 4, 4);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial;
        dial.FillOrigin = FillOrigin.Bottom;
        // 0.7 of a full circle is 252 degrees, measured from the bottom.
        dial.FillAmount = 0.7f;
        Label(dialBack.Transform, "5600\nrpm", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 70), 22, TextAnchor.MiddleCenter);

        var wheel = UiBuilder.CreateImage(settings, new Color(0.8f, 0.84f, 0.9f), theme.RingSprite, "Steering wheel");
        wheel.Rect.Place(TopLeft, new Vector2(578, -670), new Vector2(64, 64));
        // A child of the wheel, so it turns with it and makes the rotation visible on an otherwise
        // even ring. Its length of 30 just fits the wheel's radius of 32.
        var spoke = UiBuilder.CreateImage(wheel.Transform, new Color(0.8f, 0.84f, 0.9f), null, "Spoke");
        spoke.Rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(6, 30));
        wheel.Rect.RotationZ = -30f;
        var trigger = wheel.SceneObject.AddComponent<EventTrigger>();
        // Half a degree for each unit of horizontal movement, added up without a limit: dragging
        // 40 to the right takes the angle from -30 to -50.
        trigger.AddListener(EventTriggerType.Drag, p => wheel.Rect.RotationZ -= p.Delta.X * 0.5f);

        var back = UiBuilder.CreateButton(settings, "\u2190 Back", theme, "Back");
        back.Rect.Place(new Vector2(0, 0), new Vector2(28, 28), new Vector2(190, 52));
        back.OnClick.AddListener(_ => ui.Engine.RequestQuit());
        var apply = UiBuilder.CreateButton(settings, "Apply \u2192", theme, "Apply");
        apply.Rect.Place(new Vector2(1, 0), new Vector2(-28, 28), new Vector2(190, 52));
        apply.TargetGraphic!.Color = theme.Accent;
        apply.OnClick.AddListener(_ =>
        {
            // Set back to zero first; otherwise the tween would run from 1 to 1 and the click
            // would show nothing.
            messageGroup.Alpha = 0f;
            ui.Tweens.Alpha(messageGroup, 1f, 0.25f);
        });

        // ---- colour panel: hue ring picker, swatch and RGB sliders ----
        var colours = Panel(root, "Paint", TopLeft, new Vector2(760, -160), new Vector2(460, 860)).Transform;
        var picker = UiBuilder.CreateColorPicker(colours, new Color(0.85f, 0.2f, 0.15f), 300f, theme);
        picker.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -84), new Vector2(300, 300));
        var swatch = UiBuilder.CreateImage(colours, picker.Value, theme.PanelSprite, "Swatch");
        swatch.Rect.Place(TopLeft, new Vector2(28, -410), new Vector2(120, 56));
        var hex = Label(colours, "", TopLeft, new Vector2(164, -410), new Vector2(260, 56), 26);
        // Filled by the loop further down. ShowColour and the slider listeners share this array,
        // and a slot is null until its slider has been made.
        var channels = new Slider[3];
        string[] names = ["R", "G", "B"];
        Color[] tints = [new Color(0.95f, 0.3f, 0.3f), new Color(0.3f, 0.85f, 0.4f), new Color(0.35f, 0.55f, 1f)];
        // Guards against a loop between picker and sliders: while ShowColour writes the sliders,
        // their listeners return at once instead of writing a colour back to the picker.
        bool syncing = false;
        void ShowColour(Color c)
        {
            swatch.Color = c;
            // Adding 0.5 before the cast rounds to the nearest step. The starting colour (0.85,
            // 0.2, 0.15) gives 217, 51 and 38, shown as #D93326. Channels must lie in 0 to 1 to
            // give two digits each.
            hex.Value = $"#{(int)(c.r * 255 + 0.5f):X2}{(int)(c.g * 255 + 0.5f):X2}{(int)(c.b * 255 + 0.5f):X2}";
            syncing = true;
            channels[0]?.SetValueWithoutNotify(c.r); channels[1]?.SetValueWithoutNotify(c.g); channels[2]?.SetValueWithoutNotify(c.b);
            syncing = false;
        }
        for (int i = 0; i < 3; i++)
        {
            Label(colours, names[i], TopLeft, new Vector2(28, -500 - i * 58), new Vector2(40, 36), 24, TextAnchor.MiddleLeft, tints[i], bold: true);
            var s = UiBuilder.CreateSlider(colours, 0, 1, 0, theme: theme, name: names[i]);
            s.Rect.Place(TopLeft, new Vector2(72, -500 - i * 58), new Vector2(360, 36));
            s.FillRect!.SceneObject.GetComponent<Image>()!.Color = tints[i];
            s.OnValueChanged.AddListener(_ =>
            {
                if (syncing) return;
                // Reads all three sliders, so moving one keeps the other two channels. Only the
                // picker is written here; swatch, hex text and sliders follow through its change
                // event.
                picker.Value = new Color(channels[0].Value, channels[1].Value, channels[2].Value);
            });
            channels[i] = s;
        }
        picker.OnValueChanged.AddListener(ShowColour);
        // Called once by hand, since the sliders were created at 0 and the hex text is still
        // empty. It must come after the loop, or the empty slots would be skipped and the sliders
        // would stay at 0.
        ShowColour(picker.Value);

        var vertical = UiBuilder.CreateSlider(colours, 0, 100, 60, true, SliderDirection.BottomToTop, theme, "Suspension");
        vertical.Rect.Place(TopLeft, new Vector2(28, -690), new Vector2(36, 150));
        Label(colours, "Suspension\nstiffness", TopLeft, new Vector2(80, -690), new Vector2(340, 70), 22, TextAnchor.UpperLeft, theme.MutedText);
        var suspText = Label(colours, "60 %", TopLeft, new Vector2(80, -770), new Vector2(200, 36), 26, TextAnchor.MiddleLeft, bold: true);
        vertical.OnValueChanged.AddListener(v => suspText.Value = $"{v:F0} %");

        // ---- car list: a scroll view of buttons ----
        var cars = Panel(root, "Cars", TopLeft, new Vector2(1260, -160), new Vector2(600, 860)).Transform;
        // The insets of 96 and 84 keep the list clear of the panel title, which reaches 62 from
        // the top, and of the selection line, which reaches 76 from the bottom.
        var list = UiBuilder.CreateRect("List", cars).Stretch(20, 96, 20, 84);
        var scroll = UiBuilder.CreateScrollView(list.Transform, theme, out var content);
        scroll.Rect.Stretch();
        string[] models = ["Aster GT", "Brava S", "Corvo R", "Delta 4x4", "Elan Sport", "Fiera", "Gala Coupé", "Helix", "Iris EV", "Juno"];
        var selectedCar = Label(cars, "Selected: Aster GT", new Vector2(0, 0), new Vector2(28, 28), new Vector2(540, 48), 24);
        for (int i = 0; i < 30; i++)
        {
            // Ten names serve thirty rows, with the round as suffix: 0 gives "Aster GT 1", 10
            // gives "Aster GT 2" and 29 gives "Juno 3". Declared inside the loop, so each click
            // listener captures its own name.
            string model = $"{models[i % models.Length]} {(i / models.Length) + 1}";
            var item = UiBuilder.CreateButton(content.Transform, "", theme, model);
            item.Rect.SizeDelta = new Vector2(0, 56);
            // Fetched before the speed label is added, while the button's own caption is the text
            // to be found.
            var label = item.SceneObject.GetComponentInChildren<Text>()!;
            label.Value = model;
            label.Alignment = TextAnchor.MiddleLeft;
            label.Rect.Stretch(18, 0, 150, 0);
            // Made-up speeds that rise by 7 for each row, from 180 to 383.
            Label(item.Transform, $"{180 + i * 7} km/h", new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(140, 40), 22,
                TextAnchor.MiddleRight, theme.MutedText);
            item.OnClick.AddListener(_ => selectedCar.Value = "Selected: " + model);
        }

        ui.FirstSelected = play;
        // The "Controls" drop-down, which `--open-dropdown` shows; the "Behaviour" one is not
        // handed out.
        return dropdown;
    }
}
