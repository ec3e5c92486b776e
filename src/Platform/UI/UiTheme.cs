/*
 * Holds the colours, font size, state tints and sprites that widget builders read. Default looks
 * the theme up through the current engine on each access, so a change made through it lasts only
 * while an engine is current; without one, the changed object is dropped and the next access
 * starts again from these values. Sprites are generated on first read and kept in private fields,
 * so one theme hands out the same instance each time.
 */
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>Colours and generated sprites the builders give new widgets.</summary>
public sealed class UiTheme
{
    /// <summary>The current engine's theme (one per engine, so a change stays in its engine); a fresh one without an engine.</summary>
    public static UiTheme Default => Engine.TryCurrent?.Owned.Get<UiTheme>() ?? new UiTheme();

    public Color PanelBackground = new(0.09f, 0.11f, 0.15f, 0.92f);
    public Color WidgetBackground = new(0.20f, 0.24f, 0.31f, 1f);
    public Color ListBackground = new(0.13f, 0.16f, 0.21f, 0.98f);
    public Color ItemBackground = new(0.17f, 0.20f, 0.26f, 1f);
    public Color ItemSelected = new(0.22f, 0.30f, 0.42f, 1f);
    public Color Accent = new(0.22f, 0.62f, 1f, 1f);
    public Color TextColor = new(0.93f, 0.95f, 0.98f, 1f);
    public Color MutedText = new(0.62f, 0.67f, 0.75f, 1f);
    public Color HandleColor = new(0.96f, 0.97f, 1f, 1f);

    public int FontSize = 24;

    /// <summary>
    /// Highlighted and Selected exceed 1 to stand out from the white Normal; clamped to 0..1 they
    /// would become plain white too.
    /// </summary>
    public ColorTints ButtonTints = new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.18f, 1.18f, 1.22f),
        Pressed = new Color(0.75f, 0.78f, 0.85f),
        Selected = new Color(1.12f, 1.12f, 1.2f),
        Disabled = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        FadeDuration = 0.08f,
    };

    /// <summary>
    /// Highlighted items move further from white than buttons do (1.3 against 1.18) and fade faster
    /// (0.05 against 0.08).
    /// </summary>
    public ColorTints ItemTints = new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.3f, 1.3f, 1.35f),
        Pressed = new Color(0.8f, 0.8f, 0.85f),
        Selected = new Color(1.25f, 1.25f, 1.35f),
        Disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
        FadeDuration = 0.05f,
    };

    /// <summary>Colour of the frame around the selected widget.</summary>
    public Color FocusColor = new(0.55f, 0.78f, 1f, 1f);

    private Sprite? _outline;

    public Sprite FocusSprite => _outline ??= SpriteFactory.RoundedOutline(12, 3);

    private Sprite? _panel, _circle, _ring, _hueRing, _fade, _darken;

    public Sprite PanelSprite => _panel ??= SpriteFactory.RoundedRect(10);
    public Sprite CircleSprite => _circle ??= SpriteFactory.Circle(64);
    public Sprite RingSprite => _ring ??= SpriteFactory.Ring(48, 6);
    public Sprite HueRingSprite => _hueRing ??= SpriteFactory.HueRing(256, 28);
    public Sprite FadeSprite => _fade ??= SpriteFactory.HorizontalFade();
    public Sprite DarkenSprite => _darken ??= SpriteFactory.VerticalDarken();
}
