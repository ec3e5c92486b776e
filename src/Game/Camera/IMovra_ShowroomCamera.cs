using Platform.UI;

namespace Game.Camera;

/// <summary>What the touch drag area needs of the showroom camera: it turns with drags.</summary>
public interface IMovra_ShowroomCamera
{
    void OnDrag(PointerEventData pointerData);
}
