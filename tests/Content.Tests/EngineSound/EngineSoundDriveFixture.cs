using Content.Sounds;

namespace Content.Tests.EngineSound;

/// <summary>The scripted drive of every car, recorded once with the shift and crackle companions and once without.</summary>
public sealed class EngineSoundDriveFixture
{
    public readonly Dictionary<string, EngineSoundDrive.Result> Full = [];
    public readonly Dictionary<string, EngineSoundDrive.Result> LayersOnly = [];

    public EngineSoundDriveFixture()
    {
        foreach (var car in EngineSoundSet.Cars)
        {
            Full[car] = EngineSoundDrive.Run(car);
            LayersOnly[car] = EngineSoundDrive.Run(car, companions: false);
        }
    }
}
