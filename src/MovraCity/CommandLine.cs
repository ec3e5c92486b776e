using System.Globalization;

namespace MovraCity;

/// <summary>The executable's options, parsed from its arguments.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public bool ListScenes { get; private set; }
    public bool Help { get; private set; }
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Flags { get; } = new(StringComparer.Ordinal);

    /// <summary>Parses; returns null and an error message for bad input.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": cl.Headless = true; break;
                case "--fullscreen": cl.Fullscreen = true; break;
                case "--list-scenes": cl.ListScenes = true; break;
                case "-h" or "--help": cl.Help = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0)
                    { error = "--frames needs a non-negative whole number"; return null; }
                    cl.Frames = f;
                    break;
                case "--width" or "--height":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int px) || px < 64 || px > 16384)
                    { error = $"{a} needs a size in pixels (64..16384)"; return null; }
                    if (a == "--width") cl.Width = px; else cl.Height = px;
                    break;
                case "--scene":
                    cl.Scene = Next();
                    if (string.IsNullOrWhiteSpace(cl.Scene)) { error = "--scene needs a name"; return null; }
                    break;
                case "--screenshot":
                    cl.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(cl.Screenshot)) { error = "--screenshot needs a file"; return null; }
                    break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        cl.Extra[a] = args[++i];
                    else if (a.StartsWith("--", StringComparison.Ordinal))
                        cl.Flags.Add(a);
                    else { error = $"unexpected argument '{a}'"; return null; }
                    break;
            }
        }
        return cl;
    }

    public const string Usage = """
        usage: MovraCity [options]
          --headless            run without a window (with --frames)
          --frames N            exit after N frames
          --scene NAME          start in this scene
          --screenshot FILE     write a PNG after the last frame
          --width W --height H  window size (default 1280x720)
          --fullscreen          start full screen
          --list-scenes         print the scene names and exit
          --view N              demo scenes: start from camera position N (0 to 3)
          --no-shadows          draw without the sun's shadow map (faster on software GL)
          --no-msaa             draw without multisampling (faster on software GL)
          --frame-stats         print the median frame cost by phase at the end
          --telemetry FILE      one JSON line per physics step of the player's car
          --city-stats FILE     one JSON line per simulated second of the city's traffic
          --input-script FILE   drive a car from a JSON timeline (with --telemetry, --headless)
          --list-cars           print the car names and exit
          --list-sounds         print the sound names and exit
          --render-sound NAME FILE   write one sound to a WAV file
          --play-sound NAME SECONDS  play one sound on the audio device
        """;
}
