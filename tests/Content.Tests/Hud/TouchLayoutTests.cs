/*
 * Lays out the HUD and the touch controls at a given screen size and compares their screen
 * rectangles pair by pair. The test loads a player car, switches the touch scheme on in the shared
 * settings, then forces the occasional read-outs visible and runs another frame. It gathers the
 * read-outs and the visible widgets as pixel rectangles, and Overlap decides each pair.
 */
using System.Numerics;
using Content.Scenes;
using Game.Input;
using Game.Scene;
using Game.UI;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Platform.UI;

namespace Content.Tests.Hud;

/// <summary>The on-screen touch controls of every scheme keep clear of everything the HUD shows, at the common screen sizes.</summary>
public sealed class TouchLayoutTests
{
    public static TheoryData<int, int, MobileController> Layouts()
    {
        var data = new TheoryData<int, int, MobileController>();
        // Schemes come from the enum itself, so one added later is tested at both sizes without a
        // change here.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            foreach (var scheme in Enum.GetValues<MobileController>()) data.Add(w, h, scheme);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Touch_controls_never_cover_a_hud_read_out(int width, int height, MobileController scheme)
    {
        using var engine = new Engine(new PhysicsWorld(), new InputSystem(new HeadlessInputDevices()),
            new UiSystem { PointerSource = new ScriptedPointerSource(width, height) });
        engine.MakeCurrent();
        ContentRegistry.RegisterAssets(engine);
        engine.LoadScene("touch-layout", _ =>
        {
            new SceneObject("Ground").AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            PlayerSession.Add(new Vector3(0, 1, 0), Quaternion.Identity, "TurboCoupe");
        });
        var settings = Movra_Settings.Instance!;
        // The scheme is chosen before the first frame, which then brings up the controls that go
        // with it.
        settings.mobileControllerEnabled = true;
        settings.mobileController = scheme;
        engine.RunFrame(0.02f);
        // everything that may show at once: the message line, the recorder markers, the boost gauge, the telemetry panel
        var hud = Component.FindObjectOfType<Movra_UIManager>()!;
        // The boost gauge may be missing, and a null entry is skipped.
        foreach (var o in new[] { hud.recording, hud.replaying, hud.boost?.SceneObject }) o?.SetActive(true);
        hud.Transform.Find("Informer Group")!.SceneObject.SetActive(true);
        Component.FindObjectOfType<Movra_Telemetry>()!.panel!.SetActive(true);
        // A second frame lets the newly activated objects be laid out before their rectangles are
        // read.
        engine.RunFrame(0.02f);

        var readouts = new List<(string name, Rect rect)>();
        foreach (var g in hud.SceneObject.GetComponentsInChildren<Graphic>())
            if (g.SceneObject.Name != "Camera Drag Area" && g.Rect.ScreenRect.width > 0) readouts.Add((g.SceneObject.Name, g.Rect.ScreenRect));
        readouts.Add(("Telemetry", Component.FindObjectOfType<Movra_Telemetry>()!.panel!.GetComponent<UiRect>()!.ScreenRect));
        var dash = Component.FindObjectOfType<Movra_UI_Dash>()!.dashCamera!.ClampedRect;
        // The dash camera's rectangle is in fractions of the screen, with Z and W as width and
        // height, so it is scaled to pixels: an X of 0.25 on a 1280 wide screen is 320.
        readouts.Add(("Dash 3D", new Rect(dash.X * width, dash.Y * height, dash.Z * width, dash.W * height)));

        var touch = Movra_MobileInputs.Instance!;
        Assert.True(touch.mobileCanvas!.ActiveSelf);
        Component?[] widgets = [touch.left, touch.right, touch.throttle, touch.brake, touch.ebrake, touch.nos, touch.steeringWheel, touch.joystick];
        // A scheme shows only some of the widgets, and a reference may be null, so just those
        // active in the hierarchy are judged.
        var shown = widgets.Where(w => w != null && w.SceneObject.ActiveInHierarchy).ToList();
        // With no widgets shown the loop below would pass unproven; four is the least a scheme may
        // show.
        Assert.True(shown.Count >= 4, $"{scheme}: only {shown.Count} touch controls shown");
        var screen = new Rect(0, 0, width, height);
        foreach (var w in shown)
        {
            var r = w!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
            // Touching the screen's border is allowed, crossing it is not.
            Assert.True(r.XMin >= 0 && r.YMin >= 0 && r.XMax <= screen.XMax && r.YMax <= screen.YMax, $"{w.SceneObject.Name} at {r} leaves the {width}x{height} screen");
            foreach (var (name, rect) in readouts)
                Assert.False(Overlap(r, rect), $"{scheme} at {width}x{height}: {w.SceneObject.Name} at {r} covers {name} at {rect}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at 100 and one starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
