namespace Platform.UI;

/// <summary>Receives the PointerUp pointer event when on the hit object or one of its ancestors.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pointer);
}
