namespace Tarvel;

/// <summary>How many RPM bands an engine sound drives (idle only, three, or seven).</summary>
public enum SoundLevels { Three = 0, Seven = 1, One = 2 }
