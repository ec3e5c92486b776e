using Platform.Animation;
using Platform.Core;
using Platform.Rendering;

namespace Content.Figures;

/// <summary>
/// What all figures of one engine share: the vertex-coloured material, the part meshes of each look and
/// the animator controllers, so figures of a kind draw instanced and animate from one set of clips.
/// </summary>
public sealed class FigureKit
{
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);

    public FigureKit() => Surface = new Material(ShaderKind.Lit, "Figure_Surface");

    /// <summary>The current engine's kit.</summary>
    public static FigureKit Current => Engine.Current.Owned.Get<FigureKit>();

    public Material Surface { get; }

    public Mesh Mesh(string key, Func<Mesh> build)
    {
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = build();
            mesh.Name = key;
            _meshes[key] = mesh;
        }
        return mesh;
    }

    public AnimatorController Controller(string key, Func<AnimatorController> build)
    {
        if (!_controllers.TryGetValue(key, out var c))
        {
            c = build();
            _controllers[key] = c;
        }
        return c;
    }

    public int MeshCount => _meshes.Count;
}
