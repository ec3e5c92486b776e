namespace Tarvel;

/// <summary>How an engine-sound layer that is far or quiet stops costing.</summary>
public enum OptimiseAudioSources { Off = 0, PauseSlowly = 1, Destroy = 2, PauseFastly = 3 }
