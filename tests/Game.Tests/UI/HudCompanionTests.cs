/*
 * Tests the small components that accompany the HUD: the text beside a slider, a label turned like
 * the camera, an element that stays level and the touch area that orbits the camera. Each test
 * builds a minimal scene in the LoadScene callback, changes one input and runs a frame, because
 * the components do their work during frames rather than when a value is set. The drag test also
 * replaces the pointer source, so a finger can be scripted step by step.
 */
using System.Numerics;
using Game.Camera;
using Game.Scene;
using Game.UI;
using Platform.Core;
using Platform.Input;
using Platform.UI;
using Xunit;
using RenderCamera = Platform.Rendering.Camera;

namespace Game.Tests.UI;

public sealed class HudCompanionTests
{
    [Fact]
    public void Slider_reader_shows_the_value_with_its_prefix_and_suffix()
    {
        using var engine = new Engine(new UiSystem());
        Slider slider = null!;
        Text text = null!;
        engine.LoadScene("s", _ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1280, 720));
            slider = UiBuilder.CreateSlider(canvas.Transform, 0f, 14f, 3f);
            text = UiBuilder.CreateText(canvas.Transform, "", 14, TextAnchor.MiddleCenter, Platform.Maths.Color.White);
            // The reader is given its text but no slider: it finds the one on its own object. One
            // decimal is shown, so 7.26 reads 7.3.
            var reader = slider.SceneObject.AddComponent<Movra_UISliderTextReader>();
            reader.text = text;
            reader.prefix = "Boost ";
            reader.suffix = " psi";
        });
        engine.RunFrame(0.02f);
        Assert.Equal("Boost 3.0 psi", text.Value);
        slider.Value = 7.26f;
        engine.RunFrame(0.02f);
        Assert.Equal("Boost 7.3 psi", text.Value);
    }

    [Fact]
    public void A_label_faces_the_main_camera_and_a_level_element_keeps_no_rotation()
    {
        using var engine = new Engine();
        SceneObject label = null!, level = null!;
        RenderCamera camera = null!;
        engine.LoadScene("s", _ =>
        {
            var eye = new SceneObject("Eye") { Tag = RenderCamera.MainCameraTag };
            camera = eye.AddComponent<RenderCamera>();
            label = new SceneObject("Label");
            label.AddComponent<Movra_UI_3DText>();
            var parent = new SceneObject("Turning");
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            level = new SceneObject("Level", parent.Transform);
            level.AddComponent<Movra_UI_Element_DontRotate>();
        });
        // The camera turns only after the scene is loaded, so a label that copied its rotation
        // once at creation would fail.
        camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
        engine.RunFrame(0.02f);
        // A quaternion and its negative describe the same rotation, hence the absolute value.
        // Above 0.9999 the two differ by less than about 1.6 degrees; an element that simply
        // followed its parent's turn of 1 radian would give cos(0.5), about 0.88.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.Transform.Rotation, label.Transform.Rotation)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, level.Transform.Rotation)) > 0.9999f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drag_area_shows_only_with_touch_controls_and_a_finger_orbits_the_player_camera(bool touch)
    {
        // Pointer source and canvas share the size 1280x720, so touch positions fall on the canvas
        // without scaling.
        var pointers = new ScriptedPointerSource(1280, 720);
        var ui = new UiSystem { PointerSource = pointers };
        using var engine = new Engine(new InputSystem(new HeadlessInputDevices()), ui);
        engine.MakeCurrent();
        Movra_UI_Drag drag = null!;
        Movra_Camera camera = null!;
        engine.LoadScene("s", _ =>
        {
            Movra_Settings.SetInstance(new Movra_Settings { mobileControllerEnabled = touch });
            camera = Movra_CameraRig.Create();
            Movra_SceneManager.Instance.activePlayerCamera = camera;
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1280, 720));
            var area = UiBuilder.CreateImage(canvas.Transform, Platform.Maths.Color.Clear, name: "Drag Area");
            area.Rect.Stretch(0, 0, 0, 0);
            drag = area.SceneObject.AddComponent<Movra_UI_Drag>();
        });
        engine.RunFrame(0.02f);
        Assert.Equal(touch, drag.SceneObject.ActiveSelf);
        float before = camera.OrbitX;
        // The finger first rests for a frame, so the press is registered before any movement. Ten
        // steps of 20 pixels then carry it from X 400 to 600, one frame each, under the same id 1,
        // which makes them a single drag.
        pointers.Touch(1, new Vector2(400, 300));
        engine.RunFrame(0.02f);
        for (int i = 1; i <= 10; i++)
        {
            pointers.Touch(1, new Vector2(400 + 20 * i, 300));
            engine.RunFrame(0.02f);
        }
        Assert.Equal(touch, drag.isPressing);
        // Without touch controls the area is inactive, so the same gesture must not raise the
        // orbit angle.
        Assert.Equal(touch, camera.OrbitX > before);
        pointers.Lift(1);
        engine.RunFrame(0.02f);
        Assert.False(drag.isPressing);
    }
}
