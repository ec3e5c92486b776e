/*
 * Names the fog falloff choices; Linear is the zero value.
 */
namespace Platform.Rendering;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}
