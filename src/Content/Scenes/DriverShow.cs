using Platform.Animation;
using Platform.Core;

namespace Content.Scenes;

/// <summary>
/// Puts a parked car's driver through his moves for a viewer: steering to and fro, then in turn looking
/// back, flinching and reaching for the gear lever, over and over.
/// </summary>
public sealed class DriverShow : Component
{
    public Animator? animator;
    public string steer = "steer";
    public string reversing = "reversing";
    public string danger = "danger";
    public string shifting = "shifting";
    private float _time;

    protected override void OnFrame()
    {
        if (animator == null) return;
        _time += Time.DeltaTime;
        float t = _time % 12f;
        animator.SetFloat(steer, MathF.Sin(_time * 1.3f));
        animator.SetBool(reversing, t is > 6f and < 8.5f);
        animator.SetBool(danger, t is > 9.5f and < 10.1f);
        animator.SetBool(shifting, t % 3f < 0.35f);
    }
}
