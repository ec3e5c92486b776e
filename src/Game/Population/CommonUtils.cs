using Platform.Core;

namespace Game.Population;

/// <summary>Random choice of template objects for populating lanes and crowds.</summary>
public static class CommonUtils
{
    /// <summary>
    /// <paramref name="numRequired"/> indices into <paramref name="peoplePrefabs"/>, every template used
    /// in turn so each appears equally often (within one), in shuffled order. The caller's array is
    /// shuffled as well.
    /// </summary>
    public static int[] GetRandomPrefabIndexes<T>(int numRequired, ref T[] peoplePrefabs, SceneRandom? random = null)
    {
        var list = new List<T>(peoplePrefabs);
        list.Shuffle(random);
        peoplePrefabs = [.. list];
        if (numRequired <= 0 || peoplePrefabs.Length == 0) return [];
        var result = new List<int>(numRequired);
        for (int i = 0; i < numRequired; i++) result.Add(i % peoplePrefabs.Length);
        result.Shuffle(random);
        return [.. result];
    }
}
