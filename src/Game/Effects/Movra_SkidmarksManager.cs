using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;

namespace Game.Effects;

/// <summary>Scene-wide skid marks: one ribbon per ground kind; wheels add sections, the API clears them.</summary>
public class Movra_SkidmarksManager : Movra_Singleton<Movra_SkidmarksManager>
{
    public Movra_Skidmarks?[] skidmarks = [];
    public int[] skidmarksIndexes = [];
    /// <summary>The ground of the last section added (informational: each strip keeps to its own ribbon).</summary>
    public int _lastGroundIndex;

    protected override void OnCreate()
    {
        var grounds = Movra_GroundMaterials.Instance.frictions;
        skidmarks = new Movra_Skidmarks?[grounds.Length];
        skidmarksIndexes = new int[grounds.Length];
        for (int i = 0; i < grounds.Length; i++)
        {
            skidmarksIndexes[i] = -1;
            var name = grounds[i].skidmark;
            if (string.IsNullOrEmpty(name) || !Templates.Exists(name)) continue;
            var o = Templates.Instantiate(name, Vector3.Zero, Quaternion.Identity, Transform);
            if (o == null) continue;
            o.Name = o.Name + "_" + (grounds[i].groundMaterial?.Name ?? i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            skidmarks[i] = o.GetComponent<Movra_Skidmarks>();
        }
    }

    /// <summary>
    /// Adds a section to the ribbon of the ground; a strip whose last section lies on another ribbon
    /// starts anew there. Returns the section's index, or -1 when nothing was added.
    /// </summary>
    public virtual int AddSkidMark(Vector3 position, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex)
    {
        if ((uint)groundIndex >= (uint)skidmarks.Length || skidmarks[groundIndex] is not { } ribbon || ribbon == null) return -1;
        _lastGroundIndex = groundIndex;
        int index = ribbon.AddSkidMark(position, normal, intensity, width, lastIndex);
        if (index >= 0) skidmarksIndexes[groundIndex] = index;
        return index;
    }

    public virtual void CleanSkidmarks()
    {
        foreach (var s in skidmarks)
            if (s != null) s.Clean();
    }

    public virtual void CleanSkidmarks(int index)
    {
        if ((uint)index < (uint)skidmarks.Length && skidmarks[index] is { } s && s != null) s.Clean();
    }
}
