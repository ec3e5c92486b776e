using Platform.Core;

namespace Platform.Navigation;

/// <summary>Bakes the scene's navigation mesh when the scene starts and hands it to the engine's navigation.</summary>
public sealed class NavMeshSurface : Component
{
    public NavMeshBuildSettings settings = new();
    public bool bakeOnStart = true;

    /// <summary>The mesh of the last bake, or null.</summary>
    public NavMesh? navMesh { get; private set; }

    protected override void OnStart()
    {
        if (bakeOnStart) Bake();
    }

    public NavMesh? Bake()
    {
        var engine = SceneObject.Scene.Engine;
        if (engine is null) return null;
        navMesh = NavigationSystem.Ensure(engine).Bake(settings);
        return navMesh;
    }
}
