/*
 * Drives a car into the customization entrance and back out, with and without a showroom in the
 * scene. The scene is assembled inside the TestCar.Build callback, and Entered is called directly
 * instead of steering the car into the volume. From there the trigger hands the car to the
 * showroom, DisableCustomization gives it back, and later frames decide when the entrance arms
 * again.
 */
using System.Numerics;
using Game.Shell;
using Game.Tests.Vehicle;
using Platform.Core;
using Xunit;

namespace Game.Tests.Shell;

public sealed class ShowroomTests
{
    [Fact]
    public void Without_a_showroom_the_entrance_logs_and_stays_armed()
    {
        using var engine = new Engine();
        Movra_CustomizationTrigger trigger = null!;
        var t = TestCar.Build(engine, _ => trigger = new SceneObject("Entrance").AddComponent<Movra_CustomizationTrigger>());
        using var log = Log.Capture();
        trigger.Entered(t.Car);
        Assert.True(log.Contains("Movra_CustomizationDemo couldn't be found in the scene.", LogLevel.Error));
        Assert.True(trigger.SceneObject.ActiveSelf);
        Assert.True(t.Car.canControl);
    }

    [Fact]
    public void A_car_driving_in_is_shown_without_control_handed_back_and_the_entrance_rearms_30_m_away()
    {
        using var engine = new Engine();
        Movra_CustomizationTrigger trigger = null!;
        Movra_CustomizationDemo showroom = null!;
        SceneObject volume = null!, camera = null!, menus = null!;
        var t = TestCar.Build(engine, _ =>
        {
            var entrance = new SceneObject("Entrance");
            // The volume is a child of the object carrying the trigger, so switching the volume
            // off leaves the trigger's own object active to switch it on again.
            volume = new SceneObject("Volume", entrance.Transform);
            trigger = entrance.AddComponent<Movra_CustomizationTrigger>();
            trigger.trigger = volume;
            showroom = new SceneObject("Showroom").AddComponent<Movra_CustomizationDemo>();
            camera = new SceneObject("Showroom Camera");
            // Camera and menus start switched off, so finding them active later proves that
            // entering turned them on.
            camera.SetActive(false);
            menus = new SceneObject("Menus");
            menus.SetActive(false);
            var stand = new SceneObject("Stand");
            stand.Transform.Position = new Vector3(0, 0.5f, 10);
            showroom.showroomCamera = camera;
            showroom.modificationCanvas = menus;
            showroom.location = stand.Transform;
        });
        engine.RunFrame(0.02f);
        trigger.Entered(t.Car);
        Assert.Same(showroom, Movra_CustomizationDemo.Instance);
        Assert.True(showroom.IsCustomizing);
        Assert.False(t.Car.canControl);
        Assert.True(camera.ActiveSelf);
        Assert.True(menus.ActiveSelf);
        Assert.False(volume.ActiveSelf);
        Assert.Equal(10f, t.Car.Transform.Position.Z, 1);

        showroom.DisableCustomization();
        Assert.True(t.Car.canControl);
        Assert.False(camera.ActiveSelf);
        Assert.False(menus.ActiveSelf);
        // Distance counts from the entrance at the origin, not from the stand at Z 10: at 25 the
        // volume stays off, at 31 it returns, though the car is then only 21 from the stand.
        t.Car.Transform.Position = new Vector3(0, 0.5f, 25f);
        engine.RunFrame(0.02f);
        Assert.False(volume.ActiveSelf);
        t.Car.Transform.Position = new Vector3(0, 0.5f, 31f);
        engine.RunFrame(0.02f);
        Assert.True(volume.ActiveSelf);
    }
}
