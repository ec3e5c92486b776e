using System.Numerics;
using Platform.Core;

namespace Content.Scenes;

/// <summary>Turns its object about +y at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 45f;

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.DeltaTime, Space.World);
}
