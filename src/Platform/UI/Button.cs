using Platform.Core;

namespace Platform.UI;

/// <summary>A push button: clicked by a pointer released over it or by the confirm key while selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public AuthoredEvent<Button> OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.IsPrimary && IsInteractable()) OnClick.Invoke(this);
    }

    public void OnSubmit()
    {
        if (IsInteractable()) OnClick.Invoke(this);
    }
}
