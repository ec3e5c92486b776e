using Platform.Maths;
using Platform.Rendering;

namespace Game.Population;

/// <summary>
/// The lit and dark lamp materials of the signal heads, shared by every head so lamps in the same
/// state draw together; a lamp switches by taking the lit or the dark one.
/// </summary>
public sealed class SignalLamps
{
    public SignalLamps()
    {
        GreenLit = Lit("Signal_GreenLit", new Color(0.25f, 1f, 0.45f));
        YellowLit = Lit("Signal_YellowLit", new Color(1f, 0.75f, 0.1f));
        RedLit = Lit("Signal_RedLit", new Color(1f, 0.12f, 0.08f));
        ArrowLit = Lit("Signal_ArrowLit", new Color(0.25f, 1f, 0.45f));
        GreenDark = Dark("Signal_GreenDark", new Color(0.05f, 0.16f, 0.08f));
        YellowDark = Dark("Signal_YellowDark", new Color(0.18f, 0.13f, 0.03f));
        RedDark = Dark("Signal_RedDark", new Color(0.18f, 0.04f, 0.03f));
        ArrowDark = Dark("Signal_ArrowDark", new Color(0.05f, 0.16f, 0.08f));
    }

    public Material GreenLit { get; }
    public Material YellowLit { get; }
    public Material RedLit { get; }
    public Material ArrowLit { get; }
    public Material GreenDark { get; }
    public Material YellowDark { get; }
    public Material RedDark { get; }
    public Material ArrowDark { get; }

    private static Material Lit(string name, Color glow)
    {
        var m = new Material(ShaderKind.Lit, name) { color = glow };
        m.SetColor(Material.EmissionColor, glow * 2.2f);
        m.EnableKeyword(Material.EmissionKeyword);
        return m;
    }

    private static Material Dark(string name, Color c) => new(ShaderKind.Lit, name) { color = c };
}
