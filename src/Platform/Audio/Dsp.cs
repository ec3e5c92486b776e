using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Platform.Audio;

/// <summary>Scalar helpers for the mixer's inner loops.</summary>
internal static class Dsp
{
    /// <summary>a · b + c, fused where the processor has it (shorter dependency chains in recursive filters).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Madd(float a, float b, float c) => Fma.IsSupported ? MathF.FusedMultiplyAdd(a, b, c) : a * b + c;
}
