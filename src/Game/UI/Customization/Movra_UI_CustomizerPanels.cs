/*
 * Each Fill method lays out one panel with UiBuilder controls. In most of them a button or slider
 * gets a widget component, the widget gets its index, kind or material, and the control's event is
 * wired to the widget's action. The paint picker is the exception: its listeners call the paint
 * manager directly. Catalogues are read while a panel is filled, so the rows match the car of that
 * moment, whereas an action looks the car up again when it runs. Without a car the panels are
 * still built, with only the entries that need no car catalogue.
 */
using System.Numerics;
using Game.Scene;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;
using Color = Platform.Maths.Color;

namespace Game.UI.Customization;

/// <summary>Fills the eight customization panels with their widgets, from the player car's catalogues.</summary>
internal static class Movra_UI_CustomizerPanels
{
    /// <summary>
    /// Content width that the columns divide: three preset columns of about 126.7, four decal
    /// places of 95, or two light colour columns of 182 with a gap between them.
    /// </summary>
    private const float Width = 380f;
    /// <summary>
    /// The y of the first row, measured from the panel's top edge. Negative is downwards, so lower
    /// rows subtract from it.
    /// </summary>
    private const float Top = -58f;

    /// <summary>
    /// Evaluated on every read, so a listener that fires later reaches the car active at that time.
    /// It is null without a scene manager, without an active car, or once the car is destroyed,
    /// which is why callers chain with ?.
    /// </summary>
    private static Game.Customization.Movra_Customizer? Customizer =>
        Movra_SceneManager.Existing?.activePlayerVehicle is { } car && !car.IsDestroyed ? car.Customizer : null;

