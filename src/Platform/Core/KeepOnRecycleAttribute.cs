namespace Platform.Core;

/// <summary>
/// Marks a component field that a pooled object keeps from one life to the next instead of taking
/// its template's value again: a buffer or a cache of the object's own parts that stays valid for
/// every life (so taking an object from its pool allocates nothing).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnRecycleAttribute : Attribute
{
}
