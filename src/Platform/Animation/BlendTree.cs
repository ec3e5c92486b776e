namespace Platform.Animation;

/// <summary>
/// A 1D blend of clips by a float parameter: each clip sits at a threshold, and a value between two
/// neighbouring thresholds mixes those two linearly (beyond the ends the end clip plays alone). The clips
/// run in step, at the tree's normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<AnimationClip> _clips = [];
    private readonly List<float> _thresholds = [];

    public BlendTree(string name, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Name = name;
        Parameter = parameter;
    }

    /// <summary>The float parameter that places the blend.</summary>
    public string Parameter { get; }
    public int Count => _clips.Count;
    public AnimationClip Clip(int index) => _clips[index];
    public float Threshold(int index) => _thresholds[index];

    /// <summary>Adds a clip at a threshold, kept in threshold order.</summary>
    public BlendTree Add(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = 0;
        while (i < _thresholds.Count && _thresholds[i] <= threshold) i++;
        _clips.Insert(i, clip);
        _thresholds.Insert(i, threshold);
        return this;
    }

    /// <summary>
    /// The two children that share the weight at this value and the second one's share (the first gets the
    /// rest); both indices are the same child at or beyond an end. -1 without children.
    /// </summary>
    public void Weights(float value, out int first, out int second, out float secondWeight)
    {
        int n = _clips.Count;
        secondWeight = 0f;
        if (n == 0) { first = second = -1; return; }
        if (!float.IsFinite(value) || value <= _thresholds[0]) { first = second = 0; return; }
        if (value >= _thresholds[n - 1]) { first = second = n - 1; return; }
        int i = 0;
        while (_thresholds[i + 1] < value) i++;
        first = i;
        second = i + 1;
        float span = _thresholds[i + 1] - _thresholds[i];
        secondWeight = span <= 0f ? 1f : (value - _thresholds[i]) / span;
    }

    /// <summary>Each child's weight at this value, written into weights (as long as <see cref="Count"/>).</summary>
    public void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        Weights(value, out int a, out int b, out float wb);
        if (a < 0) return;
        weights[a] += 1f - wb;
        weights[b] += wb;
    }

    /// <summary>The blend's length: the children's lengths mixed by their weights.</summary>
    public float Length(float value)
    {
        Weights(value, out int a, out int b, out float wb);
        if (a < 0) return 0f;
        return _clips[a].Length * (1f - wb) + _clips[b].Length * wb;
    }
}
