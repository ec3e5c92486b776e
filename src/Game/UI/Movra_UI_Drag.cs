using Game.Scene;
using Platform.Core;
using Platform.UI;

namespace Game.UI;

/// <summary>
/// A drag area for orbiting the player camera with a finger: shown only with the touch controls on;
/// while a drag lasts each move goes to the player camera.
/// </summary>
public class Movra_UI_Drag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool isPressing;

    protected override void OnCreate()
    {
        if (Movra_Settings.Instance?.mobileControllerEnabled != true) SceneObject.SetActive(false);
    }

    public void OnBeginDrag(PointerEventData pointer) => isPressing = true;

    public void OnDrag(PointerEventData pointer)
    {
        isPressing = true;
        var camera = Movra_SceneManager.Existing?.activePlayerCamera;
        if (camera != null) camera.OnDrag(pointer);
    }

    public void OnEndDrag(PointerEventData pointer) => isPressing = false;

    protected override void OnDisable() => isPressing = false;
}
