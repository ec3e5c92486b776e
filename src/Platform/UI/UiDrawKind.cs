/*
 * Tells whether a command's First and Count index vertices or glyphs.
 */
namespace Platform.UI;

public enum UiDrawKind
{
    Triangles,
    Text,
}
