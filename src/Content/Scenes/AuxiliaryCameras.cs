using System.Numerics;
using Game.Camera;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;

namespace Content.Scenes;

/// <summary>
/// The roadside and cinematic cameras of a scene the player drives in, so the camera button cycles
/// through all six views: the cinematic view rides 1.6 m up looking slightly down, and its field of
/// view breathes between 30° and 45° on an eight-second loop.
/// </summary>
public static class AuxiliaryCameras
{
    public static void Add()
    {
        var roadside = Movra_FixedCamera.Instance;
        roadside.Transform.Position = new Vector3(6f, 2f, 30f);

        var cinematic = Movra_CinematicCamera.Instance;
        var pivot = new SceneObject("Pivot", cinematic.Transform);
        pivot.Transform.SetLocalPositionAndRotation(new Vector3(0f, 1.6f, 0f), Euler.ToQuaternion(6f, 0f, 0f));
        cinematic.pivot = pivot;

        var zoom = new SceneObject("FOV", cinematic.Transform);
        var fov = zoom.AddComponent<Movra_FOVForCinematicCamera>();
        zoom.AddComponent<FieldAnimation>().Add(fov, nameof(Movra_FOVForCinematicCamera.FOV),
            FieldAnimation.Keys((0f, 30f), (4f, 45f), (8f, 30f)), FieldWrapMode.Loop);
    }
}
