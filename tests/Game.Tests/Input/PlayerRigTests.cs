/*
 * Tests the assembled player rig end to end, with touch controls, input manager and camera working
 * on a test car. One test presses a pedal through a scripted pointer and follows the value to the
 * car; the other uses the keyboard to switch the camera. The rig is built inside the scene
 * callback of TestCar.Build, and frames must run before any result is read.
 */
using System.Numerics;
using Game.Camera;
using Game.Input;
using Game.Scene;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Input;

public sealed class PlayerRigTests : IDisposable
{
    private readonly ScriptedPointerSource _pointers = new(1920f, 1080f);
    private readonly HeadlessInputDevices _devices = new();
    private readonly Engine _engine;

    public PlayerRigTests()
    {
        _engine = new Engine(new InputSystem(_devices), new UiSystem { PointerSource = _pointers }).WithGameAssets();
        _engine.MakeCurrent();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_mouse_presses_the_touch_pedals_and_the_car_receives_them()
    {
        PlayerRig rig = null!;
        var t = TestCar.Build(_engine, _ => rig = PlayerRig.Build());
        Movra_Settings.Instance!.mobileControllerEnabled = true;
        rig.Camera.SetTarget(t.Car);
        // Lets the rig pick up the touch setting and show its canvas before the pointer goes down.
        _engine.RunFrame(0.02f);
        _engine.RunFrame(0.02f);
        Assert.True(rig.TouchControls.mobileCanvas!.ActiveSelf);
        Assert.False(rig.TouchControls.steeringWheel!.SceneObject.ActiveSelf);

        // the gas pedal above the tachometer, in the HUD's units (1280x720) scaled by 1.5
        _pointers.PressMouse(new Vector2(1920f - 80f * 1.5f, 414f * 1.5f));
        // The press lands at x = 1920 - 120 = 1800 and y = 621. Pedals ramp instead of jumping, so
        // 20 frames (0.4 s) pass before full throttle is expected.
        for (int i = 0; i < 20; i++) _engine.RunFrame(0.02f);
        // Follows the value along its path: widget, input manager, then the car's own input.
        Assert.True(rig.TouchControls.throttle!.isPressing);
        Assert.Equal(1f, rig.InputManager.inputs.throttleInput);
        Assert.Equal(1f, t.Input.throttleInput);

        _pointers.ReleaseMouse();
        for (int i = 0; i < 20; i++) _engine.RunFrame(0.02f);
        Assert.Equal(0f, t.Input.throttleInput);

        Movra_Settings.Instance.mobileControllerEnabled = false;
        _engine.RunFrame(0.02f);
        Assert.False(rig.TouchControls.mobileCanvas.ActiveSelf);
    }

    [Fact]
    public void The_rig_drives_the_camera_from_the_keyboard()
    {
        PlayerRig rig = null!;
        // Here the car is handed to Build, which must make it the camera's target without a
        // SetTarget call.
        var t = TestCar.Build(_engine, t => rig = PlayerRig.Build(t.Car));
        Assert.Same(t.Car, rig.Camera.cameraTarget.playerVehicle);
        // Top view has to be allowed before C is tapped, as the key is expected to switch to it.
        rig.Camera.useTopCameraMode = true;
        _engine.RunFrame(0.02f);
        _devices.TapKey(KeyCode.C);
        _engine.RunFrame(0.02f);
        Assert.Equal(CameraMode.TOP, rig.Camera.cameraMode);
        Assert.Same(rig.InputManager, Movra_InputManager.Instance);
    }
}
