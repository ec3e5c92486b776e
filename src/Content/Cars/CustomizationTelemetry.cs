/*
 * Adds a car's customization state to a telemetry line, inside a JSON object the caller has
 * already opened. Write puts out the stored loadout on the first line only, then a "fitted" object
 * read from the live car, so saved and shown state can be compared. Shown and Decal reduce
 * visibility to an index or -1, and IsJsonObject guards the one value copied in as raw text. A car
 * without a customizer adds nothing at all.
 */
using System.Text.Json;
using Game.Customization;
using Game.Vehicle;
using Platform.Rendering;
using Platform.Storage;

namespace Content.Cars;

/// <summary>The customization part of a telemetry line: the stored loadout (first line) and what the car shows.</summary>
public static class CustomizationTelemetry
{
    public static void Write(Utf8JsonWriter j, Movra_CarController car, bool firstLine)
    {
        var c = car.Customizer;
        if (c == null) return;
        if (firstLine)
        {
            // Once the name is out, exactly one value must follow, so both branches below write
            // one. A missing key or an empty save name gives "" and ends as null.
            j.WritePropertyName("loadout");
            string stored = c.saveFileName.Length > 0 && Prefs.HasKey(c.saveFileName) ? Prefs.GetString(c.saveFileName) : "";
            // the stored text as it is when it parses, else null (a damaged entry is not echoed)
            if (stored.Length > 0 && IsJsonObject(stored)) j.WriteRawValue(stored, skipInputValidation: true);
            else j.WriteNullValue();
        }
        j.WriteStartObject("fitted");
        var body = car.Transform.Find("Body")?.SceneObject.GetComponent<MeshRenderer>()?.MaterialAt(0);
        if (body != null)
        {
            var p = body.color;
            j.WriteStartArray("paint");
            j.WriteNumberValue(p.r);
            j.WriteNumberValue(p.g);
            j.WriteNumberValue(p.b);
            j.WriteEndArray();
        }
        var wheels = car.AllWheelColliders;
        var wm = c.WheelManager;
        // -1 stands for no wheel manager here.
        j.WriteNumber("wheel", wm?.wheelIndex ?? -1);
        if (wheels.Length > 0 && wheels[0] != null)
        {
            // Only the first wheel is sampled; "authored" means the manager reports no fitted copy
            // on it, or there is no manager.
            j.WriteString("wheelModel", wm?.FittedOn(wheels[0]) is { } copy ? copy.Name : "authored");
            j.WriteNumber("wheelRadius", wheels[0].WheelCollider?.radius ?? 0f);
        }
        j.WriteNumber("spoiler", Shown(c.SpoilerManager?.spoilers));
        j.WriteNumber("siren", Shown(c.SirenManager?.sirens));
        if (c.DecalManager is { } d)
        {
            j.WriteStartArray("decals");
            Decal(j, d.decalFront, d.index_decalFront);
            Decal(j, d.decalBack, d.index_decalBack);
            Decal(j, d.decalLeft, d.index_decalLeft);
            Decal(j, d.decalRight, d.index_decalRight);
            j.WriteEndArray();
        }
        if (c.NeonManager is { } n) j.WriteNumber("neon", n.neon != null && n.neon.SceneObject.ActiveSelf ? n.index : -1);
        if (c.UpgradeManager is { } u)
        {
            j.WriteNumber("engineLevel", u.EngineLevel);
            j.WriteNumber("handlingLevel", u.HandlingLevel);
            j.WriteNumber("brakeLevel", u.BrakeLevel);
        }
        // A missing component writes 0, so the field is present in each "fitted" object; the
        // spring and camber fields below are left out instead.
        j.WriteNumber("maxTorque", car.Engine?.maximumTorqueAsNM ?? 0f);
        j.WriteNumber("frontBrakeTorque", car.FrontAxle?.maxBrakeTorque ?? 0f);
        j.WriteNumber("tractionHelper", car.Stability?.tractionHelperStrength ?? 0f);
        if (car.FrontAxle?.leftWheelCollider?.WheelCollider is { } fw)
        {
            j.WriteNumber("springFront", fw.suspensionSpring.spring);
            j.WriteNumber("targetFront", fw.suspensionSpring.targetPosition);
            j.WriteNumber("distanceFront", fw.suspensionDistance);
        }
        if (car.FrontAxle?.leftWheelCollider is { } fl)
        {
            j.WriteNumber("camberFront", fl.camber);
            j.WriteNumber("sidewaysGrip", fl.sidewaysGrip);
        }
        j.WriteEndObject();
    }

    /// <summary>
    /// Index of the first active part: with parts off, on, on it gives 1. A null array, or one with
    /// no active part, gives -1.
    /// </summary>
    private static int Shown<T>(T[]? parts) where T : Platform.Core.Component
    {
        if (parts == null) return -1;
        for (int i = 0; i < parts.Length; i++)
            if (parts[i] != null && parts[i].SceneObject.ActiveSelf) return i;
        return -1;
    }

    /// <summary>
    /// Writes -1 for a missing or hidden decal rather than skipping it, so positions in the array
    /// keep meaning front, back, left, right.
    /// </summary>
    private static void Decal(Utf8JsonWriter j, Movra_VehicleUpgrade_Decal? decal, int index) =>
        j.WriteNumberValue(decal != null && decal.SceneObject.ActiveSelf ? index : -1);

    /// <summary>
    /// Valid JSON of another kind, such as [1] or 12, is refused too, so a "loadout" is an object
    /// or null.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}
