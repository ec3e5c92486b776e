using System.Numerics;
using Platform.Core;

namespace Game.Population;

/// <summary>
/// A path whose road users stand spread a little off its ways (pedestrians, cyclists): one user per
/// minimal object length, each placed with a random side and along offset.
/// </summary>
public abstract class OffsetWalkPath : WalkPath
{
    public float randXPos = 0.1f, randZPos = 0.1f;

    protected override int CountFor(float length) => (int)MathF.Floor(length * Density / _minimalObjectLength);

    protected override Vector3 SideOffset(SceneRandom rng) => new(rng.Range(-randXPos, randXPos), 0f, rng.Range(-randZPos, randZPos));

    public override void CreateSpawnPoints() => CreateSpawnPointsWith(1f);

    public override void SpawnPeople() => PopulateOffsetUsers();

    public override SceneObject? SpawnOnePeople(int w, bool forward) => SpawnOffsetUser(w, forward, randXPos, randZPos);
}
