namespace Platform.UI;

/// <summary>Receives the Drag pointer event when on the hit object or one of its ancestors.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pointer);
}
