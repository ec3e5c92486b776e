using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.UI;

/// <summary>
/// Lays out the drive's heads-up display: the tachometer with its needle and read-outs at the
/// bottom right, the aid and light icons and the NOS bottle beside it, the recorder markers in the
/// bottom left (over the three-dimensional dash), the message line at the top, and a row of
/// dashboard buttons at the top right.
/// </summary>
public static class HudBuilder
{
    public static readonly Vector2 Reference = new(1280, 720);

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>Builds the canvas with every widget set and returns its manager.</summary>
    public static Movra_UIManager Create()
    {
        var theme = UiTheme.Default;
        var canvas = UiBuilder.CreateCanvas("Player Canvas", Reference, 0.5f, sortingOrder: 10);
        var hud = canvas.SceneObject.AddComponent<Movra_UIManager>();

        // behind everything: a finger dragged over the open view orbits the camera (touch controls only)
        var dragArea = UiBuilder.CreateImage(canvas.Transform, Color.Clear, name: "Camera Drag Area");
        dragArea.Rect.Stretch(0, 0, 0, 0);
        dragArea.SceneObject.AddComponent<Movra_UI_Drag>();

        var dash = UiBuilder.CreateRect("Dashboard", canvas.Transform);
        dash.Stretch(0, 0, 0, 0);
        hud.dashboard = dash.SceneObject;

        // tachometer: dial, needle pivoting at its centre, read-outs inside
        var dial = UiBuilder.CreateImage(dash.Transform, Dim, SpriteFactory.Circle(128), "Tachometer");
        dial.PointerTarget = false;
        dial.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(230, 230));
        var ring = UiBuilder.CreateImage(dial.Transform, new Color(1, 1, 1, 0.8f), SpriteFactory.Ring(128, 6), "Ring");
        ring.PointerTarget = false;
        ring.Rect.Stretch(6, 6, 6, 6);
        var needle = UiBuilder.CreateImage(dial.Transform, new Color(1f, 0.25f, 0.15f, 1f), name: "Needle");
        needle.PointerTarget = false;
        // the needle sweeps the outer band of the dial, clear of the read-outs in the middle
        needle.Rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -1.7f), Vector2.Zero, new Vector2(5, 36));
        needle.Rect.RotationZ = 120f;
        hud.speedometer.needle = needle.SceneObject;

        hud.speedText = Label(dial.Transform, "0", 54, new Vector2(0, -8), new Vector2(180, 60), "Speed");
        hud.speedUnitText = Label(dial.Transform, "km/h", 16, new Vector2(0, -48), new Vector2(120, 20), "Speed Unit");
        hud.speedUnitText.Color = theme.MutedText;
        hud.RPMText = Label(dial.Transform, "0", 18, new Vector2(0, -74), new Vector2(120, 22), "RPM");
        hud.gearText = Label(dial.Transform, "N", 30, new Vector2(0, 44), new Vector2(60, 36), "Gear");

        // icons: a column of chips left of the dial, each with a lamp that lights while its state is on
        string[] names = ["ESP", "ABS", "TCS", "Lights", "Left", "Right"];
        var icons = new Image[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var chip = UiBuilder.CreateImage(dash.Transform, Dim, theme.PanelSprite, names[i] + " Chip");
            chip.PointerTarget = false;
            chip.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-266, 24 + i * 36), new Vector2(74, 30));
            var lamp = UiBuilder.CreateImage(chip.Transform, Movra_UIManager.IconOff, SpriteFactory.Circle(32), names[i]);
            lamp.PointerTarget = false;
            lamp.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(7, 0), new Vector2(12, 12));
            var label = Label(chip.Transform, names[i] == "Left" ? "<" : names[i] == "Right" ? ">" : names[i], 14, new Vector2(8, 0), new Vector2(54, 28), "Label");
            label.Alignment = TextAnchor.MiddleCenter;
            icons[i] = lamp;
        }
        hud.ESP = icons[0];
        hud.ABS = icons[1];
        hud.TCS = icons[2];
        hud.headlights = icons[3];
        hud.left = icons[4];
        hud.right = icons[5];

        // NOS bottle: a bar that empties from the top
        var nosBack = UiBuilder.CreateImage(dash.Transform, Dim, name: "NOS Bottle");
        nosBack.PointerTarget = false;
        nosBack.Rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-352, 24), new Vector2(18, 210));
        var nos = UiBuilder.CreateImage(nosBack.Transform, new Color(0.3f, 0.75f, 1f, 1f), name: "NOS");
        nos.PointerTarget = false;
        nos.Rect.Stretch(2, 2, 2, 2);
        nos.Type = ImageType.Filled;
        nos.FillMethod = FillMethod.Vertical;
        nos.FillOrigin = FillOrigin.Bottom;
        nos.FillAmount = 0f;
        hud.NOS = nos;
        Label(dash.Transform, "NOS", 14, Vector2.Zero, new Vector2(40, 18), "NOS Label", new Vector2(1, 0), new Vector2(-341, 238));

        // turbo boost: a bar that only shows, over the tachometer, with its read-out
        var boost = UiBuilder.CreateSlider(dash.Transform, 0f, 12f, 0f, name: "Boost");
        boost.Interactable = false;
        boost.Navigation = NavigationMode.None;
        boost.Rect.Place(new Vector2(1, 0), new Vector2(-24, 262), new Vector2(230, 28));
        foreach (var g in boost.SceneObject.GetComponentsInChildren<Graphic>(true)) g.PointerTarget = false;
        // a gauge, not a control: no handle to grab
        boost.HandleRect?.SceneObject.SetActive(false);
        var boostText = Label(boost.Transform, "", 14, new Vector2(0, 20), new Vector2(230, 18), "Boost Read-out");
        var reader = boost.SceneObject.AddComponent<Movra_UISliderTextReader>();
        reader.slider = boost;
        reader.text = boostText;
        reader.prefix = "Boost ";
        reader.suffix = " psi";
        hud.boost = boost;

        hud.recording = Marker(dash.Transform, "REC", new Color(0.85f, 0.1f, 0.1f, 0.9f), "Recording");
        hud.replaying = Marker(dash.Transform, "REPLAY", new Color(0.1f, 0.45f, 0.85f, 0.9f), "Replaying");

        // dashboard buttons, top right
        (ButtonType type, string label)[] buttons =
        [
            (ButtonType.StartEngine, "Start"), (ButtonType.StopEngine, "Stop"), (ButtonType.Headlights, "Lights"),
            (ButtonType.HazardLights, "Hazard"), (ButtonType.ChangeCamera, "Camera"),
            (ButtonType.ABS, "ABS"), (ButtonType.ESP, "ESP"), (ButtonType.TCS, "TCS"),
        ];
        for (int i = 0; i < buttons.Length; i++)
            DashboardButton(dash.Transform, buttons[i].type, buttons[i].label, new Vector2(-10 - (buttons.Length - 1 - i) * 76, -10));

        // the message line
        var group = UiBuilder.CreateRect("Informer Group", canvas.Transform);
        group.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(640, 44));
        var cGroup = group.SceneObject.AddComponent<CanvasGroup>();
        cGroup.BlocksPointers = false;
        var back = UiBuilder.CreateImage(group.Transform, new Color(0, 0, 0, 0.55f), theme.PanelSprite, "Background");
        back.PointerTarget = false;
        back.Rect.Stretch(0, 0, 0, 0);
        var informer = canvas.SceneObject.AddComponent<Movra_UI_Informer>();
        informer.cGroup = cGroup;
        informer.informerText = Label(group.Transform, "", 22, Vector2.Zero, new Vector2(620, 40), "Informer Text");
        group.SceneObject.SetActive(false);
        return hud;
    }

    private static Text Label(Transform parent, string value, int size, Vector2 position, Vector2 box, string name,
        Vector2? anchor = null, Vector2? at = null)
    {
        var text = UiBuilder.CreateText(parent, value, size, TextAnchor.MiddleCenter, Color.White, name);
        text.Rect.Place(anchor ?? new Vector2(0.5f, 0.5f), at ?? position, box);
        return text;
    }

    private static SceneObject Marker(Transform parent, string label, Color color, string name)
    {
        var back = UiBuilder.CreateImage(parent, color, UiTheme.Default.PanelSprite, name);
        back.PointerTarget = false;
        // above the three-dimensional dash in the bottom left corner, clear of the buttons, the message line and the telemetry panel
        back.Rect.Place(new Vector2(0, 0), new Vector2(64, 240), new Vector2(120, 32));
        Label(back.Transform, label, 18, Vector2.Zero, new Vector2(118, 30), "Label");
        back.SceneObject.SetActive(false);
        return back.SceneObject;
    }

    private static void DashboardButton(Transform parent, ButtonType type, string label, Vector2 position)
    {
        var theme = UiTheme.Default;
        var bg = UiBuilder.CreateImage(parent, theme.WidgetBackground, theme.PanelSprite, label + " Button");
        bg.Rect.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), position, new Vector2(70, 34));
        var on = UiBuilder.CreateImage(bg.Transform, theme.Accent, theme.PanelSprite, "On");
        on.PointerTarget = false;
        on.Rect.Stretch(0, 0, 0, 0);
        Label(bg.Transform, label, 15, Vector2.Zero, new Vector2(68, 32), "Label");
        var button = bg.SceneObject.AddComponent<Movra_UI_DashboardButton>();
        button.buttonType = type;
        button.imageOn = on.SceneObject;
        on.SceneObject.SetActive(false);
    }
}
