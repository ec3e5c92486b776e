namespace Platform.Audio;

/// <summary>A source of interleaved stereo float samples at the mixer's rate, read by an output device on its own thread.</summary>
public interface IAudioStream
{
    /// <summary>Fills the whole buffer (frames × 2 floats). Must not block, lock or allocate.</summary>
    void Read(Span<float> interleavedStereo);
}
