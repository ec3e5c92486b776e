/*
 * Welds two bodies with a ball socket that holds the anchor points together and a fixed angle that
 * holds the relative rotation. Joint.TryBuild calls Build, and Joint.Measure reads the impulses
 * back for the break test.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Holds two bodies (or a body and the world) in their relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private BallSocket? _socket;
    private FixedAngle? _angle;

    internal override void Build(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis)
    {
        _socket = Add(world.CreateConstraint<BallSocket>(b1, b2));
        _socket.Initialize(worldAnchor.ToJ());
        // Set after Initialize, which places the socket from one anchor only.
        _socket.Anchor2 = worldConnectedAnchor.ToJ();
        _angle = Add(world.CreateConstraint<FixedAngle>(b1, b2));
        // Captures the bodies' present relative orientation as the one to hold.
        _angle.Initialize();
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        linear = _socket?.Impulse.ToN() ?? Vector3.Zero;
        angular = _angle?.Impulse.ToN() ?? Vector3.Zero;
    }

    private protected override void OnConstraintsDestroyed() { _socket = null; _angle = null; }
}
