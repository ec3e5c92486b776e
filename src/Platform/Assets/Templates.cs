/*
 * Passes template calls to the current engine's store and holds nothing itself. Register only
 * records the builder; the first Get or Instantiate runs it.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Assets;

/// <summary>The current engine's templates (<see cref="Engine.Templates"/>).</summary>
public static class Templates
{
    public static void Register(string name, Func<SceneObject> build) => Engine.Current.Templates.Register(name, build);
    public static bool Exists(string name) => Engine.Current.Templates.Exists(name);
    public static IEnumerable<string> Names => Engine.Current.Templates.Names;
    /// <summary>
    /// Gives the shared root that later instances are copied from, so a change to it would show in
    /// them.
    /// </summary>
    public static SceneObject? Get(string name) => Engine.Current.Templates.Get(name);

    public static SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Engine.Current.Templates.Instantiate(name, position, rotation, parent);

    public static SceneObject? Instantiate(string name) => Engine.Current.Templates.Instantiate(name);
}
