namespace Platform.UI;

/// <summary>Receives the BeginDrag pointer event when on the hit object or one of its ancestors.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pointer);
}
