using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// What a scene has to draw: its enabled renderers, lights, flares and cameras (registered by the
/// components themselves when enabled) and its sky and environment settings.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<Renderer> _renderers = [];
    internal readonly List<Light> _lights = [];
    internal readonly List<Camera> _cameras = [];
    internal readonly List<LensFlare> _flares = [];

    /// <summary>The scene's render data (kept by the scene, made on first use).</summary>
    public static RenderWorld Of(Scene scene) => scene.Owned.GetOrAdd(static () => new RenderWorld());

    /// <summary>The world of the active scene (or of the scene being built).</summary>
    public static RenderWorld Current => Of(Scene.DefaultTarget);

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<LensFlare> Flares => _flares;

    /// <summary>Sky, ambient light and fog of this scene.</summary>
    public SkySettings Sky { get; } = new();

    /// <summary>Bumped when a static renderer joins or leaves (merged batches must be rebuilt).</summary>
    public int StaticVersion { get; internal set; }

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
