namespace Game.Shell;

/// <summary>Where the player's key-binding file is written (an engine without one keeps changes in memory).</summary>
public sealed record KeyBindingsLocation(string Path);
