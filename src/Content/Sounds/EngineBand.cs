namespace Content.Sounds;

/// <summary>One RPM band of the engine loops: its name in clip names and the RPM its loops are made at.</summary>
public readonly record struct EngineBand(string Name, float Rpm);
