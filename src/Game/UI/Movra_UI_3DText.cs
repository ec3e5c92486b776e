using Platform.Core;

namespace Game.UI;

/// <summary>A label in the world that turns to face the way the main camera looks, each frame.</summary>
public class Movra_UI_3DText : Component
{
    protected override void OnFrame()
    {
        var main = Platform.Rendering.Camera.main;
        if (main != null) Transform.Rotation = main.Transform.Rotation;
    }
}
