/*
 * Moves a car's dents between its damage component and one preference entry. Saving passes the
 * component through DamageData.Initialize and writes that holder out as JSON. Loading goes in
 * stages: parse the text, compare it with the meshes and wheels captured on the running car, then
 * hand the arrays to the component and call ShowDamageNow. Each refusal comes before the first
 * assignment, so a refused record leaves the component's state as it was. The comparison needs the
 * car's original meshes and wheels to have been captured already.
 */
using System.Numerics;
using System.Text.Json;
using Game.Vehicle;
using Platform.Core;
using Platform.Storage;

namespace Game.Effects;

/// <summary>Stores a car's damage as JSON text in the preference store under its save name + "_DamageData", and reads it back.</summary>
public static class Movra_DamageData
{
    /// <summary>
    /// Saving and loading build the same key from this suffix, so changing it leaves existing
    /// records unfound.
    /// </summary>
    public const string KeySuffix = "_DamageData";

    public static void SaveDamage(Movra_CarController carController, string saveName)
    {
        var damage = carController.Damage;
        if (damage == null)
        {
            Log.Error("Damage component couldn't found on the vehicle named: " + carController.SceneObject.Name + "!");
            return;
        }
        damage.damageData ??= new DamageData();
        // Initialize must run before ToJson, because the JSON is made from this holder and not
        // from the component itself.
        damage.damageData.Initialize(damage);
        Prefs.SetString(saveName + KeySuffix, JsonRecords.ToJson(damage.damageData));
        Log.Info("Damage Saved For " + damage.Transform.Root.SceneObject.Name);
    }

    /// <summary>
    /// Reads the stored damage and starts showing it. A record that cannot be read, or that does not
    /// fit this car (other meshes, vertex or wheel counts), is ignored with one log line and left stored.
    /// </summary>
    public static bool LoadDamage(Movra_CarController carController, string saveName)
    {
        var damage = carController.Damage;
        string carName = carController.SceneObject.Name;
        if (damage == null)
        {
            Log.Error("Damage component couldn't found on the vehicle named: " + carName + "!");
            return false;
        }
        string text = Prefs.GetString(saveName + KeySuffix, "");
        DamageData? data = null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            // The listed exception types are treated as a bad record; other types pass on to the
            // caller.
            try { data = JsonSerializer.Deserialize<DamageData>(text, JsonRecords.Options); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Damage data of the vehicle named: {carName} is not readable ({e.Message}); the car keeps its current shape.");
                return false;
            }
        }
        // Blank or missing text gets here with data still null, and so does a stored JSON literal
        // null.
        if (data is null)
        {
            Log.Error("Damage data couldn't found on the vehicle named: " + carName + "!");
            return false;
        }
        if (Mismatch(damage, data) is { } why)
        {
            Log.Error($"Damage data of the vehicle named: {carName} does not fit this car ({why}); the car keeps its current shape.");
            return false;
        }
        damage.damageData ??= new DamageData();
        // The null-forgiving marks rely on Mismatch, which gives a reason when one of these four
        // arrays is null.
        damage.originalMeshData = data.originalMeshData!;
        damage.originalWheelData = data.originalWheelData!;
        damage.damagedMeshData = data.damagedMeshData!;
        damage.damagedWheelData = data.damagedWheelData!;
        var lights = damage.lights;
        // Light states are optional and their count is not compared: six stored for four lights
        // sets the first four, while lights beyond a shorter list keep their state.
        var lightData = data.lightData ?? [];
        if (lights is { Length: > 0 })
            for (int i = 0; i < lightData.Length && i < lights.Length; i++)
                if (lights[i] != null) lights[i].broken = lightData[i];
        damage.deformationTime = 0f;
        damage.repairNow = false;
        damage.repaired = false;
        damage.deformingNow = true;
        damage.deformed = false;
        damage.ShowDamageNow();
        Log.Info("Damage data loaded on vehicle named: " + carName);
        return true;
    }

    // A stored record replaces the captured arrays wholesale, so it must match this car element for element.
    private static string? Mismatch(Movra_Damage damage, DamageData data)
    {
        // Gives the first reason found, or null when the record fits. Lengths are compared before
        // elements, so the loops stay inside the stored arrays.
        var filters = damage.meshFilters ?? [];
        if (data.originalMeshData is not { } orig || data.damagedMeshData is not { } dented) return "no mesh data";
        if (orig.Length != filters.Length || dented.Length != filters.Length)
            return $"{orig.Length} meshes stored for {filters.Length}";
        var captured = damage.originalMeshData ?? [];
        for (int i = 0; i < filters.Length; i++)
        {
            // A mesh without captured vertices counts as 0, so a record holding vertices for it is
            // refused.
            int count = i < captured.Length ? captured[i].meshVerts?.Length ?? 0 : 0;
            var a = orig[i].meshVerts;
            var b = dented[i].meshVerts;
            if (a is null || b is null || a.Length != count || b.Length != count)
                return $"mesh {i} has {a?.Length ?? 0} stored vertices for {count}";
            var c = captured[i].meshVerts!;
            for (int k = 0; k < count; k++)
            {
                if (!IsFinite(b[k])) return $"mesh {i} vertex {k} is not a number";
                // The limit is a squared distance, 0.001 units in length: an offset of 0.002 gives
                // 4e-6 and is refused, while 0.0005 gives 2.5e-7 and passes.
                if ((a[k] - c[k]).LengthSquared() > 1e-6f) return $"mesh {i} is another mesh";
            }
        }
        int wheels = damage.originalWheelData?.Length ?? 0;
        if (data.originalWheelData is not { } ow || data.damagedWheelData is not { } dw || ow.Length != wheels || dw.Length != wheels)
            return $"{data.originalWheelData?.Length ?? 0} wheels stored for {wheels}";
        for (int i = 0; i < wheels; i++)
            if (!IsFinite(dw[i].wheelPosition) || !IsFinite(ow[i].wheelPosition)) return $"wheel {i} is not a number";
        return null;
    }

    /// <summary>
    /// One NaN or infinite component is enough to fail the whole vector.
    /// </summary>
    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
