using Game.Camera;
using Platform.Core;
using Platform.UI;

namespace Game.Input;

/// <summary>A touch area whose drags turn the showroom camera, when the scene has one.</summary>
public class Movra_UI_MobileDrag : Component, IDragHandler, IEndDragHandler
{
    public IMovra_ShowroomCamera? showroomCamera;

    protected override void OnCreate() => showroomCamera = FindObjectOfType<IMovra_ShowroomCamera>(includeInactive: true);

    public void OnDrag(PointerEventData pointer)
    {
        var camera = showroomCamera;
        if (camera is null || (camera is EngineObject o && o == null)) return;
        camera.OnDrag(pointer);
    }

    public void OnEndDrag(PointerEventData pointer) { }
}
