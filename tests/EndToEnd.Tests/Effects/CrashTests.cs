/*
 * Drives each car of the library into the test track's wall and reads the damage from the
 * simulation. Into does the approach, lets the car come to rest and sums up dents, lamps and parts
 * in a Crash record. One test compares a slow with a fast crash, each in a fresh drive so that no
 * damage carries over. The other repairs the car after a fast crash and demands the exact state
 * from before it.
 */
using System.Numerics;
using Content.Cars;
using Game.Effects;
using Game.Scene;
using Xunit;

namespace EndToEnd.Tests.Effects;

/// <summary>Every car into the test track's wall at about 30 and 70 km/h, then repaired.</summary>
public class CrashTests
{
    /// <summary>
    /// Cuts the first four characters, the length of "Car_", from each definition name, so
    /// "Car_Hatchback" becomes "Hatchback".
    /// </summary>
    public static TheoryData<string> Cars() => new(CarLibrary.DefinitionNames.Select(n => n["Car_".Length..]));

    /// <summary>
    /// Speed is the approach speed in km/h and MaxDent is in metres. The two flags cover the
    /// vertices of all the meshes together.
    /// </summary>
    private sealed record Crash(float Speed, float MaxDent, int BrokenLights, int LooseOrOffParts, bool OnlyFrontDented, bool WithinCap);

    // the wall's face is at z = -194.5; the car drives toward -z
    private static Crash Into(EffectsDrive d, float kmh)
    {
        float impact = -1f;
        d.RunUntil(() => d.Car.speed < kmh * 0.5f && impact > 0f, 40f, () =>
        {
            d.Hold(kmh, 180f);
            // Noted once at z = -185, 9.5 m ahead of the wall's face, so it is the speed of the
            // approach and not one already reduced by the impact.
            if (impact < 0f && d.Car.Transform.Position.Z < -185f) impact = d.Car.speed;
        });
        // Hold no longer runs from here on, so the throttle has to be released by hand before the
        // car can settle under braking.
        d.Inputs.throttleInput = 0f;
        d.Inputs.brakeInput = 1f;
        d.Run(3f);
        var damage = d.Damage;
        bool front = true, cap = true;
        for (int i = 0; i < damage.meshFilters.Length; i++)
        {
            var shown = damage.meshFilters[i].sharedMesh!.vertices;
            var orig = damage.originalMeshData[i].meshVerts;
            // The left matrix applies first: mesh to world, then world to car. The car's place on
            // the track cancels out, so z below means forward or back on the car.
            var toCar = damage.meshFilters[i].Transform.LocalToWorld * d.Car.Transform.WorldToLocal;
            for (int k = 0; k < orig.Length; k++)
            {
                float moved = (shown[k] - orig[k]).Length();
                // The undented position decides which half a vertex belongs to, with negative z as
                // the rear. Shifts up to 1 mm are ignored.
                if (moved > 0.001f && Vector3.Transform(orig[k], toCar).Z < 0f) front = false;
                if (moved > damage.maximumDamage + 1e-4f) cap = false;
            }
        }
        int parts = damage.parts.Count(p => p.Loose || p.Broken);
        return new Crash(impact, damage.MaxDisplacement, d.Car.Lights!.BrokenCount, parts, front, cap);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_wall_dents_the_front_deeper_at_70_than_at_30_and_breaks_lamps_and_parts_only_at_70(string car)
    {
        Crash slow, fast;
        // The slow car has 74.5 m to the wall and the fast one 214.5 m, a longer run-up for the
        // higher speed.
        using (var d = new EffectsDrive(car, new Vector3(0f, 0.7f, -120f), 180f, 60f)) slow = Into(d, 30f);
        using (var d = new EffectsDrive(car, new Vector3(0f, 0.7f, 20f), 180f, 60f)) fast = Into(d, 70f);
        // Both speeds are checked first, because the dents are comparable only if the cars arrived
        // near 30 and 70.
        Assert.InRange(slow.Speed, 25f, 35f);
        Assert.InRange(fast.Speed, 62f, 78f);
        Assert.True(slow.MaxDent > 0.01f, $"{car}: no dent at {slow.Speed:0} km/h");
        Assert.True(fast.MaxDent > slow.MaxDent * 1.5f, $"{car}: dent {fast.MaxDent:0.000} m at {fast.Speed:0} km/h vs {slow.MaxDent:0.000} m at {slow.Speed:0}");
        Assert.True(slow.OnlyFrontDented && fast.OnlyFrontDented, $"{car}: the rear was dented");
        Assert.True(slow.WithinCap && fast.WithinCap);
        Assert.Equal(0, slow.BrokenLights);
        Assert.Equal(0, slow.LooseOrOffParts);
        Assert.True(fast.BrokenLights >= 1, $"{car}: no lamp broke at {fast.Speed:0} km/h");
        Assert.True(fast.LooseOrOffParts >= 1, $"{car}: no part came loose at {fast.Speed:0} km/h");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Repair_after_a_hard_crash_restores_every_vertex_lamp_part_and_wheel_exactly(string car)
    {
        using var d = new EffectsDrive(car, new Vector3(0f, 0.7f, 20f), 180f, 60f);
        // Wheel poses are noted before the crash and compared by index afterwards, which relies on
        // AllWheelColliders keeping its order.
        var wheels = d.Car.AllWheelColliders.Select(w => (w.Transform.LocalPosition, w.Transform.LocalRotation)).ToArray();
        Into(d, 70f);
        Movra.Repair(d.Car);
        // The repair takes simulation steps to finish, so the drive runs on until the flag clears.
        // The assertion on the flag catches a repair that did not finish in the time given.
        d.RunUntil(() => !d.Damage.repairNow, 5f);
        d.Run(0.1f);
        Assert.False(d.Damage.repairNow);
        var damage = d.Damage;
        // Vertices are compared without a tolerance, so a repair that only comes close fails.
        for (int i = 0; i < damage.meshFilters.Length; i++)
            Assert.Equal(damage.originalMeshData[i].meshVerts, damage.meshFilters[i].sharedMesh!.vertices);
        Assert.Equal(0, d.Car.Lights!.BrokenCount);
        Assert.All(damage.parts, p =>
        {
            Assert.False(p.Loose || p.Broken, p.SceneObject.Name);
            // A part must also hang directly under the car again, not merely have its flags reset.
            Assert.Same(d.Car.Transform, p.Transform.Parent);
        });
        var all = d.Car.AllWheelColliders;
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal(wheels[i].LocalPosition, all[i].Transform.LocalPosition);
            Assert.Equal(wheels[i].LocalRotation, all[i].Transform.LocalRotation);
            Assert.True(all[i].WheelCollider!.Enabled);
        }
        Assert.Equal(0f, damage.MaxDisplacement);
    }
}
