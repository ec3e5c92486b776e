namespace Platform.Rendering;

/// <summary>A run of queued draw items sharing mesh and material: one instanced draw, or one draw per item when short.</summary>
public readonly record struct DrawRun(int Start, int Count, float NearestDistanceSquared);
