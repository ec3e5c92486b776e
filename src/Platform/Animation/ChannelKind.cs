namespace Platform.Animation;

/// <summary>What one animated channel writes; the first three match <see cref="TransformProperty"/>.</summary>
internal enum ChannelKind
{
    Position,
    Rotation,
    Scale,
    Field,
}
