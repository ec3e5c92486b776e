using Platform.Core;

namespace Game.Population;

/// <summary>In-place shuffle of any indexable list.</summary>
public static class ShfuffleExtension
{
    /// <summary>Fisher-Yates from the end, drawing from the given generator (the active scene's when none).</summary>
    public static void Shuffle<T>(this IList<T> list, SceneRandom? random = null)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random?.Range(0, n) ?? Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
