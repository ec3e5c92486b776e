using Game.Population;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;

namespace Tarvel;

/// <summary>
/// Drives a traffic car's engine sound from its road speed and pedal: the traffic model has no engine, so
/// the RPM climbs through five even gears of <see cref="gearSpan"/> km/h each and drops back on every change.
/// The voice stays asleep while the scene has no listener.
/// </summary>
public sealed class TrafficEngineSound : Component
{
    public Aurex? aurex;
    public CarMove? carMove;
    public float idleRPM = 800f;
    public float gearSpan = 28f;
    public int gears = 5;

    /// <summary>The RPM the engine would turn at this speed (km/h) between idle and the engine's limit.</summary>
    public float RpmAt(float kmh, float maxRPM)
    {
        float s = Math.Max(0f, kmh);
        if (s < 3f) return idleRPM;
        int gear = Math.Min(gears - 1, (int)(s / gearSpan));
        float within = Math.Clamp((s - gear * gearSpan) / gearSpan, 0f, 1f);
        float low = idleRPM + (maxRPM - idleRPM) * 0.3f, high = idleRPM + (maxRPM - idleRPM) * 0.75f;
        return low + (high - low) * within;
    }

    protected override void OnStart()
    {
        aurex ??= GetComponentInChildren<Aurex>(true);
        carMove ??= GetComponentInParent<CarMove>();
    }

    protected override void OnFrame()
    {
        if (aurex is null || carMove is null) return;
        // the voice wakes once there is someone to hear it (it measures its distance to the listener)
        if (!aurex.SceneObject.ActiveSelf)
        {
            if (Time.FrameCount % 30 != 1) return;
            aurex.audioListener ??= Camera.main?.GetComponent<AudioListener>() ?? AudioListener.active;
            if (aurex.audioListener is null) return;
            aurex.SceneObject.SetActive(true);
        }
        float kmh = carMove.CurrentSpeed / CarMove.MphPerMetrePerSecond * 3.6f;
        aurex.engineCurrentRPM = RpmAt(kmh, aurex.maxRPMLimit);
        aurex.gasPedalPressing = carMove.AccelInput > 0.05f;
        aurex.carCurrentSpeed = kmh;
    }
}
