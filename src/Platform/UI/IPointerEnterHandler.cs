namespace Platform.UI;

/// <summary>Receives the PointerEnter pointer event when on the hit object or one of its ancestors.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData pointer);
}
