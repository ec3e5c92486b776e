using System.Numerics;

namespace Game.Population;

/// <summary>
/// A line a turning car watches before it crosses oncoming traffic: it starts at the near edge of
/// the junction on an oncoming lane and runs back along it against the traffic. Road users on the
/// first <see cref="InsideLength"/> metres are inside the junction.
/// </summary>
public readonly record struct GiveWayRay(Vector3 Origin, Vector3 Direction, float Length, float InsideLength);
