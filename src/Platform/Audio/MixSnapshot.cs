/*
 * Holds the data one mixer frame needs: emitter, group and listener parameters and reverb
 * settings, with the separate command type that travels through CommandQueue. The arrays are sized
 * once in the constructor and hold structs, so a snapshot can be refilled in place without
 * allocating.
 */
using System.Numerics;

namespace Platform.Audio;

/// <summary>Everything the mixer needs for one frame, written whole by the game thread and read by the audio thread.</summary>
internal sealed class MixSnapshot
{
    public long Sequence;
    public readonly EmitterParams[] Emitters;
    public int EmitterCount;
    public ListenerParams Listener;
    public ReverbProperties Reverb;
    public float ReverbWet;
    public readonly GroupParams[] Groups;
    public int GroupCount;
    public float SpeedOfSound = 343f;

    public MixSnapshot(int emitters, int groups)
    {
        Emitters = new EmitterParams[emitters];
        Groups = new GroupParams[groups];
        // Zeroed levels would mean 0 dB, which is full level, so a new snapshot starts from the
        // Off preset, whose -100 dB levels come out as gain 0 in RoomReverb.
        Reverb = ReverbPresets.Get(AudioReverbPreset.Off);
    }
}

internal struct EmitterParams
{
    public int Generation; // 0 = free slot
    public AudioClip? Clip;
    public int PlaySerial;
    public int SeekSerial;
    public double SeekSample;
    public AudioSource.PlayState State;
    public bool Loop;
    public float Volume, Pitch, SpatialBlend, MinDistance, MaxDistance, DopplerLevel, ReverbMix, PanStereo;
    public AudioRolloffMode Rolloff;
    public Vector3 Position, Velocity;
    public int Group;
    public bool LowPass, HighPass;
    public float LowPassCutoff, LowPassQ, HighPassCutoff, HighPassQ;
}

internal struct ListenerParams
{
    public Vector3 Position, Right, Up, Forward, Velocity;
}

internal struct GroupParams
{
    public int Parent;
    public float Volume, Low, Mid, High, LowPass, HighPass;
}

internal struct MixCommand
{
    public int Slot, Generation;
    public AudioClip? Clip; // null = stop this emitter's one-shots
    public float Volume;
}
