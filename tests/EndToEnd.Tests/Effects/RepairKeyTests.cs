/*
 * Plays the repair key from end to end: it loads the Drive scene with headless input, dents the
 * player's car, presses F9 and waits for the damage to return to zero. Frames of 0.02 s are run by
 * hand between the steps.
 */
using System.Numerics;
using Content;
using Game.Effects;
using Game.Scene;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Xunit;

namespace EndToEnd.Tests.Effects;

public class RepairKeyTests
{
    [Fact]
    public void F9_repairs_the_players_dented_car_in_the_playable_track()
    {
        var keys = new HeadlessInputDevices();
        using var engine = new Engine(new PhysicsWorld(), new InputSystem(keys));
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        Assert.True(engine.LoadScene("Drive"));
        for (int i = 0; i < 30; i++) engine.RunFrame(0.02f);
        var car = Movra_SceneManager.Existing!.activePlayerVehicle!;
        var damage = car.Damage!;
        damage.autoSave = false;
        // The contact is given in world space, so the car's local point is transformed first.
        damage.ApplyHit(new ContactPoint { point = car.Transform.TransformPoint(new Vector3(0.4f, 0.4f, 2f)) }, 4f);
        for (int i = 0; i < 80; i++) engine.RunFrame(0.02f);
        Assert.True(damage.MaxDisplacement > 0.05f);
        keys.KeyDown(KeyCode.F9);
        engine.RunFrame(0.02f);
        keys.KeyUp(KeyCode.F9);
        // The wait ends once repairNow clears, or after 150 frames, which is 3 s.
        for (int i = 0; i < 150 && damage.repairNow; i++) engine.RunFrame(0.02f);
        Assert.False(damage.repairNow);
        Assert.Equal(0f, damage.MaxDisplacement);
    }
}
