namespace Game.AI;

/// <summary>One finished lap of a race: the car, which lap (from 1) and its time in seconds.</summary>
public readonly record struct RaceLap(string Car, int Lap, float Seconds);
