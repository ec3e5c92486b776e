using System.Numerics;
using Game.Vehicle;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Effects;

/// <summary>
/// Animates the driver seated in the car: reads the car's steering, its speed along its own forward
/// axis, its gear shifts and its hard contacts, smooths them, and feeds four parameters of the
/// driver's animator, whose names are authored per figure: a steering blend, looking back while
/// reversing (with hysteresis), a shock reaction after a hit and the hand on the gear lever.
/// </summary>
public sealed class Movra_CharacterController : Component
{
    /// <summary>Relative contact speed (m/s) from which a hit startles the driver.</summary>
    public const float ShockContactSpeed = 2.5f;
    /// <summary>At or below this forward speed (m/s) the driver looks back.</summary>
    public const float ReversingFrom = -2f;
    /// <summary>Above this forward speed (m/s) the driver looks ahead again.</summary>
    public const float ReversingUntil = -1f;
    /// <summary>Per second: how fast the steering follows the car and the shock and gesture fade.</summary>
    public const float Rate = 5f;

    private Movra_CarController? carController;
    public Animator? animator;
    public string? driverSteeringParameter;
    public string? driverShiftingGearParameter;
    public string? driverDangerParameter;
    public string? driverReversingParameter;
    public float steerInput;
    public float directionInput;
    public bool reversing;
    public float impactInput;
    public float gearInput;

    private Rigidbody? _body;
    private bool _found;

    public Movra_CarController? CarController => carController;

    protected override void OnStart() => Find();

    /// <summary>Finds the animator (the first among the descendants when none is set) and the car on this object.</summary>
    public void Find()
    {
        if (_found) return;
        _found = true;
        if (animator == null) animator = GetComponentInChildren<Animator>();
        carController = GetComponent<Movra_CarController>();
        _body = GetComponent<Rigidbody>();
        if (carController == null) Log.Warning($"Movra_CharacterController on '{Name}': no Movra_CarController on the same object; the driver only sits.");
    }

    protected override void OnFrame() => Tick(Time.DeltaTime);

    /// <summary>One frame of dt seconds: smooth the inputs, then hand them to the animator.</summary>
    public void Tick(float dt)
    {
        Find();
        var car = carController != null ? carController : null;
        steerInput += ((car?.steerInput_V ?? 0f) - steerInput) * Mathx.Clamp01(dt * Rate);
        directionInput = _body != null ? Vector3.Transform(_body.velocity, Quaternion.Inverse(Transform.Rotation)).Z : 0f;
        impactInput = Mathx.Clamp01(impactInput - dt * Rate);
        if (directionInput <= ReversingFrom) reversing = true;
        else if (directionInput > ReversingUntil) reversing = false;
        if (car is not null && car.shiftingNow) gearInput = 1f;
        else gearInput = Mathx.Clamp01(gearInput - dt * Rate);

        if (animator == null) return;
        if (!string.IsNullOrEmpty(driverReversingParameter)) animator.SetBool(driverReversingParameter, reversing);
        if (!string.IsNullOrEmpty(driverDangerParameter)) animator.SetBool(driverDangerParameter, impactInput > 0.5f);
        if (!string.IsNullOrEmpty(driverShiftingGearParameter)) animator.SetBool(driverShiftingGearParameter, gearInput > 0.5f);
        if (!string.IsNullOrEmpty(driverSteeringParameter)) animator.SetFloat(driverSteeringParameter, steerInput);
    }

    protected override void OnContactBegin(Collision collision) => OnCollision(collision);

    /// <summary>A contact that begins at a relative speed of at least 2.5 m/s startles the driver.</summary>
    public void OnCollision(Collision collision)
    {
        if (collision.relativeVelocity.Length() >= ShockContactSpeed) impactInput = 1f;
    }
}
