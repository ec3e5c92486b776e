using System.Numerics;
using Platform.Core;

namespace Game.Population.People;

/// <summary>A standing figure of a crowd: it turns to what it watches and moves from one idle animation to another every few seconds.</summary>
public sealed class PeopleController : Component
{
    public const float MinInterval = 3f, MaxInterval = 5f;

    public float timer;
    public string[] animNames = [];

    private IFigureAnimator? _animator;
    private SceneRandom? _random;
    private bool _warned;

    /// <summary>The animation state playing now (empty before the first).</summary>
    public string Current { get; private set; } = "";

    /// <summary>The random source of its choices; derived from its name and id unless set.</summary>
    public SceneRandom Random
    {
        get => _random ??= new SceneRandom(WalkPath.StableSeed(Name) ^ InstanceId);
        set => _random = value;
    }

    protected override void OnCreate() => _animator = GetComponentInChildren<IFigureAnimator>();

    protected override void OnStart() => Next();

    protected override void OnFrame()
    {
        if (timer < 0f) Next();
        else timer -= Time.DeltaTime;
    }

    private void Next()
    {
        if (animNames.Length > 0) SetAnimClip(animNames[Random.Range(0, animNames.Length)]);
        timer = Random.Range(MinInterval, MaxInterval);
    }

    /// <summary>Turns the figure to look at a point at its own height.</summary>
    public void SetTarget(Vector3 _target) => Game.Population.WalkPath.LookAtFlat(Transform, _target);

    /// <summary>Cross-fades to a state, starting it at a random point so neighbours do not move in step.</summary>
    public void SetAnimClip(string animName)
    {
        Current = animName;
        if (_animator is null) return;
        if (!_animator.HasState(animName))
        {
            if (!_warned) Log.Warning($"Figure '{Name}' has no animation state '{animName}'.");
            _warned = true;
            return;
        }
        _animator.CrossFade(animName, 0.1f, 0, Random.Value);
    }
}