    /// <summary>
    /// Keeps three things in step: the picker, the hue slider and the car's paint. A change in the
    /// picker previews on the car, while Show moves the two controls without painting.
    /// </summary>
    public static void FillPaint(SceneObject panel, Movra_UI_Customizer ui)
    {
        // Used only for the picker's starting colour, which is white without a car; the listeners
        // below ask Customizer again.
        var pm = Customizer?.PaintManager;
        var picker = UiBuilder.CreateColorPicker(panel.Transform, pm?.color ?? Color.White, 176f, name: "Paint Picker");
        picker.SceneObject.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, Top), new Vector2(176f, 176f));
        // the ring takes no keys or pad: a hue slider turns it from there
        var hueLabel = UiBuilder.CreateText(panel.Transform, "Hue", 18, TextAnchor.MiddleLeft, UiTheme.Default.MutedText, "Hue Label");
        hueLabel.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, Top - 182f), new Vector2(50f, 30f));
        var hue = UiBuilder.CreateSlider(panel.Transform, 0f, 1f, picker.Hue, name: "Paint Hue");
        hue.Rect.Place(new Vector2(0f, 1f), new Vector2(60f, Top - 182f), new Vector2(Width - 68f, 30f));
        hue.OnValueChanged.AddListener(h =>
        {
            // a grey or black body has no hue to turn: turning it starts from a full colour
            float sat = picker.Saturation < 0.2f ? 0.85f : picker.Saturation;
            // Saturation 0.1 becomes 0.85 while 0.2 stays as it is. Brightness is only ever
            // raised: 0.3 becomes 0.6 and 0.9 stays.
            picker.SetHsv(h, sat, MathF.Max(picker.Brightness, 0.6f));
        });
        // dragging previews; Apply records the colour
        picker.OnValueChanged.AddListener(c =>
        {
            Customizer?.PaintManager?.PaintWithoutSave(c);
            // Set without notifying, otherwise the slider's own listener would call SetHsv again
            // in answer to the picker's change.
            hue.SetValueWithoutNotify(picker.Hue);
        });
        // Moves both controls to a given colour silently, so displaying a colour does not start a
        // preview. The picker goes first because the slider takes its hue from it.
        void Show(Color c)
        {
            picker.SetValueWithoutNotify(c);
            hue.SetValueWithoutNotify(picker.Hue);
        }
        // Hands Show to the customizer UI, so that it can bring the picker to a colour from
        // outside this method.
        ui.SetPaintDisplay(Show);
        var apply = Button(panel, "Apply colour", Top - 218f, Width);
        // The picker's value is read at the click, not when the panel is filled.
        apply.OnClick.AddListener(_ => Customizer?.PaintManager?.Paint(picker.Value));
        var presets = Enum.GetValues<Movra_UI_Color.PickedColor>();
        var presetButtons = new Button[presets.Length];
        for (int i = 0; i < presets.Length; i++)
        {
            // Centre of column i % 3: -190 + 63.3 gives -126.7 for the first, then 0 and 126.7.
            float x = -Width / 2f + (i % 3) * (Width / 3f) + Width / 6f;
            // Integer division gives the row: presets 0 to 2 sit at -332, 3 to 5 at -382.
            float y = Top - 274f - (i / 3) * 50f;
            var b = presetButtons[i] = UiBuilder.CreateButton(panel.Transform, presets[i].ToString(), name: "Paint " + presets[i]);
            b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(x, y), new Vector2(Width / 3f - 10f, 42f));
            var swatch = UiBuilder.CreateImage(b.Transform, Movra_UI_Color.ColorOf(presets[i]), UiTheme.Default.PanelSprite, "Swatch");
            // Anchored to the button's left edge over its full height; the -12 takes 6 off the top
            // and bottom.
            swatch.Rect.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(10f, -12f));
            // Lets a press on the swatch reach the button beneath it.
            swatch.PointerTarget = false;
            // the name sits right of its swatch
            if (b.SceneObject.GetComponentInChildren<Text>() is { } name)
            {
                name.Rect.Stretch(20f, 0f, 4f, 0f);
                name.FontSize = 20;
            }
            var w = b.SceneObject.AddComponent<Movra_UI_Color>();
            w._pickedColor = presets[i];
            // w is declared inside the loop, so each listener keeps the widget of its own button.
            // Show follows the widget's action to bring the picker and hue slider to the preset.
            b.OnClick.AddListener(_ =>
            {
                w.OnClick();
                Show(Movra_UI_Color.ColorOf(w._pickedColor));
            });
        }
        // the other two colours of the car, side by side under the presets; down runs through both columns
        var lights = LightColor(panel, "Headlights", Movra_ColorPickerBySliders.ColorType.Headlights, -Width / 4f);
        var smoke = LightColor(panel, "Tyre smoke", Movra_ColorPickerBySliders.ColorType.WheelSmoke, Width / 4f);
        Chain(lights, smoke);
        // Must follow Chain, which sets the first slider's upward link to null. The third button
        // from the end opens the last row when the preset count is a multiple of three; the index
        // needs at least three presets.
        lights[0].SelectOnUp = presetButtons[^3];
    }

    /// <summary>
    /// Comes to -484. Three preset rows end at -474, so a fourth, starting at -482, would run into
    /// the light colours.
    /// </summary>
    private const float ColorsTop = Top - 426f;

    /// <summary>
    /// Builds one block of a title, a swatch and three sliders around the centre x, and gives them
    /// to a Movra_ColorPickerBySliders. The sliders are returned in the order red, green, blue,
    /// which Chain relies on.
    /// </summary>
    private static Slider[] LightColor(SceneObject panel, string title, Movra_ColorPickerBySliders.ColorType type, float x)
    {
        // 182 wide: centred on -95 and 95, the blocks span -186 to -4 and 4 to 186.
        const float column = Width / 2f - 8f;
        var group = UiBuilder.CreateRect(title, panel.Transform);
        group.Place(new Vector2(0.5f, 1f), new Vector2(x, ColorsTop), new Vector2(column, 132f));
        var header = UiBuilder.CreateText(group.Transform, title, 20, TextAnchor.MiddleLeft, UiTheme.Default.TextColor, "Title");
        header.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(column - 44f, 28f));
        var swatch = UiBuilder.CreateImage(group.Transform, Color.White, UiTheme.Default.PanelSprite, "Swatch");
        swatch.Rect.Place(new Vector2(1f, 1f), new Vector2(0f, -3f), new Vector2(40f, 22f));
        swatch.PointerTarget = false;
        string[] channels = ["R", "G", "B"];
        var sliders = new Slider[3];
        for (int i = 0; i < 3; i++)
        {
            // The rows start at -32, -66 and -100; the last ends at -130, just inside the block's
            // height of 132.
            float y = -32f - i * 34f;
            var label = UiBuilder.CreateText(group.Transform, channels[i], 18, TextAnchor.MiddleLeft, UiTheme.Default.MutedText, channels[i] + " Label");
            label.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(20f, 30f));
            sliders[i] = UiBuilder.CreateSlider(group.Transform, 0f, 1f, 1f, name: title + " " + channels[i]);
            sliders[i].Rect.Place(new Vector2(0f, 1f), new Vector2(22f, y), new Vector2(column - 24f, 30f));
        }
        var w = group.SceneObject.AddComponent<Movra_ColorPickerBySliders>();
        w.colorType = type;
        (w.redSlider, w.greenSlider, w.blueSlider, w.swatch) = (sliders[0], sliders[1], sliders[2], swatch);
        return sliders;
    }

    // a slider keeps left and right for its value, so up and down walk the first column, then the second
    private static void Chain(Slider[] first, Slider[] second)
    {
        // Indexes 0 to 2 are the first column and 3 to 5 the second, so one loop can link across
        // the boundary.
        Slider[] all = [.. first, .. second];
        for (int i = 0; i < all.Length; i++)
        {
            all[i].Navigation = NavigationMode.Explicit;
            // Index 2 leads down to 3, the top of the second column; the last slider gets null and
            // ends the walk.
            all[i].SelectOnDown = i + 1 < all.Length ? all[i + 1] : null;
            all[i].SelectOnUp = i > 0 ? all[i - 1] : null;
        }
    }

    public static void FillWheels(SceneObject panel)
    {
        // Without a catalogue the list is empty and only the "Own wheels" button appears.
        var designs = Movra_ChangableWheels.Instance?.wheels ?? [];
        var own = Button(panel, "Own wheels", Top, Width);
        // The widget keeps its default wheelIndex of -1, which selects the car's own wheels.
        var ownWidget = own.SceneObject.AddComponent<Movra_UI_Wheel>();
        own.OnClick.AddListener(_ => ownWidget.OnClick());
        for (int i = 0; i < designs.Length; i++)
        {
            // A name like "Wheel_Sport_18" reads as Sport 18 followed by an inch mark. A missing
            // entry or name falls back to "Wheel " and its index, which has no underscore and so
            // keeps the word.
            string label = (designs[i]?.wheel ?? "Wheel " + i).Replace("Wheel_", "").Replace('_', ' ') + "\"";
            // Row 0 belongs to "Own wheels", so design i sits on row i + 1; the first is at -110.
            var b = Button(panel, label, Top - 52f * (i + 1), Width);
            var w = b.SceneObject.AddComponent<Movra_UI_Wheel>();
            // The position in the catalogue array, so missing entries still get a button and the
            // later indexes stay aligned.
            w.wheelIndex = i;
            b.OnClick.AddListener(_ => w.OnClick());
        }
    }

    /// <summary>
    /// One table row yields a label, a slider and a value text. The widget ties the slider to the
    /// setting named by its kind, so a new setting needs a table row and a matching
    /// CustomizationClass.
    /// </summary>
    public static void FillSuspension(SceneObject panel)
    {
        (string label, Movra_UI_CustomizationSlider.CustomizationClass kind, float min, float max)[] rows =
        [
            ("Spring front", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Front, 10000f, 90000f),
            ("Spring rear", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Rear, 10000f, 90000f),
            ("Damper front", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionDampers_Front, 1000f, 9000f),
            ("Damper rear", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionDampers_Rear, 1000f, 9000f),
            ("Travel front", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionDistances_Front, 0.05f, 0.35f),
            ("Travel rear", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionDistances_Rear, 0.05f, 0.35f),
            ("Ride front", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionTargets_Front, 0f, 1f),
            ("Ride rear", Movra_UI_CustomizationSlider.CustomizationClass.SuspensionTargets_Rear, 0f, 1f),
            ("Camber front", Movra_UI_CustomizationSlider.CustomizationClass.Cambers_Front, -8f, 8f),
            ("Camber rear", Movra_UI_CustomizationSlider.CustomizationClass.Cambers_Rear, -8f, 8f),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = Top - 8f - i * 44f;
            var label = UiBuilder.CreateText(panel.Transform, rows[i].label, 18, TextAnchor.MiddleLeft, UiTheme.Default.TextColor, rows[i].label + " Label");
            label.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, y), new Vector2(130f, 36f));
            // Starts at the low end of its own range, for example -8 for camber, as the table
            // holds no current values.
            var slider = UiBuilder.CreateSlider(panel.Transform, rows[i].min, rows[i].max, rows[i].min, name: rows[i].label);
            slider.Rect.Place(new Vector2(0f, 1f), new Vector2(136f, y), new Vector2(170f, 36f));
            var value = UiBuilder.CreateText(panel.Transform, "", 18, TextAnchor.MiddleRight, UiTheme.Default.TextColor, rows[i].label + " Value");
            value.Rect.Place(new Vector2(1f, 1f), new Vector2(-4f, y), new Vector2(72f, 36f));
            var w = slider.SceneObject.AddComponent<Movra_UI_CustomizationSlider>();
            w.customizationClass = rows[i].kind;
            w.slider = slider;
            w.sliderValue = value;
            // Attached last, so OnSlider cannot run from this event before the widget has its
            // kind, slider and text.
            slider.OnValueChanged.AddListener(_ => w.OnSlider());
        }
    }

    /// <summary>
    /// Each row pairs a level text with a button; the widget on the button holds both the kind to
    /// raise and the text to refresh.
    /// </summary>
    public static void FillUpgrades(SceneObject panel)
    {
        (string label, Movra_UI_Upgrade.UpgradeClass kind)[] rows =
            [("Engine", Movra_UI_Upgrade.UpgradeClass.Engine), ("Handling", Movra_UI_Upgrade.UpgradeClass.Handling), ("Brakes", Movra_UI_Upgrade.UpgradeClass.Brake)];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = Top - i * 70f;
            var label = UiBuilder.CreateText(panel.Transform, rows[i].label, 22, TextAnchor.MiddleLeft, UiTheme.Default.TextColor, rows[i].label + " Label");
            label.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, y - 4f), new Vector2(120f, 44f));
            var level = UiBuilder.CreateText(panel.Transform, "0", 22, TextAnchor.MiddleCenter, UiTheme.Default.TextColor, rows[i].label + " Level");
            level.Rect.Place(new Vector2(0f, 1f), new Vector2(130f, y - 4f), new Vector2(60f, 44f));
            var b = UiBuilder.CreateButton(panel.Transform, "Upgrade", name: rows[i].label + " Upgrade");
            b.Rect.Place(new Vector2(1f, 1f), new Vector2(-4f, y), new Vector2(170f, 50f));
            var w = b.SceneObject.AddComponent<Movra_UI_Upgrade>();
            w.upgradeClass = rows[i].kind;
            // Assigned only after the widget has been added, so the widget has to cope with a null
            // text until then.
            w.levelText = level;
            b.OnClick.AddListener(_ => w.OnClick());
        }
        var note = UiBuilder.CreateText(panel.Transform, "Five levels each, up to the top part.", 18, TextAnchor.MiddleLeft, UiTheme.Default.MutedText, "Note");
        note.Rect.Place(new Vector2(0f, 1f), new Vector2(8f, Top - 220f), new Vector2(Width, 30f));
    }

    public static void FillSpoilers(SceneObject panel)
    {
        var parts = Customizer?.SpoilerManager?.spoilers ?? [];
        // Index -1 on row 0 stands for no spoiler; real parts take the rows from 1 on.
        Choice(panel, 0, "No spoiler").AddComponent<Movra_UI_Spoiler>().index = -1;
        // An empty slot still gets a button, named by number, so index i keeps pointing at the
        // same place in the car's array. "Spoiler_GT" would read "GT spoiler".
        for (int i = 0; i < parts.Length; i++)
            Choice(panel, i + 1, parts[i] != null ? parts[i].SceneObject.Name.Replace("Spoiler_", "") + " spoiler" : "Spoiler " + i).AddComponent<Movra_UI_Spoiler>().index = i;
        // Runs after all the rows exist, since it finds the widgets by searching the panel. A
        // second call would attach a second listener to each button.
        Wire<Movra_UI_Spoiler>(panel, w => w.OnClick());
    }

    public static void FillSirens(SceneObject panel)
    {
        var parts = Customizer?.SirenManager?.sirens ?? [];
        Choice(panel, 0, "No siren").AddComponent<Movra_UI_Siren>().index = -1;
        // The buttons all carry the same label; only the row and the index tell them apart.
        for (int i = 0; i < parts.Length; i++) Choice(panel, i + 1, "Police light bar").AddComponent<Movra_UI_Siren>().index = i;
        Wire<Movra_UI_Siren>(panel, w => w.Upgrade());
    }

    public static void FillDecals(SceneObject panel)
    {
        var dm = Customizer?.DecalManager;
        string[] places = ["Front", "Back", "Left", "Right"];
        // p is both the column and the location code, so the order of places must stay front,
        // back, left, right. The centres fall at -142.5, -47.5, 47.5 and 142.5.
        for (int p = 0; p < 4; p++)
        {
            var b = UiBuilder.CreateButton(panel.Transform, places[p], name: "Place " + places[p]);
            b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(-Width / 2f + p * (Width / 4f) + Width / 8f, Top), new Vector2(Width / 4f - 8f, 44f));
            var w = b.SceneObject.AddComponent<Movra_UI_DecalSetLocation>();
            w.location = p;
            // Passes this place on to the decal widgets of the scene. Until a place is pressed,
            // the new decal buttons keep location 0, the front.
            b.OnClick.AddListener(_ => w.Upgrade());
        }
        // The first entry carries the catalogue's own empty material, so removing a decal takes
        // the same path as fitting one.
        var items = new List<(string, Material?)> { ("No decal", dm?.decal_Null) };
        foreach (var m in dm?.decals ?? []) items.Add((m.Name.Replace("Decal_", "").Replace('_', ' '), m));
        for (int i = 0; i < items.Count; i++)
        {
            // The list starts at -120, below the place buttons, which end at -102.
            var b = Button(panel, items[i].Item1, Top - 62f - i * 52f, Width);
            var w = b.SceneObject.AddComponent<Movra_UI_Decal>();
            w.material = items[i].Item2;
            b.OnClick.AddListener(_ => w.Upgrade());
        }
    }

    public static void FillNeon(SceneObject panel)
    {
        var nm = Customizer?.NeonManager;
        var items = new List<(string, Material?)> { ("Neon off", nm?.neon_Null) };
        // Only underscores are replaced here; unlike the decals, no prefix is cut from the name.
        foreach (var m in nm?.neons ?? []) items.Add((m.Name.Replace('_', ' '), m));
        for (int i = 0; i < items.Count; i++)
        {
            var b = Button(panel, items[i].Item1, Top - i * 52f, Width);
            var w = b.SceneObject.AddComponent<Movra_UI_Neon>();
            w.material = items[i].Item2;
            b.OnClick.AddListener(_ => w.Upgrade());
        }
    }

    /// <summary>
    /// Returns the button's object rather than the button, so the caller can add its widget
    /// straight away; Wire connects the click later.
    /// </summary>
    private static SceneObject Choice(SceneObject panel, int row, string label) => Button(panel, label, Top - row * 52f, Width).SceneObject;

    private static void Wire<T>(SceneObject panel, Action<T> act) where T : Component
    {
        // Matches a widget with the button on its own object and skips objects that have none.
        // Each pass has its own w, so the listeners do not share one.
        foreach (var w in panel.GetComponentsInChildren<T>(true))
            w.SceneObject.GetComponent<Button>()?.OnClick.AddListener(_ => act(w));
    }

    /// <summary>
    /// Centred across the panel with y as its top edge. At 44 high, rows stepped by 52 leave a gap
    /// of 8. The label also serves as the object's name.
    /// </summary>
    private static Button Button(SceneObject panel, string label, float y, float width)
    {
        var b = UiBuilder.CreateButton(panel.Transform, label, name: label);
        b.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(width, 44f));
        return b;
    }
}
