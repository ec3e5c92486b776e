/*
 * Gives the car's parts one place to find each other: each slot is a private field behind a
 * property whose getter goes through Live, so a reader gets either a usable object or a plain
 * null. Most slots stay null until something assigns them, so callers must test what they read.
 * The rigid body and the wheel colliders are instead looked up on first read and then kept. Front
 * and rear axles are worked out from wheel positions on each read.
 */
using Game.Customization;
using Game.Effects;
using Platform.Core;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>The car root's slots: direct references to its sub-components, filled by their registration.</summary>
public abstract class Movra_MainComponent : Component
{
    private Movra_CarController? _carController;
    private Rigidbody? _rigid;
    private Movra_Input? _inputs;
    private Movra_Engine? _engine;
    private Movra_Clutch? _clutch;
    private Movra_Gearbox? _gearbox;
    private Movra_Differential? _differential;
    private Movra_Axles? _axles;
    private Movra_Axle? _axleFront;
    private Movra_Axle? _axleRear;
    private Movra_AeroDynamics? _aero;
    private Movra_Audio? _audio;
    private Movra_Lights? _lights;
    private Movra_Stability? _stability;
    private Movra_Damage? _damage;
    private Movra_Particles? _particles;
    private Movra_OtherAddons? _otherAddons;
    private Movra_WheelCollider[]? _allWheelColliders;
    private Movra_Customizer? _customizer;

    public Movra_CarController? CarController { get => Live(_carController); set => _carController = value; }

    public Rigidbody? Rigid
    {
        get
        {
            // Searched again on each read while nothing is found, then kept.
            if (_rigid == null) _rigid = GetComponent<Rigidbody>();
            return Live(_rigid);
        }
    }

    public Movra_Input? Inputs { get => Live(_inputs); set => _inputs = value; }
    public Movra_Engine? Engine { get => Live(_engine); set => _engine = value; }
    public Movra_Clutch? Clutch { get => Live(_clutch); set => _clutch = value; }
    public Movra_Gearbox? Gearbox { get => Live(_gearbox); set => _gearbox = value; }
    public Movra_Differential? Differential { get => Live(_differential); set => _differential = value; }
    public Movra_Axles? AxleManager { get => Live(_axles); set => _axles = value; }
    public Movra_AeroDynamics? AeroDynamics { get => Live(_aero); set => _aero = value; }
    public Movra_Audio? Audio { get => Live(_audio); set => _audio = value; }
    public Movra_Lights? Lights { get => Live(_lights); set => _lights = value; }
    public Movra_Stability? Stability { get => Live(_stability); set => _stability = value; }
    public Movra_Damage? Damage { get => Live(_damage); set => _damage = value; }
    public Movra_Particles? Particles { get => Live(_particles); set => _particles = value; }
    public Movra_OtherAddons? OtherAddonsManager { get => Live(_otherAddons); set => _otherAddons = value; }
    public Movra_Customizer? Customizer { get => Live(_customizer); set => _customizer = value; }

    public Movra_WheelCollider[] AllWheelColliders
    {
        get
        {
            // An empty result counts as not searched yet, so the lookup repeats until it finds a
            // wheel; after that the array is kept, and wheels added later do not appear in it.
            if (_allWheelColliders is null || _allWheelColliders.Length == 0)
                _allWheelColliders = GetComponentsInChildren<Movra_WheelCollider>(true);
            return _allWheelColliders;
        }
    }

    /// <summary>The axle whose left wheel lies furthest forward; none with fewer than two axles.</summary>
    public Movra_Axle? FrontAxle
    {
        get
        {
            // Scans the axle list on each read, so moved wheels or a changed list take effect at
            // once; keep the result in a local for repeated use.
            _axleFront = PickAxle(front: true);
            return _axleFront;
        }
    }

    /// <summary>The axle whose left wheel lies furthest back; none with fewer than two axles.</summary>
    public Movra_Axle? RearAxle
    {
        get
        {
            _axleRear = PickAxle(front: false);
            return _axleRear;
        }
    }

    private Movra_Axle? PickAxle(bool front)
    {
        var manager = AxleManager;
        if (manager == null) return null;
        var list = manager.Axles;
        // Counts list entries, including those the loop skips: with two entries and one lacking
        // its left wheel, front and rear both give the other axle.
        if (list is null || list.Count < 2) return null;
        Movra_Axle? best = null;
        float bestZ = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            var axle = list[i];
            if (axle == null || axle.leftWheelCollider == null) continue;
            float z = axle.leftWheelCollider.Transform.LocalPosition.Z;
            // The null test admits the first usable axle whatever its z, so the starting 0 is
            // never compared. With z of 1.4 and -1.3, front picks 1.4 and rear -1.3; on a tie the
            // earlier entry stays.
            if (best is null || (front ? z > bestZ : z < bestZ))
            {
                best = axle;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>Runs when the car root is created.</summary>
    protected virtual void OnCarCreated() { }

    protected override void OnCreate() => OnCarCreated();

    /// <summary>Clears the car's run-time state.</summary>
    public void ResetVehicle() => (this as Movra_CarController)?.ClearState();

    /// <summary>
    /// Callers use ?. and "is { }", which test the bare reference and bypass any != that
    /// EngineObject defines; returning a literal null makes both kinds of test agree.
    /// </summary>
    private static T? Live<T>(T? c) where T : EngineObject => c != null ? c : null;
}
