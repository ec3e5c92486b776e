using System.Numerics;
using Platform.Core;

namespace Game.Shell;

/// <summary>Turns its object each physics step by the given degrees per second, about its own axes or the world's.</summary>
public class RotateGameObject : Component
{
    public float rot_speed_x;
    public float rot_speed_y;
    public float rot_speed_z;
    public bool local;

    protected override void OnStep()
    {
        float dt = Time.FixedDeltaTime;
        var euler = new Vector3(rot_speed_x, rot_speed_y, rot_speed_z) * dt;
        Transform.Rotate(euler, local ? Space.Self : Space.World);
    }
}
