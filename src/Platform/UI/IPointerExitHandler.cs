namespace Platform.UI;

/// <summary>Receives the PointerExit pointer event when on the hit object or one of its ancestors.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData pointer);
}
