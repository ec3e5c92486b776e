using Platform.Core;
using Platform.UI;

namespace Content.Scenes;

/// <summary>Runs an action when the menu's cancel (Escape, Backspace, the pad's back button) is not taken by a widget.</summary>
public sealed class CancelRoute : Component
{
    public Action? action;
    private UiSystem? _ui;
    private Action? _handler;

    protected override void OnEnable()
    {
        _ui = UiSystem.Find(SceneObject);
        _handler ??= () => action?.Invoke();
        if (_ui is not null) _ui.CancelRequested += _handler;
    }

    protected override void OnDisable()
    {
        if (_ui is not null && _handler is not null) _ui.CancelRequested -= _handler;
    }
}
