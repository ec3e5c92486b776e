using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace Content.Scenes;

/// <summary>
/// Walks its object forward at a steady speed between two marks, back to the start at the far one,
/// and gives its animator the speed a pedestrian's gait would (so a person can judge the stride).
/// </summary>
public sealed class FigureStroller : Component
{
    public float metresPerSecond = 1.4f;
    public float animationRatePerSpeed = 1.2f;
    public float length = 12f;
    private Vector3 _start;
    private float _travelled;
    private Animator? _animator;

    protected override void OnStart()
    {
        _start = Transform.Position;
        _animator = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (_animator is not null) _animator.speed = metresPerSecond * animationRatePerSpeed;
        _travelled += metresPerSecond * Time.DeltaTime;
        if (_travelled > length) _travelled -= length;
        Transform.Position = _start + Transform.Forward * _travelled;
    }
}
