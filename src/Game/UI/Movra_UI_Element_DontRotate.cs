using System.Numerics;
using Platform.Core;

namespace Game.UI;

/// <summary>Keeps its object level in the world (no rotation) whatever its parents do, each frame.</summary>
public class Movra_UI_Element_DontRotate : Component
{
    protected override void OnFrame()
    {
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
    }
}
