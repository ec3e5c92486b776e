/*
 * Turns one command name and its argument text into a call on the matching manager of a car's
 * customizer. Run splits the argument at colons, finds the manager first and then parses, so a
 * missing manager is reported before a malformed argument. Setters are reached only after parsing
 * has succeeded, and refusals pass through Fail, which logs and yields false. The two loadout
 * commands go straight to the customizer instead.
 */
using System.Globalization;
using Platform.Core;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>
/// Text commands for the customizer, as scripted drives and tools send them: "Paint:#RRGGBB",
/// "Wheel:N", "Spoiler:N", "Siren:0|1", "Decal:SLOT:N", "Neon:N", "Upgrade:engine|handling|brake:LEVEL",
/// "Suspension:FIELD:VALUE", "SaveLoadout", "DeleteLoadout". −1 takes an item off. A bad command is
/// logged once and changes nothing.
/// </summary>
public static class Movra_CustomizationCommands
{
    /// <summary>The command names, each with whether it takes an argument.</summary>
    public static readonly IReadOnlyDictionary<string, bool> Names = new Dictionary<string, bool>(StringComparer.Ordinal)
    {
        ["Paint"] = true, ["Wheel"] = true, ["Spoiler"] = true, ["Siren"] = true, ["Decal"] = true, ["Neon"] = true,
        ["Upgrade"] = true, ["Suspension"] = true, ["SaveLoadout"] = false, ["DeleteLoadout"] = false,
    };

    /// <summary>The suspension fields "Suspension:FIELD:VALUE" takes.</summary>
    public static readonly string[] SuspensionFields =
        ["distanceFront", "distanceRear", "springFront", "springRear", "damperFront", "damperRear", "targetFront", "targetRear", "camberFront", "camberRear"];

