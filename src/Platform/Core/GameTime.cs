namespace Platform.Core;

/// <summary>
/// The engine's clock. During a physics step, <see cref="DeltaTime"/> reads the fixed step and
/// <see cref="Time"/> the fixed time, so code reads the step it runs in.
/// </summary>
public sealed class GameTime
{
    private float _fixedDeltaTime = 0.02f;
    private float _timeScale = 1f;
    private float _frameDelta;
    private double _accumulator;

    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;

    /// <summary>Fixed physics step in seconds (default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 1e-5f && float.IsFinite(value) ? value : _fixedDeltaTime;
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }

    /// <summary>Largest scaled frame step the simulation advances by in one frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Desired frames per second; -1 leaves pacing to the back-end's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public double FrameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double Time => InFixedStep ? FixedTime : FrameTime;
    public double UnscaledTime { get; private set; }
    public double SceneLoadTime { get; private set; }
    public double TimeSinceSceneLoad => Time - SceneLoadTime;
    public long FrameCount { get; private set; }
    public int StepCount { get; private set; }
    public bool InFixedStep { get; private set; }

    /// <summary>Fraction of a fixed step that the frame time lies past the last step (render interpolation).</summary>
    public float StepInterpolation => _fixedDeltaTime > 0 ? (float)Math.Clamp(_accumulator / _fixedDeltaTime, 0, 1) : 0f;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        _frameDelta = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        SmoothDeltaTime += (unscaledDelta - SmoothDeltaTime) * 0.2f;
        FrameTime += _frameDelta;
        _accumulator += _frameDelta;
    }

    /// <summary>True while another fixed step fits in the accumulated time; enters step mode.</summary>
    internal bool TryBeginStep()
    {
        if (_accumulator + 1e-7 < _fixedDeltaTime) return false;
        _accumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndStep()
    {
        InFixedStep = false;
        StepCount++;
    }

    internal void EndFrame() => FrameCount++;

    internal void MarkSceneLoaded() => SceneLoadTime = FrameTime;
}
