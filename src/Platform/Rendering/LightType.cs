/*
 * Names the light kinds; Spot is the zero value, though a new Light starts as Point.
 */
namespace Platform.Rendering;

public enum LightType
{
    Spot,
    Directional,
    Point,
}
