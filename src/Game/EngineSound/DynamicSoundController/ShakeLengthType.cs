/*
 * Shake length per throttle press: the caller's value, or one draw.
 */
namespace Tarvel;

public enum ShakeLengthType { Fix = 0, Random = 1 }
