using System.Numerics;
using Game.Vehicle;
using Platform.Maths;

namespace Content.Cars;

/// <summary>A drivable car as authored data: body, mass, engine, gears, drive layout, wheels, brakes, steering, aero and colour.</summary>
public sealed class CarDefinition
{
    public string name = "";
    public string displayName = "";
    public Color color = new(0.8f, 0.1f, 0.1f, 1f);
    public BodyDef body = new();
    public float mass = 1350f;
    public Vector3 centerOfMass = new(0f, -0.1f, 0f);
    public EngineDef engine = new();
    public GearboxDef gearbox = new();
    public float finalDrive = 3.73f;
    /// <summary>"FWD", "RWD" or "AWD".</summary>
    public string drive = "RWD";
    public Movra_Differential.DifferentialType frontDifferential = Movra_Differential.DifferentialType.Open;
    public Movra_Differential.DifferentialType rearDifferential = Movra_Differential.DifferentialType.Limited;
    public WheelDef wheels = new();
    public BrakeDef brakes = new();
    public SteerDef steer = new();
    public AeroDef aero = new();
    public bool nos;

    public sealed class BodyDef
    {
        public float length = 4.4f;
        public float width = 1.8f;
        public float height = 1.4f;
        /// <summary>"hatch", "coupe", "muscle", "pickup" or "saloon".</summary>
        public string shape = "saloon";
        /// <summary>Height of the body's underside above the wheel centres (negative is below).</summary>
        public float floorOffset = -0.05f;
        public bool lightBar;
    }

    public sealed class EngineDef
    {
        public float minRPM = 800f;
        public float maxRPM = 7000f;
        public float maxTorque = 300f;
        /// <summary>Torque factor by RPM as [rpm, factor] pairs.</summary>
        public float[][] torqueCurve = [[800f, 0.7f], [4500f, 1f], [7000f, 0.85f]];
        public bool turbo;
        public float maxTurboPsi = 12f;
        public float turboCoefficient = 1.5f;
        public float friction = 0.2f;
        public float inertia = 0.15f;
        /// <summary>RPM a standing start holds while the clutch slips.</summary>
        public float launchRPM = 3000f;
    }

    public sealed class GearboxDef
    {
        public float[] ratios = [4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f];
        public float shiftUpRPM = 5500f;
        public float shiftDownRPM = 2750f;
        public float shiftingTime = 0.2f;
        /// <summary>Smoothing time of the clutch, seconds: how quickly it takes up after a shift or at a launch.</summary>
        public float clutchInertia = 0.15f;
    }

    public sealed class WheelDef
    {
        public float frontZ = 1.35f;
        public float rearZ = -1.35f;
        public float track = 1.55f;
        /// <summary>Height of the wheel objects (suspension tops) above the car origin.</summary>
        public float y = 0f;
        public float radius = 0.33f;
        public float tyreWidth = 0.22f;
        public float wheelMass = 20f;
        public float suspensionDistance = 0.2f;
        public float spring = 40000f;
        public float damper = 3500f;
        public float targetPosition = 0.5f;
        /// <summary>
        /// Height above the contact where the tyre forces act: lower lets more weight move onto the
        /// driven rear wheels under power (and the body roll more in a turn).
        /// </summary>
        public float forceAppPointDistance = 0.15f;
        public float antirollFront = 5000f;
        public float antirollRear = 3500f;
    }

    public sealed class BrakeDef
    {
        public float front = 2800f;
        public float rear = 1800f;
        public float handbrakeMultiplier = 1.5f;
        /// <summary>
        /// Seconds from a stamp on the pedal to full brake pressure; a boosted road car takes 0.15 to 0.5.
        /// 0 (full pressure at once) until the computer drivers brake with the rise in mind.
        /// </summary>
        public float buildUpTime;
    }

    public sealed class SteerDef
    {
        public float maxAngle = 38f;
        public float speed = 1f;
    }

    public sealed class AeroDef
    {
        public float downForce = 10f;
        public float airResistance = 10f;
        public float dragCoefficient = 0.32f;
        /// <summary>Frontal area, m².</summary>
        public float frontalArea = 2.2f;
    }

    /// <summary>The torque curve as a keyed curve with smooth tangents.</summary>
    public KeyedCurve TorqueCurve()
    {
        var keys = new List<Keyframe>();
        foreach (var k in engine.torqueCurve)
            if (k is { Length: >= 2 }) keys.Add(new Keyframe(k[0], k[1]));
        var curve = new KeyedCurve(keys.ToArray());
        curve.SmoothTangents();
        return curve;
    }

    /// <summary>Speed in km/h at the maximum RPM in the highest gear.</summary>
    public float MaximumSpeed =>
        gearbox.ratios.Length == 0 || finalDrive == 0f ? 0f
            : 2f * MathF.PI * wheels.radius * (engine.maxRPM / gearbox.ratios[^1] / finalDrive) * 60f / 1000f;

    /// <summary>The first problem that makes the definition undrivable, or null.</summary>
    public string? Validate()
    {
        if (string.IsNullOrWhiteSpace(name)) return "name is empty";
        if (!(mass > 0f)) return "mass must be positive";
        if (!(engine.maxRPM > engine.minRPM) || !(engine.minRPM > 0f)) return "engine.minRPM and engine.maxRPM must satisfy 0 < min < max";
        if (!(engine.maxTorque > 0f)) return "engine.maxTorque must be positive";
        if (engine.turbo && !(engine.maxTurboPsi > 0f)) return "engine.maxTurboPsi must be positive for a turbo engine";
        if (gearbox.ratios.Length is < 1 or > 8) return "gearbox.ratios must hold 1 to 8 gears";
        foreach (var r in gearbox.ratios)
            if (!(r > 0f)) return "gearbox.ratios must all be positive";
        if (!(finalDrive > 0f)) return "finalDrive must be positive";
        if (!(gearbox.clutchInertia > 0f) || !float.IsFinite(gearbox.clutchInertia)) return "gearbox.clutchInertia must be positive";
        if (!(engine.launchRPM >= 0f) || !float.IsFinite(engine.launchRPM)) return "engine.launchRPM must be 0 or more";
        if (drive is not ("FWD" or "RWD" or "AWD")) return "drive must be FWD, RWD or AWD";
        if (!(wheels.radius > 0.1f) || !(wheels.suspensionDistance > 0f)) return "wheels.radius and wheels.suspensionDistance must be positive";
        if (!(wheels.frontZ > wheels.rearZ)) return "wheels.frontZ must lie ahead of wheels.rearZ";
        if (!(body.length > 0f) || !(body.width > 0f) || !(body.height > 0f)) return "body dimensions must be positive";
        return null;
    }
}
