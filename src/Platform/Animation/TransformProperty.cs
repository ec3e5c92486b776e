namespace Platform.Animation;

/// <summary>The part of a local transform a clip's curves drive.</summary>
public enum TransformProperty
{
    Position,
    Rotation,
    Scale,
}
