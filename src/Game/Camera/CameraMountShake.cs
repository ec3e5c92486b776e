using System.Collections;
using Platform.Core;
using Platform.Physics;

namespace Game.Camera;

/// <summary>The mounts' anti-jitter: interpolation off for one physics step, then on again.</summary>
internal static class CameraMountShake
{
    public static IEnumerator FixShake(Rigidbody? body)
    {
        if (body == null) yield break;
        yield return Wait.ForStep;
        if (body == null) yield break;
        body.interpolation = RigidbodyInterpolation.None;
        yield return Wait.ForStep;
        if (body == null) yield break;
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }
}
