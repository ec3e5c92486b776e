namespace Platform.UI;

/// <summary>Receives the Scroll pointer event when on the hit object or one of its ancestors.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData pointer);
}
