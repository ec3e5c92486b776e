using Platform.Audio;
using Platform.Core;

namespace Tarvel;

/// <summary>A gear-change sound that picks one of several clips at random for each shift.</summary>
public sealed class ShiftingSoundRandom : ShiftingSound
{
    public List<AudioClip> shiftingSoundClips = [];

    protected override AudioClip? NextClip() => shiftingSoundClips.Count == 0 ? null : shiftingSoundClips[Rng.Range(0, shiftingSoundClips.Count)];
}
