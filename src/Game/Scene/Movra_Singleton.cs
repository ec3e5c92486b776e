using Platform.Core;

namespace Game.Scene;

/// <summary>
/// Scene singleton: the active scene's live instance, else one found in that scene, else a new
/// object named after the type. Each scene keeps its own (in <see cref="Platform.Core.Scene.Owned"/>).
/// </summary>
public abstract class Movra_Singleton<T> : Component where T : Movra_Singleton<T>, new()
{
    public static T Instance
    {
        get
        {
            var scene = Platform.Core.Scene.DefaultTarget;
            var live = scene.Owned.Find<T>();
            if (live != null) return live;
            live = scene.FindObjectOfType<T>() ?? new SceneObject(typeof(T).Name, scene).AddComponent<T>();
            scene.Owned.Set(live);
            return live;
        }
    }

    /// <summary>The live instance without creating one.</summary>
    public static T? Existing
    {
        get
        {
            var live = Platform.Core.Scene.DefaultTarget.Owned.Find<T>();
            return live != null ? live : null;
        }
    }
}
