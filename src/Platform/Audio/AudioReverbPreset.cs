namespace Platform.Audio;

/// <summary>Room presets of the reverb zone; <see cref="User"/> means the zone's own values.</summary>
public enum AudioReverbPreset
{
    Off = 0,
    Generic,
    PaddedCell,
    Room,
    Bathroom,
    Livingroom,
    Stoneroom,
    Auditorium,
    Concerthall,
    Cave,
    Arena,
    Hangar,
    CarpetedHallway,
    Hallway,
    StoneCorridor,
    Alley,
    Forest,
    City,
    Mountains,
    Quarry,
    Plain,
    ParkingLot,
    SewerPipe,
    Tunnel,
    Underpass,
    Underwater,
    User,
}
