namespace Platform.Audio;

/// <summary>When a source's velocity (for Doppler) is measured from its motion.</summary>
public enum AudioVelocityUpdateMode
{
    /// <summary>Per frame (this engine measures motion from the transform each frame).</summary>
    Auto = 0,
    /// <summary>Per physics step: for sources moved by the physics step.</summary>
    Fixed = 1,
    /// <summary>Per rendered frame.</summary>
    Dynamic = 2,
}
