/*
 * Compares a frame of the engine with a hand-written step of a bare Jitter world. Setup builds
 * both from the same layout and runs each for 100 steps, so that the cars have settled on their
 * springs before timing starts. BareStep casts four wheel rays per car, applies the resulting
 * impulses and then steps the world. Both worlds carry on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// One physics step of N car rigs (four wheel colliders each) among 2,000 static boxes, through
/// the engine, against a bare library world holding the same bodies with the same four ray
/// springs per car and a drive force (the baseline). Cars keep driving in circles so they stay awake.
/// Per-car cost = mean / Cars.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortPhysicsConfig))]
public class PhysicsStepBenchmarks
{
    [Params(1, 10, 100)]
    public int Cars;

    private Engine _engine = null!;
    private World _bare = null!;
    private readonly List<RigidBody> _bareCars = [];
    private DynamicTree.RayCastFilterPre _barePre = null!;
    /// <summary>
    /// The car whose rays are being cast. The filter reads this field, so one delegate serves all
    /// cars and none is allocated per ray.
    /// </summary>
    private RigidBody? _rayIgnore;

    private static readonly Vector3[] Mounts = [new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f)];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        PhysicsBenchScene.Build(_engine, Cars);
        for (int i = 0; i < 100; i++) _engine.RunFrame(0.02f);

        _bare = new World();
        _bare.AllowDeactivation = true;
        var ground = _bare.CreateRigidBody();
        ground.AddShape(new BoxShape(600f, 1f, 600f));
        ground.Position = new JVector(180f, -0.5f, 180f);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < PhysicsBenchScene.StaticBoxes; i++)
        {
            var b = _bare.CreateRigidBody();
            b.AddShape(new BoxShape(3f));
            var p = PhysicsBenchScene.BoxPosition(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.MotionType = MotionType.Static;
        }
        for (int c = 0; c < Cars; c++)
        {
            var car = _bare.CreateRigidBody();
            // The position of a Jitter body is its centre of mass, 0.1 above the rig's origin. The
            // box centre at 0.3 therefore becomes 0.2, and the body is placed 0.1 higher below.
            car.AddShape(new TransformedShape(new BoxShape(1.8f, 0.6f, 4.2f), new JVector(0f, 0.2f, 0f)));
            // Comes after the shape, since the inertia is worked out from the shapes attached.
            car.SetMassInertia(1350f);
            var p = PhysicsBenchScene.BlockCentre(c) + new Vector3(-9f, 0.45f + 0.1f, 0f);
            car.Position = new JVector(p.X, p.Y, p.Z);
            _bareCars.Add(car);
        }
        // Returning true keeps a proxy. Without the filter a wheel ray could hit its own car's
        // box.
        _barePre = proxy => proxy is not RigidBodyShape s || !ReferenceEquals(s.RigidBody, _rayIgnore);
        for (int i = 0; i < 100; i++) BareStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Description = "engine step")]
    public void EngineStep() => _engine.RunFrame(0.02f);

    [Benchmark(Baseline = true, Description = "bare library step")]
    public void BareStep()
    {
        const float dt = 0.02f;
        foreach (var car in _bareCars)
        {
            _rayIgnore = car;
            var q = car.Orientation;
            var up = JVector.Transform(JVector.UnitY, q);
            var fwd = JVector.Transform(JVector.UnitZ, q);
            var down = -up;
            foreach (var m in Mounts)
            {
                // Mounts are given from the rig's origin, so the same 0.1 is taken off here.
                var local = new JVector(m.X, m.Y - 0.1f, m.Z);
                var mount = car.Position + JVector.Transform(local, q);
                // The reach of 0.55 is wheel radius 0.35 plus suspension travel 0.2. A wheel that
                // finds nothing gets no spring, drive or drag.
                if (!_bare.DynamicTree.RayCast(mount, down, 0.55f, _barePre, null, out _, out _, out float d)) continue;
                float x = 0.55f - d;
                var r = mount - car.Position;
                // The % operator is the cross product, so this is the velocity of the mount point,
                // spin included.
                var pv = car.Velocity + (car.AngularVelocity % r);
                float xdot = -JVector.Dot(pv, up);
                // Spring plus damper, clamped so the ground never pulls. With d = 0.4 and no
                // vertical motion, x = 0.15 and f = 45000 * 0.05 = 2250 N, an impulse of 45 over
                // the step.
                float f = MathF.Max(0f, 45000f * (x - 0.1f) + 2500f * xdot);
                var imp = up * (f * dt) + fwd * (200f * dt) - pv * (300f * dt);
                var at = mount + down * d;
                car.ApplyImpulse(in imp, in at, false);
            }
            // A steady turning torque of 400 about the vertical, applied straight to the spin,
            // takes the place of steered wheels.
            var yaw = JVector.Transform(new JVector(0f, 400f * dt, 0f), car.Data.InverseInertiaWorld);
            car.AngularVelocity += yaw;
        }
        _bare.Step(dt, false);
    }
}
