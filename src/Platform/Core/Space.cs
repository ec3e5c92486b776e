/*
 * Selects one of two reference frames, World or Self.
 */
namespace Platform.Core;

public enum Space
{
    /// <summary>
    /// Zero, so an unset Space field means World.
    /// </summary>
    World,
    Self,
}
