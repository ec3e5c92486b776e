using System.Numerics;

namespace Content.City;

/// <summary>
/// One driving lane of a road segment: its centre line from where cars enter it to where they
/// leave it (so the direction of travel is <see cref="Start"/> to <see cref="End"/>).
/// </summary>
public sealed class CityLane
{
    public CityLane(int roadId, int index, bool forward, Vector3 start, Vector3 end, float width)
    {
        RoadId = roadId;
        Index = index;
        Forward = forward;
        Start = start;
        End = end;
        Width = width;
    }

    public int RoadId { get; }

    /// <summary>0 is the lane next to the centre line; higher indices lie further right of travel.</summary>
    public int Index { get; }

    /// <summary>True when the lane runs from the road's start junction to its end junction.</summary>
    public bool Forward { get; }

    public Vector3 Start { get; }
    public Vector3 End { get; }
    public float Width { get; }

    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}
