using System.Numerics;

namespace Platform.Navigation;

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;
    /// <summary>Index of the polygon the point lies on, -1 when nothing was found.</summary>
    public int polygon;
    public bool hit;
}
