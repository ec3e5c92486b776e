using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Content.Scenes;

/// <summary>The shared look of the menu screens: a canvas, a title and a column or row of buttons.</summary>
public static class MenuScreens
{
    public static readonly Vector2 Reference = new(1280, 720);

    public static Canvas Canvas(string name) => UiBuilder.CreateCanvas(name, Reference, 0.5f, sortingOrder: 50);

    public static Text Title(Transform parent, string value, int size, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var text = UiBuilder.CreateText(parent, value, size, TextAnchor.MiddleCenter, Color.White, "Title");
        text.Bold = true;
        text.Rect.Place(anchor, position, box);
        return text;
    }

    public static Button Button(Transform parent, string label, Vector2 anchor, Vector2 position, Action action, float width = 220)
    {
        var b = UiBuilder.CreateButton(parent, label, name: label);
        b.Rect.Place(anchor, position, new Vector2(width, 52));
        b.OnClick.AddListener(_ => action());
        return b;
    }

    /// <summary>Selects the button for keyboard and gamepad, and routes Escape or the pad's back button.</summary>
    public static void Focus(Button first, Action? cancel)
    {
        var ui = UiSystem.Find(first.SceneObject);
        if (ui is null) return;
        ui.FirstSelected = first;
        ui.SetSelected(first);
        if (cancel is not null) first.SceneObject.AddComponent<CancelRoute>().action = cancel;
    }
}
