using Platform.Core;
using Platform.Rendering;

namespace Game.Population;

/// <summary>Shows a traffic car's brake lamps while it slows to a stop or stands, and only while the car is drawn.</summary>
public sealed class TrafficBrakeLights : Component
{
    public MeshRenderer? lamps;

    private CarAIController? _ai;

    protected override void OnStart() => _ai = GetComponent<CarAIController>();

    protected override void OnFrame()
    {
        if (lamps == null || _ai is null) return;
        bool on = _ai.Drawn && (_ai.tempStop || (_ai.moveBrake && _ai.curMoveSpeed > 0.5f * _ai.startSpeed + 0.5f));
        // the car switches all its meshes on when it is drawn again: put the lamps right after it
        if (lamps.enabled != on) lamps.enabled = on;
    }
}
