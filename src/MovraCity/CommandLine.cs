/*
 * Turns the argument array into a checked set of options, or into one error message. Parse looks
 * each argument up in the Options table and stores it with its value in a private dictionary;
 * Validate then turns the frame and size texts into typed properties. Callers get either a
 * validated object or null, and read the other options through Has and Value. The usage text is
 * built from the same table.
 */
using System.Globalization;
using System.Text;
using Content.Scenes;
using Platform.Storage;

namespace MovraCity;

/// <summary>
/// The executable's options, parsed strictly from its arguments: an option not in
/// <see cref="Options"/>, or one missing its value, is refused. To add an option, add a row to the
/// table and read it with <see cref="Has"/> or <see cref="Value"/>.
/// </summary>
public sealed class CommandLine
{
    /// <summary>One option: its name, the name of its value (null for a switch) and its help text.</summary>
    public sealed record Option(string Name, string? ValueName, string Help);

    /// <summary>
    /// Must stay above Usage: static initializers run in textual order, and BuildUsage loops over
    /// this list while the class is being initialised. The help prints in this order.
    /// </summary>
    public static readonly IReadOnlyList<Option> Options =
    [
        new("--headless", null, "run without a window (with --frames)"),
        new("--frames", "N", "exit after N frames"),
        new("--scene", "NAME", "start in this scene (see --list-scenes)"),
        new("--screenshot", "FILE", "write a PNG after the last frame"),
        new("--width", "W", "window width in pixels (default 1280)"),
        new("--height", "H", "window height in pixels (default 720)"),
        new("--fullscreen", null, "start full screen"),
        new("--list-scenes", null, "print the scenes, playable ones first, and exit"),
        new("--view", "N", "demo scenes: start from camera position N (0 to 3)"),
        new("--no-shadows", null, "draw without the sun's shadow map (faster on software GL)"),
        new("--no-msaa", null, "draw without multisampling (faster on software GL)"),
        new("--no-culling", null, "draw every object, without frustum culling"),
        new("--frame-stats", null, "print the median frame cost by phase at the end"),
        new("--telemetry", "FILE", "one JSON line per physics step of the player's car"),
        new("--input-script", "FILE", "drive a car from a JSON timeline (with --telemetry, --headless)"),
        new("--race-stats", "FILE", "race scenes: one JSON line per finished lap and one per car at the end"),
        new("--list-cars", null, "print the car names and exit"),
        new("-h", null, "print this help and exit"),
        new("--help", null, "print this help and exit"),
    ];

    /// <summary>
    /// A key is present once its option was given, and a switch is stored with a null value. Value
    /// is thus null both for an absent option and for a given switch, so ask Has about switches.
    /// </summary>
    private readonly Dictionary<string, string?> _given = new(StringComparer.Ordinal);

    public bool Headless => Has("--headless");
    /// <summary>
    /// Null when not given, which leaves the limit to the caller; 0 is a valid value and differs
    /// from null.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Scene => Value("--scene");
    public string? Screenshot => Value("--screenshot");
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen => Has("--fullscreen");
    public bool ListScenes => Has("--list-scenes");
    /// <summary>
    /// The two spellings are separate keys, so giving both at once is not refused as a duplicate.
    /// </summary>
    public bool Help => Has("-h") || Has("--help");

    /// <summary>Whether the option was given.</summary>
    public bool Has(string option) => _given.ContainsKey(option);

    /// <summary>The option's value, or null when it was not given.</summary>
    public string? Value(string option) => _given.TryGetValue(option, out var v) ? v : null;

    /// <summary>Parses; returns null and an error message for bad input.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            var option = Find(a);
            if (option is null)
            {
                // The leading dash only picks the wording: "--frames=10" is an unknown option,
                // since a name and its value must be separate arguments, while a lone "10" is an
                // unexpected argument.
                error = a.StartsWith('-') ? $"unknown option '{Echo.Short(a)}'" : $"unexpected argument '{Echo.Short(a)}'";
                return null;
            }
            string? value = null;
            if (option.ValueName is not null)
            {
                // an option's value never starts with "--": that is the next option, and this one lacks its value
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    error = $"{a} needs {option.ValueName}";
                    return null;
                }
                // Steps past the value so the loop does not read it as an option: in "--frames 10
                // --headless", i goes from 0 to 1 here and the loop resumes at 2. A value with a
                // single dash, such as -5, gets this far and is left to Validate.
                value = args[++i];
            }
            if (!cl._given.TryAdd(a, value))
            {
                error = $"{a} is given twice";
                return null;
            }
        }
        // Ranges are checked after the whole line is read, so an unknown option is reported before
        // a bad number.
        return cl.Validate(out error) ? cl : null;
    }

    private bool Validate(out string? error)
    {
        error = null;
        if (Value("--frames") is { } frames)
        {
            // Overflow counts as bad input: 3000000000 does not fit an int, so TryParse fails and
            // the same message appears.
            if (!int.TryParse(frames, NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 0)
            { error = "--frames needs a non-negative whole number"; return false; }
            Frames = f;
        }
        foreach (string size in (string[])["--width", "--height"])
        {
            if (Value(size) is not { } text) continue;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int px) || px < 64 || px > 16384)
            { error = $"{size} needs a size in pixels (64..16384)"; return false; }
            if (size == "--width") Width = px; else Height = px;
        }
        // Checked but not stored: Program.RunWindowed parses the text again with int.Parse and
        // relies on this check to keep that from throwing.
        if (Value("--view") is { } view &&
            (!int.TryParse(view, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0 || v >= StreetScene.ViewCount))
        { error = $"--view needs 0 to {StreetScene.ViewCount - 1}"; return false; }
        return true;
    }

    private static Option? Find(string name)
    {
        foreach (var o in Options)
            if (o.Name == name) return o;
        return null;
    }

    /// <summary>The help text: every option of the table, then the tools with their own arguments.</summary>
    public static string Usage { get; } = BuildUsage();

    private static string BuildUsage()
    {
        var sb = new StringBuilder("usage: MovraCity [options]\n");
        foreach (var o in Options)
        {
            if (o.Name == "-h") continue;
            string left = o.ValueName is null ? o.Name : o.Name + " " + o.ValueName;
            // Two spaces plus 30 padded characters line up the help texts; a left part of 30
            // characters or more would run straight into its help.
            sb.Append("  ").Append(left.PadRight(30)).Append(o.Help).Append('\n');
        }
        // Program.Main tries these tools before Parse sees the arguments, so they have no row in
        // Options and their help is added by hand.
        sb.Append(SoundCommands.Usage.TrimEnd('\n')).Append('\n');
        sb.Append("  --ui-sample [--width W --height H --frames N --screenshot FILE --open-dropdown]\n");
        sb.Append("                                a window with a menu of every UI widget\n");
        sb.Append("  --input-probe [--frames N]    a window that prints what the input devices do");
        return sb.ToString();
    }
}
