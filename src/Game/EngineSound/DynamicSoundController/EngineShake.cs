namespace Tarvel;

/// <summary>Whether a throttle press wobbles the simulated load: never, on a random share of presses, or always.</summary>
public enum EngineShake { Off = 0, Random = 1, AllwaysOn = 2 }