    /// <summary>Runs the command on the customizer; false (with one log line) when it is not understood or the car lacks what it needs.</summary>
    public static bool Run(Movra_Customizer? customizer, string name, string? argument)
    {
        if (customizer == null) return Fail(name, argument, "the car has no customizer");
        // A missing argument becomes an empty array, so the number checks below fail with their
        // own message and nothing is indexed out of bounds.
        string[] a = argument?.Split(':') ?? [];
        switch (name)
        {
            case "Paint":
                if (customizer.PaintManager is not { } paint) return Fail(name, argument, "the car has no paint manager");
                // The whole argument is parsed here, not the split parts, because a colour has no
                // sub-fields.
                if (!TryHexColor(argument, out var c)) return Fail(name, argument, "a colour is written #RRGGBB");
                paint.Paint(c);
                return true;
            case "Wheel":
                if (customizer.WheelManager is not { } wheels) return Fail(name, argument, "the car has no wheel manager");
                // Only the form of the number is checked; the value, −1 included, is handed on as
                // parsed.
                if (!Int(a, 0, out int w)) return Fail(name, argument, "needs a wheel number");
                wheels.UpdateWheel(w);
                return true;
            case "Spoiler":
                if (customizer.SpoilerManager is not { } spoilers) return Fail(name, argument, "the car has no spoiler manager");
                if (!Int(a, 0, out int s)) return Fail(name, argument, "needs a spoiler number");
                spoilers.Upgrade(s);
                return true;
            case "Siren":
                if (customizer.SirenManager is not { } sirens) return Fail(name, argument, "the car has no siren manager");
                if (!Int(a, 0, out int on) || on is not (0 or 1)) return Fail(name, argument, "needs 0 or 1");
                // The command is an on/off switch while the manager takes an index: 1 fits siren
                // 0, and 0 becomes −1, which takes it off.
                sirens.Upgrade(on == 1 ? 0 : -1);
                return true;
            case "Decal":
                if (customizer.DecalManager is not { } decals) return Fail(name, argument, "the car has no decal manager");
                // Exactly two parts are required, so "0:2" gives place 0 and decal 2, while "0" or
                // "0:2:1" is refused before the manager is touched.
                if (a.Length != 2 || !Int(a, 0, out int place) || !Int(a, 1, out int d)) return Fail(name, argument, "needs a place and a decal, as in Decal:0:2");
                decals.UpgradeByIndex(place, d);
                return true;
            case "Neon":
                if (customizer.NeonManager is not { } neon) return Fail(name, argument, "the car has no neon manager");
                if (!Int(a, 0, out int n)) return Fail(name, argument, "needs a neon number");
                neon.UpgradeByIndex(n);
                return true;
            case "Upgrade":
                if (customizer.UpgradeManager is not { } up) return Fail(name, argument, "the car has no upgrade manager");
                if (a.Length != 2 || !Int(a, 1, out int level)) return Fail(name, argument, "needs a kind and a level, as in Upgrade:engine:5");
                // The level has already been parsed, so an unknown kind is the one failure left
                // here. Matching is case-sensitive: "Engine" falls to the default branch.
                switch (a[0])
                {
                    case "engine": up.SetEngineLevel(level); return true;
                    case "handling": up.SetHandlingLevel(level); return true;
                    case "brake": up.SetBrakeLevel(level); return true;
                    default: return Fail(name, argument, "the kinds are engine, handling and brake");
                }
            case "Suspension":
                if (customizer.CustomizationManager is not { } cm) return Fail(name, argument, "the car has no customization manager");
                // The invariant culture makes "0.25" read the same on each machine. The finite
                // check is needed because TryParse accepts "NaN" and "Infinity", which would
                // otherwise reach the suspension.
                if (a.Length != 2 || !float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    return Fail(name, argument, "needs a field and a number, as in Suspension:springFront:40000");
                // The setter is chosen first and called later, so an unknown field yields null and
                // is refused with nothing applied. These names must stay in step with
                // SuspensionFields, which the refusal message lists.
                Action<float>? set = a[0] switch
                {
                    "distanceFront" => cm.SetFrontSuspensionsDistances,
                    "distanceRear" => cm.SetRearSuspensionsDistances,
                    "springFront" => cm.SetFrontSuspensionsSpringForce,
                    "springRear" => cm.SetRearSuspensionsSpringForce,
                    "damperFront" => cm.SetFrontSuspensionsSpringDamper,
                    "damperRear" => cm.SetRearSuspensionsSpringDamper,
                    "targetFront" => cm.SetFrontSuspensionsTargetPos,
                    "targetRear" => cm.SetRearSuspensionsTargetPos,
                    "camberFront" => cm.SetFrontCambers,
                    "camberRear" => cm.SetRearCambers,
                    _ => null,
                };
                if (set is null) return Fail(name, argument, "the fields are " + string.Join(", ", SuspensionFields));
                set(v);
                return true;
            case "SaveLoadout":
                // A false here comes from the store or an empty save name, not from a malformed
                // command, so Fail is not used and Save does its own logging.
                return customizer.Save();
            case "DeleteLoadout":
                // Delete returns nothing, so the command reports true even when the store kept the
                // entry; the customizer logs that case and still restores the car.
                customizer.Delete();
                return true;
            default:
                return Fail(name, argument, "not a customization command");
        }
    }

    /// <summary>"#RRGGBB" (or without the hash) as an opaque colour.</summary>
    public static bool TryHexColor(string? text, out Color color)
    {
        // Set first so that each refused text leaves the default colour in the out parameter.
        color = default;
        if (text is null) return false;
        var t = text.StartsWith('#') ? text.AsSpan(1) : text.AsSpan();
        // Six characters are demanded before parsing, which keeps out short forms such as "#F80"
        // and eight-digit ones with alpha. "#FF8000" becomes the number 0xFF8000.
        if (t.Length != 6 || !uint.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb)) return false;
        color = Color.FromHex(rgb);
        return true;
    }

    /// <summary>
    /// Parses part i as a whole number. An index past the end counts as a failed parse, which lets
    /// callers skip a length check.
    /// </summary>
    private static bool Int(string[] parts, int i, out int value)
    {
        // Needed because the length test below can end the expression before TryParse assigns the
        // out value.
        value = 0;
        return i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Returns false so that Run can log and leave in a single return statement.
    /// </summary>
    private static bool Fail(string name, string? argument, string why)
    {
        // The command is rebuilt as it was sent: "Wheel" with "x" shows as 'Wheel:x', and a null
        // argument shows the name without a colon.
        Log.Warning($"Customization command '{name}{(argument is null ? "" : ":" + argument)}' ignored: {why}.");
        return false;
    }
}
