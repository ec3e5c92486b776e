using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>
/// Emits camera-facing particles along its object's forward (+z) within a cone, at a rate per
/// second while playing, plus bursts on demand. Particles age, fall with gravity and fade from the
/// start to the end colour and size. Capacity is fixed, so steady running allocates nothing.
/// </summary>
[ExecutionOrder(1000)]
public sealed class ParticleEmitter : Renderer
{
    public float emissionRate = 10f;
    /// <summary>Switches the continuous emission on and off without stopping the emitter (bursts still work).</summary>
    public bool emissionEnabled = true;
    /// <summary>Scales <see cref="emissionRate"/>.</summary>
    public float rateMultiplier = 1f;
    /// <summary>Seconds a play lasts (0: until stopped); afterwards the emitter stops once its particles have died.</summary>
    public float duration;
    public float startSpeed = 5f;
    /// <summary>Random speed spread: each particle gets startSpeed × (1 ± speedVariation).</summary>
    public float speedVariation = 0.2f;
    public float startSize = 0.3f;
    public float endSize = 0.3f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public float startLifetime = 2f;
    /// <summary>Multiples of 9.81 m/s² pulling down (negative lifts).</summary>
    public float gravityModifier;
    /// <summary>Half-angle of the emission cone in degrees (0 = a straight jet).</summary>
    public float coneAngle = 15f;
    /// <summary>Radius of the disc particles start from.</summary>
    public float shapeRadius;
    public SimulationSpace simulationSpace = SimulationSpace.World;
    public bool playOnAwake = true;
    /// <summary>Velocity damping per second.</summary>
    public float drag;

    private Particle[] _particles = new Particle[256];
    private int _count;
    private float _emitDebt;
    private bool _playing;
    private float _playTime;
    private bool _awoken;
    private uint _seed = 0x9E3779B9u;
    private Bounds _bounds;

    /// <summary>Most particles alive at once; raising it reallocates once.</summary>
    public int maxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _count = Math.Min(_count, n);
        }
    }

    public int particleCount => _count;
    public bool isPlaying => _playing;
    public bool isEmitting => _playing && EffectiveRate > 0;

    /// <summary>Particles per second emitted while playing: the rate times its multiplier, 0 with emission off.</summary>
    public float EffectiveRate => emissionEnabled && float.IsFinite(rateMultiplier) ? MathF.Max(0f, emissionRate * rateMultiplier) : 0f;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override bool HasGeometry => _count > 0;

    public override Bounds bounds => _bounds;

    public void Play()
    {
        if (!_playing) _playTime = 0f;
        _playing = true;
        _awoken = true;
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with clear).</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Pause() => _playing = false;

    public void Clear() => _count = 0;

    /// <summary>Emits a burst of particles now (whether playing or not).</summary>
    public void Emit(int count)
    {
        var origin = simulationSpace == SimulationSpace.World ? Transform.Position : Vector3.Zero;
        var rot = simulationSpace == SimulationSpace.World ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, rot);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_awoken && playOnAwake) Play();
        _awoken = true;
    }

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by dt seconds: ages and removes, moves, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        // idle: no particle alive and none to make (pooled sparks, emitters for other grounds)
        if (_count == 0 && (!_playing || (EffectiveRate <= 0f && duration <= 0f)))
        {
            _emitDebt = 0f;
            return;
        }
        Vector3 g = new(0, -9.81f * gravityModifier * dt, 0);
        float damp = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + g) * damp;
            p.position += p.velocity * dt;
            i++;
        }
        if (_playing && duration > 0f)
        {
            _playTime += dt;
            if (_playTime >= duration && _count == 0) _playing = false;
        }
        float rate = EffectiveRate;
        if (_playing && rate > 0 && (duration <= 0f || _playTime < duration))
        {
            _emitDebt += rate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0)
            {
                var origin = simulationSpace == SimulationSpace.World ? Transform.Position : Vector3.Zero;
                var rot = simulationSpace == SimulationSpace.World ? Transform.Rotation : Quaternion.Identity;
                // spread the new ones over the step so a fast rate does not clump
                for (int k = 0; k < n && _count < _particles.Length; k++)
                {
                    Spawn(origin, rot);
                    ref var p = ref _particles[_count - 1];
                    float back = dt * (k + 0.5f) / n;
                    p.age = back;
                    p.position += p.velocity * back;
                }
            }
        }
        UpdateBounds();
    }

    private void Spawn(Vector3 origin, Quaternion rot)
    {
        float a = coneAngle * MathF.PI / 180f * MathF.Sqrt(Next01());
        float phi = Next01() * MathF.Tau;
        var dirLocal = new Vector3(MathF.Sin(a) * MathF.Cos(phi), MathF.Sin(a) * MathF.Sin(phi), MathF.Cos(a));
        var offLocal = Vector3.Zero;
        if (shapeRadius > 0)
        {
            float r = shapeRadius * MathF.Sqrt(Next01()), t = Next01() * MathF.Tau;
            offLocal = new Vector3(r * MathF.Cos(t), r * MathF.Sin(t), 0);
        }
        float speed = startSpeed * (1f + speedVariation * (Next01() * 2f - 1f));
        _particles[_count++] = new Particle
        {
            position = origin + Vector3.Transform(offLocal, rot),
            velocity = Vector3.Transform(dirLocal, rot) * speed,
            age = 0,
            lifetime = MathF.Max(0.01f, startLifetime),
            startSize = startSize,
            startColor = startColor,
        };
    }

    private float Next01()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }

    private void UpdateBounds()
    {
        if (_count == 0) { _bounds = new Bounds(Transform.Position, default); return; }
        Vector3 lo = _particles[0].position, hi = lo;
        for (int i = 1; i < _count; i++) { lo = Vector3.Min(lo, _particles[i].position); hi = Vector3.Max(hi, _particles[i].position); }
        float pad = MathF.Max(startSize, endSize);
        var b = new Bounds((lo + hi) * 0.5f, hi - lo + new Vector3(pad));
        _bounds = simulationSpace == SimulationSpace.World ? b : BoundsMath.Transform(b, Transform.LocalToWorld);
    }

    /// <summary>World position, size and colour of particle i at its current age.</summary>
    public void Evaluate(int i, out Vector3 worldPosition, out float size, out Color color)
    {
        ref var p = ref _particles[i];
        float t = p.age / p.lifetime;
        worldPosition = simulationSpace == SimulationSpace.World ? p.position : Vector3.Transform(p.position, Transform.LocalToWorld);
        size = p.startSize + (endSize - startSize) * t;
        color = Color.Lerp(p.startColor, endColor, t);
    }
}
