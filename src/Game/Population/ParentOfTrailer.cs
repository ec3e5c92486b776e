using Platform.Core;

namespace Game.Population;

/// <summary>On a trailer: the car towing it, so a look-ahead that hits the trailer sees the car.</summary>
public sealed class ParentOfTrailer : Component
{
    public SceneObject? par;

    public SceneObject? PAR
    {
        get => par != null ? par : null;
        set => par = value;
    }

    public void InitTag()
    {
        if (par != null) SceneObject.Tag = par.Tag;
    }
}
