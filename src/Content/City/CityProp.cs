using System.Numerics;

namespace Content.City;

/// <summary>A placed prop (street light, tree, parked car): ground position and yaw in degrees.</summary>
public readonly record struct CityProp(Vector3 Position, float Yaw, int Variant = 0);
