using Platform.Maths;

namespace Content.Figures;

/// <summary>
/// How one figure looks: its height in metres, its build (1 average, below slim, above broad), and the
/// colours of skin, hair and clothes. Short sleeves show the forearms' skin.
/// </summary>
public readonly record struct FigureLook(
    string Name,
    float Height,
    float Build,
    Color Skin,
    Color Hair,
    Color Shirt,
    Color Trousers,
    Color Shoes,
    bool ShortSleeves = false,
    bool LongHair = false);
