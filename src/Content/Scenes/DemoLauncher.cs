using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Input;

namespace Content.Scenes;

/// <summary>The demo's launcher: F (or its button) fires a projectile from the launcher's muzzle.</summary>
public sealed class DemoLauncher : Component
{
    public string projectile = DemoScene.ProjectileTemplate;
    public int Fired { get; private set; }

    protected override void OnFrame()
    {
        if (Platform.Input.Input.GetKeyDown(KeyCode.F)) Fire();
    }

    public void Fire()
    {
        if (Templates.Instantiate(projectile, Transform.Position + Transform.Up * 0.6f, Transform.Rotation) is not null) Fired++;
    }
}
