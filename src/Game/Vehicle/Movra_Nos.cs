using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>A boost with a draining and regenerating reserve that multiplies the engine torque.</summary>
[ExecutionOrder(-3)]
public sealed class Movra_Nos : Movra_Component
{
    public bool nosInUse;
    public float torqueMultiplier = 1.5f;
    public float amount = 1f;
    public float durationTime = 3f;
    private float timer = 3f;
    public float regenerateTime = 2f;
    private float regenerateTimer = 1f;
    public float regenerateRate = 1f;

    public float Timer => timer;

    public override void Reload()
    {
        nosInUse = false;
        if (CarController?.Engine is { } engine) engine.ReleaseMultiplier();
    }

    protected override void OnFrame()
    {
        var car = CarController;
        var engine = car?.Engine;
        if (car == null || engine == null) return;
        float dt = Time.DeltaTime;
        nosInUse = car.nosInput_P >= 0.5f;
        if (!engine.engineRunning || car.throttleInput_V < 0.5f) nosInUse = false;
        // A held button keeps the bottle in use, empty or not: the refill waits until it is let go,
        // so holding it on an empty reserve gives no pulse each time a sliver has refilled.
        bool requested = nosInUse;
        if (timer > 0.1f)
        {
            if (nosInUse) timer = MathF.Max(timer - dt, 0f);
        }
        else
        {
            nosInUse = false;
        }
        if (requested) regenerateTimer = 0f;
        else if (regenerateTimer < regenerateTime) regenerateTimer += dt;
        else timer += dt * regenerateRate;
        timer = Mathx.Clamp(timer, 0f, durationTime);
        amount = durationTime > 0f ? timer / durationTime : 0f;
        // held for every physics step of the frame, not only the first: the boost must not depend on the frame rate
        if (nosInUse) engine.HoldMultiplier(torqueMultiplier);
        else engine.ReleaseMultiplier();
    }
}
