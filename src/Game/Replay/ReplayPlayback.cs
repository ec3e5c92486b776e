using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;

namespace Game.Replay;

/// <summary>
/// Plays a replay from disk in the running scene as the player's car: the player's own car when it is
/// the recorded one, else a fresh car of the recorded kind in its place (the player's car when that
/// kind is not known). File playback follows the recorded pose, so it matches on any car.
/// </summary>
public static class ReplayPlayback
{
    /// <summary>Starts the playback; returns the car that plays it, or null (logged) when none can.</summary>
    public static Movra_CarController? Start(ReplayData data)
    {
        var manager = Movra_SceneManager.Instance;
        var player = manager.activePlayerVehicle;
        var car = player;
        if (player == null || Movra_Recorder.TemplateName(player.SceneObject.Name) != data.Header.Car)
        {
            var template = Templates.Get(data.Header.Car)?.GetComponent<Movra_CarController>();
            if (template != null)
            {
                var start = data.Clip.transforms.Length > 0 ? data.Clip.transforms[0] : new VehicleTransform(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
                if (player != null)
                {
                    Movra.DeRegisterPlayerVehicle();
                    player.SceneObject.SetActive(false);
                    SceneObject.Destroy(player.SceneObject);
                }
                car = Movra.SpawnMovra(template, start.position, start.rotation, true, true, true);
            }
        }
        if (car == null)
        {
            Log.Warning($"Replay '{Platform.Storage.Echo.Short(data.Header.RecordName)}' has no car to play on.");
            return null;
        }
        var recorder = car.OtherAddonsManager?.Recorder;
        if (recorder == null)
        {
            Log.Warning($"Car {car.SceneObject.Name} has no recorder; the replay cannot play.");
            return null;
        }
        recorder.followRecordedPose = true;
        if (recorder.mode != RecorderMode.Neutral) recorder.Stop();
        recorder.Play(data.Clip);
        return car;
    }
}
