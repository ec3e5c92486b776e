using Platform.Core;
using Platform.Input;
using Platform.Rendering;

namespace Game.Shell;

/// <summary>A left click bursts 30 particles from the target emitter; with Left Shift held, every frame the button is down.</summary>
public class ParticleBurstByMouse : Component
{
    public const int Burst = 30;

    public ParticleEmitter? TargetSystem;

    protected override void OnFrame()
    {
        if (TargetSystem == null) return;
        bool fire = Platform.Input.Input.GetKey(KeyCode.LeftShift) ? Platform.Input.Input.GetMouseButton(0) : Platform.Input.Input.GetMouseButtonDown(0);
        if (fire) TargetSystem.Emit(Burst);
    }
}
