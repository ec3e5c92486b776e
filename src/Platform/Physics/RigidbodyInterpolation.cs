namespace Platform.Physics;

/// <summary>Whether the rendered pose of a body is blended between the last two physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
