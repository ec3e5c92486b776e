/*
 * Assembles a drivable car as a tree of scene objects from one CarDefinition. Build creates the
 * root with its rigid body, adds colliders and visuals, then hangs the drivetrain, axles, aids,
 * cameras, effects and customizer below it as named children. Torque travels through event
 * listeners wired here: engine to clutch, clutch to gearbox, gearbox to one or two differentials,
 * and each differential to its axle. The order matters in places, because later steps look up or
 * reference objects that earlier ones made.
 */
using System.Numerics;
using Game.Camera;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Content.Cars;

/// <summary>Builds a complete car object tree (all components, wheels, colliders and drivetrain wiring) from a definition.</summary>
public static class CarBuilder
{
    /// <summary>
    /// Returns the root of a new tree; the caller decides what to do with it, such as using it as a
    /// template. The definition is only read here, and its gear ratios are cloned so that the car
    /// has its own array.
    /// </summary>
    public static SceneObject Build(CarDefinition def)
    {
        var root = new SceneObject(def.name) { Tag = "Player" };
        var body = root.AddComponent<Rigidbody>();
        body.mass = def.mass;
        // no linear damping: air and rolling resistance come from the aerodynamics and the tyres
        body.drag = 0f;
        body.angularDrag = 0.25f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var car = root.AddComponent<Movra_CarController>();

        AddColliders(root, def);
        // This has to come before the effects and the customizer, which look up the "Body" child
        // and its material.
        CarVisuals.AddBody(root, def, withFittings: false, seeThroughGlass: true);
        Figures.Figures.AddDriver(root, def);

        var engine = Part<Movra_Engine>(root, "Engine");
        engine.minEngineRPM = def.engine.minRPM;
        engine.maxEngineRPM = def.engine.maxRPM;
        engine.maximumTorqueAsNM = def.engine.maxTorque;
        engine.NMCurve = def.TorqueCurve();
        engine.turboCharged = def.engine.turbo;
        engine.maxTurboChargePsi = def.engine.maxTurboPsi;
        engine.turboChargerCoEfficient = def.engine.turboCoefficient;
        engine.engineFriction = def.engine.friction;
        engine.engineInertia = def.engine.inertia;

        var clutch = Part<Movra_Clutch>(root, "Clutch");
        // The clutch engages a tenth above idle: an idle of 800 rpm gives 880.
        clutch.engageRPM = def.engine.minRPM * 1.1f;
        clutch.launchRPM = def.engine.launchRPM;
        clutch.clutchInertia = def.gearbox.clutchInertia;

        var gearbox = Part<Movra_Gearbox>(root, "Gearbox");
        // A cloned array keeps a change to one car's ratios from reaching the definition and the
        // cars built from it later.
        gearbox.gearRatios = (float[])def.gearbox.ratios.Clone();
        gearbox.shiftUpRPM = def.gearbox.shiftUpRPM;
        gearbox.shiftDownRPM = def.gearbox.shiftDownRPM;
        gearbox.shiftingTime = def.gearbox.shiftingTime;

        var axlesObject = new SceneObject("Axles", root.Transform);
        axlesObject.AddComponent<Movra_Axles>();
        var w = def.wheels;
        // The axle's wheels are named with the end letter plus L or R, so "F" yields Wheel_FL and
        // Wheel_FR. The front axle steers and brakes; whether it is powered is settled further
        // down by the differentials.
        var front = Axle(axlesObject, root, "Movra_Axle_Front", def, w.frontZ, "F");
        front.isSteer = true;
        front.isBrake = true;
        front.maxBrakeTorque = def.brakes.front;
        front.brakeBuildUpTime = def.brakes.buildUpTime;
        front.maxSteerAngle = def.steer.maxAngle;
        front.steerSpeed = def.steer.speed;
        front.antirollForce = w.antirollFront;
        // The rear axle takes the handbrake as well as the foot brake, and is not marked as
        // steering.
        var rear = Axle(axlesObject, root, "Movra_Axle_Rear", def, w.rearZ, "R");
        rear.isBrake = true;
        rear.isHandbrake = true;
        rear.maxBrakeTorque = def.brakes.rear;
        rear.brakeBuildUpTime = def.brakes.buildUpTime;
        rear.handbrakeMultiplier = def.brakes.handbrakeMultiplier;
        rear.antirollForce = w.antirollRear;

        // Each stage passes its output to the next through its event, so a missing listener would
        // cut the drive from that point on.
        engine.outputEvent.AddPersistentListener(clutch.ReceiveOutput);
        clutch.outputEvent.AddPersistentListener(gearbox.ReceiveOutput);
        // "AWD" matches both tests and gets two differentials, both fed by the same gearbox event.
        // The comparison is case-sensitive, and a string that matches neither test leaves the car
        // without a driven axle.
        if (def.drive is "FWD" or "AWD")
            Differential(root, "Differential_Front", front, def.frontDifferential, def.finalDrive, gearbox);
        if (def.drive is "RWD" or "AWD")
            Differential(root, "Differential_Rear", rear, def.rearDifferential, def.finalDrive, gearbox);

        Part<Movra_Stability>(root, "Stability");
        var aero = Part<Movra_AeroDynamics>(root, "AeroDynamics");
        aero.downForce = def.aero.downForce;
        aero.airResistance = def.aero.airResistance;
        aero.dragCoefficient = def.aero.dragCoefficient;
        aero.frontalArea = def.aero.frontalArea;
        // The centre of mass is a child object, handed to the aerodynamics as a transform. The
        // same def.centerOfMass also sets the spring split in AxleShare, so the two agree.
        var com = new SceneObject("COM", aero.Transform);
        com.Transform.LocalPosition = def.centerOfMass;
        aero.COM = com.Transform;

        Part<Movra_OtherAddons>(root, "OtherAddons");
        Part<Game.Replay.Movra_Recorder>(root, "Recorder");
        Trailers.TrailerBuilder.AddHitch(root, def);
        if (def.nos) Part<Movra_Nos>(root, "Nos");
        Part<Movra_Input>(root, "Input");
        AddCameraMounts(root, def);
        // The effects receive the body's own paint material. The customizer runs after them
        // because SplitPaint also recolours the other renderers that use this material, and they
        // must exist by then.
        CarEffects.Add(root, def, root.Transform.Find("Body")!.SceneObject.GetComponent<Platform.Rendering.MeshRenderer>()!.sharedMaterial!);
        CarCustomization.Add(root, def);
        _ = car;
        return root;
    }

