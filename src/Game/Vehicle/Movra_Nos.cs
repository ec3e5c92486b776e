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

    public override void Reload() => nosInUse = false;

    protected override void OnFrame()
    {
        var car = CarController;
        var engine = car?.Engine;
        if (car == null || engine == null) return;
        float dt = Time.DeltaTime;
        nosInUse = car.nosInput_P >= 0.5f;
        if (!engine.engineRunning || car.throttleInput_V < 0.5f) nosInUse = false;
        if (timer > 0.1f)
        {
            if (nosInUse)
            {
                regenerateTimer = 0f;
                timer = MathF.Max(timer - dt, 0f);
                engine.Multiply(torqueMultiplier);
            }
        }
        else
        {
            nosInUse = false;
        }
        if (regenerateTimer < regenerateTime) regenerateTimer += dt;
        else timer += dt * regenerateRate;
        timer = Mathx.Clamp(timer, 0f, durationTime);
        amount = durationTime > 0f ? timer / durationTime : 0f;
    }
}
