/*
 * Builds a complete action map as JSON text from a compact table of actions. Initialising the Json
 * property runs Build once; it walks the three map names, picks each map's rows from the table and
 * lets AddBinding expand every binding string into one or more JSON objects. The finished text is
 * then kept for the life of the process. A control is changed by editing the table, as long as the
 * new binding uses one of the forms AddBinding understands.
 */
using System.Text.Json.Nodes;

namespace Game.Input;

/// <summary>
/// The controls the game falls back to when its action-map asset cannot be used: every action of
/// the three maps, bound to the keyboard and mouse only (no pads, wheels or VR controllers).
/// </summary>
internal static class Movra_KeyboardActions
{
    // binding forms: "<Keyboard>/x" a plain path; "1D0:pos" a one-sided axis; "1D:neg,pos" a two-sided one
    private readonly record struct Action(string Map, string Name, string Type, string Control, string Interactions, string Processors, params string[] Bindings);

    /// <summary>
    /// Must stay above Json: static initialisers run in textual order, and Build would otherwise
    /// find this array still null. Rows with no binding strings, such as Clutch and the numbered
    /// gears, still produce an action, only one that no key drives. The Map text must equal one of
    /// the names listed in Build, or the row is silently left out.
    /// </summary>
    private static readonly Action[] Actions =
    [
        new("Vehicle", "Throttle", "Value", "Axis", "", "", "1D0:<Keyboard>/upArrow", "1D0:<Keyboard>/w"),
        new("Vehicle", "Brake", "Value", "Axis", "", "", "1D0:<Keyboard>/s", "1D0:<Keyboard>/downArrow"),
        new("Vehicle", "Steering", "Value", "Axis", "", "", "1D:<Keyboard>/a,<Keyboard>/d", "1D:<Keyboard>/leftArrow,<Keyboard>/rightArrow"),
        new("Vehicle", "Handbrake", "Button", "Button", "", "", "1D0:<Keyboard>/space"),
        new("Vehicle", "Start/Stop Engine", "Button", "Button", "Press", "", "<Keyboard>/i"),
        new("Vehicle", "Low Beam Lights", "Button", "Button", "Press", "", "<Keyboard>/l"),
        new("Vehicle", "High Beam Lights", "Button", "Button", "Press", "", "<Keyboard>/k"),
        new("Vehicle", "Indicator Right", "Button", "Button", "Press", "", "<Keyboard>/e"),
        new("Vehicle", "Indicator Left", "Button", "Button", "Press", "", "<Keyboard>/q"),
        new("Vehicle", "Indicator Hazard", "Button", "Button", "Press", "", "<Keyboard>/z"),
        new("Vehicle", "Gear Shift Up", "Button", "Button", "Press", "", "<Keyboard>/shift"),
        new("Vehicle", "Gear Shift Down", "Button", "Button", "Press", "", "<Keyboard>/ctrl"),
        new("Vehicle", "NOS", "Value", "Axis", "Press", "", "1D0:<Keyboard>/f"),
        new("Vehicle", "Trailer Detach", "Button", "Button", "Press", "", "<Keyboard>/t"),
        new("Vehicle", "N Gear", "Button", "Button", "Press", "", "<Keyboard>/n"),
        new("Vehicle", "1stGear", "Button", "Button", "Press", ""),
        new("Vehicle", "2ndGear", "Button", "Button", "Press", ""),
        new("Vehicle", "3rdGear", "Button", "Button", "Press", ""),
        new("Vehicle", "4thGear", "Button", "Button", "Press", ""),
        new("Vehicle", "5thGear", "Button", "Button", "Press", ""),
        new("Vehicle", "6thGear", "Button", "Button", "Press", ""),
        new("Vehicle", "RGear", "Button", "Button", "Press", ""),
        new("Vehicle", "Clutch", "Value", "Axis", "Press", ""),
        new("Camera", "Orbit", "Value", "Vector2", "", "", "<Mouse>/delta|ScaleVector2(x=0.25,y=0.25)"),
        new("Camera", "Change Camera", "Button", "Button", "Press", "", "<Keyboard>/c"),
        new("Camera", "Look Back", "Button", "Button", "Press", "", "<Keyboard>/b"),
        new("Camera", "Zoom", "Value", "Vector2", "Press", "ScaleVector2(x=0.1,y=0.1);InvertVector2", "<Mouse>/scroll"),
        new("Optional", "Record", "Button", "Button", "Press", "", "<Keyboard>/r"),
        new("Optional", "Replay", "Button", "Button", "Press", "", "<Keyboard>/p"),
    ];

