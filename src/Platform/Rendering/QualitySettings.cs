using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// An engine's rendering quality that can change while the game runs: whether the sun casts
/// shadows at all. A scene's own light flags still decide which lights cast them.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>Off: no shadow map is drawn, whatever the sun's flag says.</summary>
    public bool shadows = true;

    /// <summary>The current engine's quality settings.</summary>
    public static QualitySettings Current => Engine.Current.Owned.GetOrAdd(static () => new QualitySettings());
}
