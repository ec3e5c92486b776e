/*
 * Shake wobble rate: the caller's value, or redrawn every call.
 */
namespace Tarvel;

public enum ShakeRateType { Fix = 0, Random = 1 }
