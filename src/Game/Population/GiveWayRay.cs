using System.Numerics;

namespace Game.Population;

/// <summary>
/// A line a turning car watches before it crosses another lane: it runs back along an oncoming lane
/// (or a cycle lane) against its traffic. Road users on the first <see cref="InsideLength"/> metres
/// are inside the junction; farther ones count while they move. A line watching a cycle lane looks
/// for riders only (<see cref="RidersOnly"/>), so the cars turning ahead over it do not hold the car.
/// </summary>
public readonly record struct GiveWayRay(Vector3 Origin, Vector3 Direction, float Length, float InsideLength, bool RidersOnly = false);
