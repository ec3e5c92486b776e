using System.Numerics;
using Content.Cars;

namespace Content.Figures;

/// <summary>
/// Where a car's driver sits, in car space: the eyes (where the hood view looks from), the steering
/// wheel in front of him above the belt line, the pedals and the gear lever. From the car's body.
/// </summary>
public readonly record struct DriverSeat(Vector3 Eye, Vector3 Wheel, float WheelTilt, float WheelRadius, Vector3 Pedals, Vector3 GearLever, float Belt)
{
    /// <summary>The driver's eye point, which is also the hood camera's mount: on the left, at the belt line's height plus a quarter of the body.</summary>
    public static Vector3 EyeOf(CarDefinition def) =>
        new(-def.body.width * 0.2f, def.body.floorOffset + def.body.height * 0.8f, def.body.length * 0.05f);

    public static DriverSeat Of(CarDefinition def)
    {
        var eye = EyeOf(def);
        float belt = CarVisuals.BeltY(def);
        float floor = CarVisuals.FloorY(def);
        // the wheel stands a forearm ahead of the chest, its rim top a hand below the eyes, inside the windscreen's foot
        float cabinFront = CarShapes.CabinCenterZ(def) + CarShapes.CabinLength(def) / 2f;
        float z = MathF.Min(eye.Z + 0.32f, cabinFront - 0.06f);
        float radius = 0.17f;
        float y = MathF.Max(belt + 0.04f, eye.Y - 0.36f);
        var wheel = new Vector3(eye.X, y, z);
        var pedals = new Vector3(eye.X, floor + 0.1f, MathF.Min(z + 0.35f, def.body.length * 0.3f));
        var lever = new Vector3(eye.X + 0.36f, MathF.Max(floor + 0.3f, belt - 0.18f), eye.Z + 0.2f);
        return new DriverSeat(eye, wheel, 30f, radius, pedals, lever, belt);
    }
}
