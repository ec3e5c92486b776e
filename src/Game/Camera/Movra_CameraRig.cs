using Platform.Audio;
using Platform.Core;
using RenderCamera = Platform.Rendering.Camera;

namespace Game.Camera;

/// <summary>Builds the player camera rig: the view root, its "Pivot" and the main rendering camera, which is also where the player hears from.</summary>
public static class Movra_CameraRig
{
    public static Movra_Camera Create(string name = "Movra_Camera")
    {
        var root = new SceneObject(name);
        var pivot = new SceneObject("Pivot", root.Transform);
        var view = new SceneObject("Camera", pivot.Transform) { Tag = RenderCamera.MainCameraTag };
        var camera = view.AddComponent<RenderCamera>();
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 2000f;
        view.AddComponent<AudioListener>();
        return root.AddComponent<Movra_Camera>();
    }
}