    /// <summary>
    /// Used both as the scheme's binding group and as the group of each key or mouse binding, so
    /// the two cannot drift apart.
    /// </summary>
    private const string Scheme = "Keyboard Mouse";

    /// <summary>The map as action-map text.</summary>
    public static string Json { get; } = Build();

    /// <summary>
    /// Takes the action order within a map from the table and the map order from the name list.
    /// </summary>
    private static string Build()
    {
        var maps = new JsonArray();
        foreach (string mapName in new[] { "Vehicle", "Camera", "Optional" })
        {
            // New arrays are needed for each map because a JsonNode can have only one parent;
            // adding the same array to a second map would throw.
            var actions = new JsonArray();
            var bindings = new JsonArray();
            foreach (var a in Actions)
            {
                if (a.Map != mapName) continue;
                // Value actions ask for an initial state check, so a key already held when the map
                // is enabled can count; Button actions, Handbrake included, do not.
                actions.Add(new JsonObject
                {
                    ["name"] = a.Name, ["type"] = a.Type, ["expectedControlType"] = a.Control,
                    ["processors"] = a.Processors, ["interactions"] = a.Interactions, ["initialStateCheck"] = a.Type == "Value",
                });
                foreach (string b in a.Bindings) AddBinding(bindings, a.Name, b);
            }
            maps.Add(new JsonObject { ["name"] = mapName, ["actions"] = actions, ["bindings"] = bindings });
        }
        var schemes = new JsonArray { new JsonObject { ["name"] = Scheme, ["bindingGroup"] = Scheme, ["devices"] = new JsonArray() } };
        // The default encoder writes the angle brackets of the paths as unicode escapes, so the
        // text must be parsed as JSON before a path is compared.
        return new JsonObject { ["version"] = 1, ["name"] = "Movra_InputActions", ["maps"] = maps, ["controlSchemes"] = schemes }.ToJsonString();
    }

    /// <summary>
    /// Expands one binding string. For Steering, 1D:&lt;Keyboard&gt;/a,&lt;Keyboard&gt;/d gives
    /// three objects: the axis, a negative part for a and a positive part for d. For Throttle,
    /// 1D0:&lt;Keyboard&gt;/w gives two: an axis with minValue 0 and a positive part for w.
    /// </summary>
    private static void AddBinding(JsonArray bindings, string action, string form)
    {
        if (form.StartsWith("1D", StringComparison.Ordinal))
        {
            bool oneSided = form.StartsWith("1D0:", StringComparison.Ordinal);
            // Commas are split only in this branch; a plain form may hold commas inside its
            // processor arguments, as the mouse delta's ScaleVector2 does.
            string[] parts = form[(form.IndexOf(':') + 1)..].Split(',');
            // The axis has to come directly before its parts. Throttle has two axes under the same
            // action name, so only the order shows which axis a part belongs to.
            bindings.Add(new JsonObject { ["name"] = "1D Axis", ["path"] = oneSided ? "1DAxis(minValue=0)" : "1DAxis", ["action"] = action, ["isComposite"] = true });
            if (!oneSided) bindings.Add(Part(action, "negative", parts[0]));
            // With a single key the last part is also the first, so this serves both forms.
            bindings.Add(Part(action, "positive", parts[^1]));
            return;
        }
        // Text after the bar is the binding's own processor list; without a bar it is left empty.
        string[] pathAndProcessors = form.Split('|');
        bindings.Add(new JsonObject
        {
            ["path"] = pathAndProcessors[0], ["processors"] = pathAndProcessors.Length > 1 ? pathAndProcessors[1] : "",
            ["groups"] = Scheme, ["action"] = action,
        });
    }

    private static JsonObject Part(string action, string name, string path) =>
        new() { ["name"] = name, ["path"] = path, ["groups"] = Scheme, ["action"] = action, ["isPartOfComposite"] = true };
}
