using Platform.Assets;

namespace Game.Scene;

/// <summary>The wheel models offered by the wheel upgrade, loaded once by name.</summary>
public sealed class Movra_ChangableWheels : Asset
{
    public const string ResourceName = "Movra_ChangableWheels";

    public ChangableWheels[] wheels = [];

    /// <summary>The current engine's asset (loaded once per engine), or null when missing.</summary>
    public static Movra_ChangableWheels? Instance => AssetLibrary.Load<Movra_ChangableWheels>(ResourceName);
}