    // the hood view at the driver's eyes, the wheel view low beside the front left tyre looking ahead
    private static void AddCameraMounts(SceneObject root, CarDefinition def)
    {
        var mounts = Part<Movra_Exterior_Cameras>(root, "Cameras");
        var hood = new SceneObject("HoodCamera", mounts.Transform);
        hood.Transform.LocalPosition = Figures.DriverSeat.EyeOf(def);
        hood.AddComponent<Movra_HoodCamera>();
        var wheel = new SceneObject("WheelCamera", mounts.Transform);
        // With a track of 1.5 m and tyres 0.22 m wide, x is -(0.75 + 0.22 + 0.4) = -1.37, outside
        // the left tyre; z lies 1.2 m behind the front axle.
        wheel.Transform.LocalPosition = new Vector3(-(def.wheels.track * 0.5f + def.wheels.tyreWidth + 0.4f), def.wheels.y + 0.25f, def.wheels.frontZ - 1.2f);
        wheel.AddComponent<Movra_WheelCamera>();
    }

    /// <summary>
    /// Gives the component a child object of its own directly under the root, named so it can be
    /// found by name.
    /// </summary>
    private static T Part<T>(SceneObject root, string name) where T : Movra_Component, new()
    {
        var o = new SceneObject(name, root.Transform);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Creating a differential is what makes an axle powered: it sets isPower and subscribes to the
    /// gearbox, so an axle without one stays unpowered.
    /// </summary>
    private static void Differential(SceneObject root, string name, Movra_Axle axle, Movra_Differential.DifferentialType type,
        float finalDrive, Movra_Gearbox gearbox)
    {
        var d = Part<Movra_Differential>(root, name);
        d.connectedAxle = axle;
        d.differentialType = type;
        d.finalDriveRatio = finalDrive;
        axle.isPower = true;
        gearbox.outputEvent.AddPersistentListener(d.ReceiveOutput);
    }

    /// <summary>
    /// Creates one axle with its wheel pair at half the track either side of the centre line;
    /// negative x is the left. The z position also decides which share of the weight the springs
    /// carry.
    /// </summary>
    private static Movra_Axle Axle(SceneObject axlesObject, SceneObject root, string name, CarDefinition def, float z, string end)
    {
        var o = new SceneObject(name, axlesObject.Transform);
        var axle = o.AddComponent<Movra_Axle>();
        var w = def.wheels;
        axle.leftWheelCollider = Wheel(o, root, "WheelCollider_L", new Vector3(-w.track / 2f, w.y, z), def, end + "L");
        axle.rightWheelCollider = Wheel(o, root, "WheelCollider_R", new Vector3(w.track / 2f, w.y, z), def, end + "R");
        // Wheel has already created the visible model and stored it on the collider, so the axle
        // just copies the reference.
        axle.leftWheelModel = axle.leftWheelCollider.wheelModel;
        axle.rightWheelModel = axle.rightWheelCollider.wheelModel;
        return axle;
    }

    /// <summary>
    /// Creates the physical wheel under the axle, but its visible model under the root. Both use
    /// the same local position, which holds because the axle objects in between are left at their
    /// default offset.
    /// </summary>
    private static Movra_WheelCollider Wheel(SceneObject axleObject, SceneObject root, string name, Vector3 local, CarDefinition def, string tag)
    {
        var w = def.wheels;
        var o = new SceneObject(name, axleObject.Transform);
        o.Transform.LocalPosition = local;
        var physical = o.AddComponent<WheelCollider>();
        physical.radius = w.radius;
        physical.mass = w.wheelMass;
        physical.suspensionDistance = w.suspensionDistance;
        // Spring rates follow each axle's share of the weight, so the body sits level at rest.
        float share = AxleShare(def, local.Z);
        // The factor 2 × share is 1 at an even split, so the definition's values are per-wheel
        // figures for a balanced car. A front share of 0.55 gives 1.1 times the spring in front
        // and 0.9 times behind, and the total over four wheels stays the same.
        physical.suspensionSpring = new JointSpring { spring = w.spring * 2f * share, damper = w.damper * 2f * share, targetPosition = w.targetPosition };
        physical.forceAppPointDistance = w.forceAppPointDistance;
        physical.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
        physical.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.35f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };
        var wheel = o.AddComponent<Movra_WheelCollider>();
        wheel.width = w.tyreWidth;
        // The visible wheel sits where the tyre rests: the suspension top lowered by the rest travel.
        float rest = w.suspensionDistance * (1f - w.targetPosition);
        // With 0.2 m of suspension and a target of 0.5, the model sits 0.1 m below the collider.
        // The last argument is true for a left-hand wheel.
        var model = CarVisuals.AddWheel(root, "Wheel_" + tag, local - new Vector3(0f, rest, 0f), def, local.X < 0f);
        wheel.wheelModel = model.Transform;
        return wheel;
    }

