namespace Platform.UI;

/// <summary>Receives the PointerDown pointer event when on the hit object or one of its ancestors.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pointer);
}
