using Game.Vehicle;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>One spoiler model; material slot <see cref="index"/> of its body renderer takes the body colour (−1: never painted).</summary>
public sealed class Movra_VehicleUpgrade_Spoiler : Movra_Component
{
    public MeshRenderer? bodyRenderer;
    public int index = -1;
    public string id = "_BaseColor";

    public void UpdatePaint(Color c)
    {
        if (index == -1) return;
        if (bodyRenderer == null)
        {
            Log.Error("Body renderer of this spoiler is not selected!");
            return;
        }
        bodyRenderer.SetOwnColor(index, id, c);
    }
}
