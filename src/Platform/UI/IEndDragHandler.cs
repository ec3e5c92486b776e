namespace Platform.UI;

/// <summary>Receives the EndDrag pointer event when on the hit object or one of its ancestors.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pointer);
}
