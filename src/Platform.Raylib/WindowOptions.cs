namespace Platform.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Movra City";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool Fullscreen { get; init; }
    /// <summary>Frames per second to aim for; 0 runs unpaced. The game's Time.TargetFrameRate overrides it once set.</summary>
    public int TargetFrameRate { get; init; } = 60;
    public bool VSync { get; init; }
    /// <summary>4x multisampling (smooth edges; costly on software GL).</summary>
    public bool Msaa { get; init; } = true;
}
