/*
 * Keeps no state of its own: each read or write goes to the sky of whichever render world is
 * current at that moment.
 */
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>The active scene's sky, ambient light and fog (a facade over <see cref="RenderWorld.Sky"/>).</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up on every access rather than cached, so a change of current world takes effect at
    /// the next call.
    /// </summary>
    private static SkySettings S => RenderWorld.Current.Sky;

    /// <summary>
    /// The material is stored before the refresh, so the refresh runs with the new sky in place;
    /// the other setters here do not trigger one.
    /// </summary>
    public static Material? skybox { get => S.skyMaterial; set { S.skyMaterial = value; S.RefreshEnvironment(); } }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    /// <summary>
    /// RenderView.FindSun uses this light only while it is enabled and directional; otherwise, or
    /// when null, it picks the brightest enabled directional light.
    /// </summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }

    /// <summary>Refreshes the environment lighting after a sky change.</summary>
    public static void RefreshEnvironment() => S.RefreshEnvironment();
}
