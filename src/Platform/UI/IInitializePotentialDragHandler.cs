namespace Platform.UI;

/// <summary>Receives the InitializePotentialDrag pointer event when on the hit object or one of its ancestors.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData pointer);
}
