namespace Platform.Core;

/// <summary>
/// A component with state beyond its own fields to put right when its object is recycled by a
/// <see cref="ScenePool"/>. A pooled object lives every life like a fresh copy: returning it runs
/// OnDisable and OnDestroyed, taking it restores every field to its template's value (except those
/// marked <see cref="KeepOnRecycleAttribute"/>) and then runs OnCreate, OnEnable and OnStart again.
/// </summary>
public interface IRecyclable
{
    /// <summary>Called when the object goes back to its pool, after its life ended (OnDestroyed ran).</summary>
    void OnReturnedToPool() { }

    /// <summary>Called when the object is taken again, after its fields were restored and before OnCreate.</summary>
    void OnTakenFromPool() { }
}
