using System.Numerics;
using Game.Population;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Tarvel;

/// <summary>
/// Drives a traffic vehicle's engine sound from its road speed and pedal: the traffic model has no engine, so
/// the RPM climbs through <see cref="gears"/> even gears of <see cref="gearSpan"/> km/h each and drops back on
/// every change. A car reads both from its drive model; a vehicle without one (a motorbike, pushed along by its
/// controller) is measured from its body, or from its own moves while carried kinematically, and is on load
/// while it is not slowing. The voice stays asleep while the scene has no listener.
/// </summary>
public sealed class TrafficEngineSound : Component
{
    public Aurex? aurex;
    public CarMove? carMove;
    public float idleRPM = 800f;
    public float gearSpan = 28f;
    public int gears = 5;

    /// <summary>Smoothing time of the measured speed (s).</summary>
    public const float SpeedSmoothing = 0.3f;

    /// <summary>Slowing harder than this (km/h per second) lifts the measured vehicle off load.</summary>
    public const float LiftOffDeceleration = 4f;

    /// <summary>A move longer than this in one frame (m) is a respawn and is not measured.</summary>
    public const float TeleportDistance = 5f;

    private Rigidbody? _body;
    private Vector3 _lastPosition;
    private bool _measuring;
    private float _kmh, _slowing;

    /// <summary>The RPM the engine would turn at this speed (km/h) between idle and the engine's limit.</summary>
    public float RpmAt(float kmh, float maxRPM)
    {
        float s = Math.Max(0f, kmh);
        if (s < 3f) return idleRPM;
        int gear = Math.Min(gears - 1, (int)(s / gearSpan));
        float within = Math.Clamp((s - gear * gearSpan) / gearSpan, 0f, 1f);
        float low = idleRPM + (maxRPM - idleRPM) * 0.3f, high = idleRPM + (maxRPM - idleRPM) * 0.75f;
        return low + (high - low) * within;
    }

    protected override void OnStart()
    {
        aurex ??= GetComponentInChildren<Aurex>(true);
        carMove ??= GetComponentInParent<CarMove>();
        _body ??= GetComponentInParent<Rigidbody>();
    }

    protected override void OnFrame()
    {
        if (aurex is null) return;
        // measured every frame, asleep or not, so the voice wakes with the speed it has
        float kmh, dt = Time.DeltaTime;
        bool gas;
        if (carMove is not null)
        {
            kmh = carMove.CurrentSpeed / CarMove.MphPerMetrePerSecond * 3.6f;
            gas = carMove.AccelInput > 0.05f;
        }
        else
        {
            var position = Transform.Position;
            // a jump of more than a few metres in a frame is a vehicle put somewhere else, not a move
            if (_measuring && dt > 0f && Vector3.DistanceSquared(position, _lastPosition) < TeleportDistance * TeleportDistance)
            {
                // a body pushed along has its speed; one carried (kinematic) moves by the frame
                float now = (_body is { isKinematic: false } ? _body.velocity.Length() : Vector3.Distance(position, _lastPosition) / dt) * 3.6f;
                float k = 1f - MathF.Exp(-dt / SpeedSmoothing);
                float before = _kmh;
                _kmh += (now - _kmh) * k;
                _slowing += ((before - _kmh) / dt - _slowing) * k;
            }
            _lastPosition = position;
            _measuring = true;
            kmh = _kmh;
            gas = kmh > 1f && _slowing < LiftOffDeceleration;
        }
        // the voice wakes once there is someone to hear it (it measures its distance to the listener)
        if (!aurex.SceneObject.ActiveSelf)
        {
            if (Time.FrameCount % 30 != 1) return;
            aurex.audioListener ??= Camera.main?.GetComponent<AudioListener>() ?? AudioListener.active;
            if (aurex.audioListener is null) return;
            aurex.SceneObject.SetActive(true);
        }
        aurex.engineCurrentRPM = RpmAt(kmh, aurex.maxRPMLimit);
        aurex.gasPedalPressing = gas;
        aurex.carCurrentSpeed = kmh;
    }
}
