namespace Platform.Animation;

/// <summary>What an animated field does past its curve's last key.</summary>
public enum FieldWrapMode
{
    /// <summary>Holds the last value and stops.</summary>
    Once,
    /// <summary>Starts again from the first key.</summary>
    Loop,
    /// <summary>Runs back to the first key, then forward again.</summary>
    PingPong,
}
