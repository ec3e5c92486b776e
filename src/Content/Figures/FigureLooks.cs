/*
 * Holds the fixed table of looks from which Figures builds its people. Figures picks a crowd look
 * by list position, wrapping an index out of range, and puts a prefix before its Name to get the
 * template name. Names must therefore stay unique within a list, as a template name already
 * registered is skipped, and reordering a list changes which look a variant number gives. Static
 * initialisers run from top to bottom, so the colours must stay above the lists and looks that
 * copy them; moved below, they would still hold default values when read.
 */
using Platform.Maths;

namespace Content.Figures;

/// <summary>The figures' looks: pedestrians, the standing crowds, riders and drivers.</summary>
public static class FigureLooks
{
    /// <summary>
    /// Shared by several looks, so a change here recolours them together: this tone is worn by
    /// Commuter, Shopper, Fan, Fan6, Cyclist and Driver.
    /// </summary>
    private static readonly Color SkinLight = new(0.93f, 0.76f, 0.64f);
    private static readonly Color SkinFair = new(0.98f, 0.84f, 0.74f);
    private static readonly Color SkinTan = new(0.78f, 0.57f, 0.42f);
    private static readonly Color SkinBrown = new(0.55f, 0.37f, 0.26f);
    private static readonly Color SkinDark = new(0.36f, 0.24f, 0.17f);

    private static readonly Color HairBlack = new(0.08f, 0.07f, 0.07f);
    private static readonly Color HairBrown = new(0.32f, 0.2f, 0.11f);
    private static readonly Color HairBlond = new(0.86f, 0.72f, 0.42f);
    private static readonly Color HairGrey = new(0.66f, 0.66f, 0.64f);
    private static readonly Color HairRed = new(0.62f, 0.27f, 0.12f);

    /// <summary>
    /// Trouser and shoe colours used by more than one look; shirts, and trousers worn by a single
    /// look, are written in the look itself.
    /// </summary>
    private static readonly Color Denim = new(0.2f, 0.29f, 0.46f);
    private static readonly Color Charcoal = new(0.2f, 0.2f, 0.23f);
    private static readonly Color Khaki = new(0.66f, 0.58f, 0.42f);
    private static readonly Color ShoeDark = new(0.1f, 0.09f, 0.09f);
    private static readonly Color ShoeWhite = new(0.9f, 0.9f, 0.88f);
    private static readonly Color ShoeBrown = new(0.35f, 0.22f, 0.13f);

    /// <summary>Pedestrians: six builds, heights and outfits.</summary>
    public static IReadOnlyList<FigureLook> Pedestrians { get; } =
    [
        new("Commuter", 1.80f, 1.00f, SkinLight, HairBrown, new Color(0.25f, 0.42f, 0.7f), Charcoal, ShoeDark),
        new("Student", 1.66f, 0.88f, SkinTan, HairBlack, new Color(0.86f, 0.3f, 0.28f), Denim, ShoeWhite, ShortSleeves: true, LongHair: true),
        new("Builder", 1.86f, 1.25f, SkinBrown, HairBlack, new Color(0.95f, 0.62f, 0.12f), new Color(0.3f, 0.3f, 0.28f), ShoeBrown, ShortSleeves: true),
        new("Retiree", 1.70f, 1.10f, SkinFair, HairGrey, new Color(0.58f, 0.6f, 0.5f), Khaki, ShoeBrown),
        new("Jogger", 1.74f, 0.92f, SkinDark, HairBlack, new Color(0.2f, 0.68f, 0.5f), new Color(0.12f, 0.12f, 0.16f), ShoeWhite, ShortSleeves: true),
        new("Shopper", 1.62f, 1.0f, SkinLight, HairRed, new Color(0.62f, 0.3f, 0.62f), new Color(0.28f, 0.24f, 0.36f), ShoeDark, LongHair: true),
        new("Clerk", 1.77f, 0.95f, SkinTan, HairBrown, new Color(0.92f, 0.92f, 0.9f), new Color(0.18f, 0.2f, 0.3f), ShoeDark),
        new("Tourist", 1.72f, 1.15f, SkinFair, HairBlond, new Color(0.95f, 0.85f, 0.3f), Khaki, ShoeWhite, ShortSleeves: true),
    ];

    /// <summary>People of the standing crowds.</summary>
    public static IReadOnlyList<FigureLook> Standing { get; } =
    [
        new("Fan", 1.76f, 1.05f, SkinLight, HairBlond, new Color(0.8f, 0.16f, 0.2f), Denim, ShoeWhite, ShortSleeves: true),
        new("Fan2", 1.64f, 0.9f, SkinBrown, HairBlack, new Color(0.16f, 0.5f, 0.82f), Charcoal, ShoeDark, LongHair: true),
        new("Fan3", 1.83f, 1.15f, SkinDark, HairBlack, new Color(0.95f, 0.95f, 0.95f), Khaki, ShoeBrown, ShortSleeves: true),
        new("Fan4", 1.70f, 0.95f, SkinTan, HairRed, new Color(0.3f, 0.62f, 0.3f), Denim, ShoeWhite),
        new("Fan5", 1.68f, 1.2f, SkinFair, HairGrey, new Color(0.45f, 0.3f, 0.6f), new Color(0.25f, 0.25f, 0.25f), ShoeDark),
        new("Fan6", 1.79f, 1.0f, SkinLight, HairBrown, new Color(0.96f, 0.55f, 0.2f), Denim, ShoeBrown, ShortSleeves: true),
    ];

    /// <summary>
    /// Height and Build shape only the figure: CreateCyclist passes a fixed mass of 95 and a box
    /// 1.75 high, so a taller rider needs that box changed too.
    /// </summary>
    public static readonly FigureLook Cyclist =
        new("Cyclist", 1.76f, 0.95f, SkinLight, HairBrown, new Color(0.95f, 0.8f, 0.15f), new Color(0.1f, 0.1f, 0.12f), ShoeDark, ShortSleeves: true);

    /// <summary>
    /// A Build of 1 leaves widths unscaled: the shoulder half-width is 0.105 × 1.72 × (0.8 + 0.2),
    /// about 0.18 m.
    /// </summary>
    public static readonly FigureLook ScooterRider =
        new("ScooterRider", 1.72f, 1.0f, SkinTan, HairBlack, new Color(0.25f, 0.75f, 0.8f), Denim, ShoeWhite);

    /// <summary>
    /// AddDriver gives the figure no rigid body, so Build adds no mass here, whereas a pedestrian
    /// weighs 70 × Build.
    /// </summary>
    public static readonly FigureLook Driver =
        new("Driver", 1.78f, 1.05f, SkinLight, HairBrown, new Color(0.85f, 0.15f, 0.15f), Charcoal, ShoeDark);
}
