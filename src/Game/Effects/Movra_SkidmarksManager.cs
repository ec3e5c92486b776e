using System.Numerics;
using Game.Scene;

namespace Game.Effects;

/// <summary>Scene-wide skid mark store; wheels add segments, the API clears them.</summary>
public class Movra_SkidmarksManager : Movra_Singleton<Movra_SkidmarksManager>
{
    /// <summary>Adds a segment continuing <paramref name="lastIndex"/>; returns the new segment's index, -1 when none was made.</summary>
    public virtual int AddSkidMark(Vector3 position, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex) => -1;

    public virtual void CleanSkidmarks() { }

    public virtual void CleanSkidmarks(int index) { }
}
