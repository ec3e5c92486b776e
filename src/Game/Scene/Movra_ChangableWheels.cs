using Platform.Assets;

namespace Game.Scene;

/// <summary>The wheel models offered by the wheel upgrade, loaded once by name.</summary>
public sealed class Movra_ChangableWheels : Asset
{
    public const string ResourceName = "Movra_ChangableWheels";
    private static readonly object _lock = new();
    private static Movra_ChangableWheels? _instance;

    public ChangableWheels[] wheels = [];

    public static Movra_ChangableWheels? Instance
    {
        get
        {
            lock (_lock) return _instance ??= AssetLibrary.Load<Movra_ChangableWheels>(ResourceName);
        }
    }
}
