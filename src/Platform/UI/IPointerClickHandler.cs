namespace Platform.UI;

/// <summary>Receives the PointerClick pointer event when on the hit object or one of its ancestors.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pointer);
}