    /// <summary>The share of the car's weight on the axle at z, from the centre of mass.</summary>
    public static float AxleShare(CarDefinition def, float z)
    {
        // With axles at 1.3 and -1.3 and the centre of mass at 0.13, the front share is 1.43 / 2.6
        // = 0.55 and the rear 0.45. The clamp keeps both between 0.2 and 0.8, so neither axle ends
        // up with near-zero springs. The axles must not share one z, as their distance is the
        // divisor.
        float front = def.wheels.frontZ, rear = def.wheels.rearZ;
        float frontShare = Math.Clamp((def.centerOfMass.Z - rear) / (front - rear), 0.2f, 0.8f);
        // A z at or ahead of the midpoint between the axles counts as the front.
        return z >= (front + rear) / 2f ? frontShare : 1f - frontShare;
    }

    /// <summary>
    /// Stacks two boxes on the root, beside the rigid body, that together reach exactly the body
    /// height: at 1.2 m the hull takes 0.66 m and the cabin the remaining 0.54 m.
    /// </summary>
    private static void AddColliders(SceneObject root, CarDefinition def)
    {
        var b = def.body;
        var w = def.wheels;
        float floor = w.y + b.floorOffset;
        // Lower hull from the floor up to the belt line, and a narrower cabin on top.
        float belt = b.height * 0.55f;
        var lower = root.AddComponent<BoxCollider>();
        // Box centres are at mid-height, hence the halves; the hull's underside lies exactly at
        // the floor.
        lower.center = new Vector3(0f, floor + belt / 2f, 0f);
        lower.size = new Vector3(CarShapes.HullWidth(def), belt, b.length);
        var cabin = root.AddComponent<BoxCollider>();
        float cabinH = b.height - belt;
        cabin.center = new Vector3(0f, floor + belt + cabinH / 2f, CarShapes.CabinCenterZ(def));
        cabin.size = new Vector3(CarShapes.HullWidth(def) * 0.85f, cabinH, CarShapes.CabinLength(def));
    }
}
