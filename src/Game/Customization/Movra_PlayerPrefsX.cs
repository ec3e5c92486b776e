/*
 * Converts typed values to and from the int and string entries of the preference store. Numeric
 * arrays pass through SetNumeric and GetNumeric, single vectors, quaternions and colours travel as
 * float arrays, and bool and string arrays have layouts of their own. Setters return the store's
 * answer. Array getters give an empty array for a missing key, and log an error and give an empty
 * array for a damaged entry or one of another type. Overloads with a default use it only when the
 * key is missing, so damage never turns into the default.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform.Core;
using Platform.Storage;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>
/// Typed values in the preference store, which holds only ints, floats and strings. Scalars map onto
/// int entries; arrays are a byte block (type byte, then little-endian values) stored as Base64 text.
/// The text is a stored format: keep it byte for byte.
/// </summary>
public static class Movra_PlayerPrefsX
{
    /// <summary>The type byte at the start of every array block.</summary>
    public enum ArrayType : byte { Float = 0, Int32 = 1, Bool = 2, String = 3, Vector2 = 4, Vector3 = 5, Quaternion = 6, Color = 7 }

    /// <summary>
    /// Looked up on each use, so a store replaced in Prefs takes effect at the next call.
    /// </summary>
    private static PreferenceStore Store => Prefs.Store;

    public static bool SetBool(string name, bool value) => Store.SetInt(name, value ? 1 : 0);

    public static bool GetBool(string name) => Store.GetInt(name) == 1;

    /// <summary>
    /// Only a stored 1 reads as true; an entry holding 2 gives false even when the default is true.
    /// </summary>
    public static bool GetBool(string name, bool defaultValue) => Store.GetInt(name, defaultValue ? 1 : 0) == 1;

    /// <summary>Two int entries, key_lowBits and key_highBits; false when the store refused either.</summary>
    public static bool SetLong(string key, long value)
    {
        // Keeps the low 32 bits as they are: 5000000000 is stored as low 705032704 and high 1.
        // Both halves are written even when the first is refused.
        bool low = Store.SetInt(key + "_lowBits", unchecked((int)value));
        bool high = Store.SetInt(key + "_highBits", unchecked((int)(value >> 32)));
        return low && high;
    }

    public static long GetLong(string key) => GetLong(key, 0L);

    public static long GetLong(string key, long defaultValue)
    {
        // The default is split just as SetLong splits a value, so two missing halves join back
        // into exactly that default.
        int low = Store.GetInt(key + "_lowBits", unchecked((int)defaultValue));
        int high = Store.GetInt(key + "_highBits", unchecked((int)(defaultValue >> 32)));
        // The cast to uint stops sign extension. For 4294967295 the low half is stored as −1;
        // widened directly, it would fill the upper 32 bits and turn the result into −1.
        return (long)(uint)low | ((long)high << 32);
    }

    /// <summary>
    /// These four write a Float block, not a block of their own type, so GetVector2Array on a key
    /// written by SetVector2 reports a wrong type. Read them back with the single-value getters.
    /// </summary>
    public static bool SetVector2(string key, Vector2 v) => SetFloatArray(key, [v.X, v.Y]);
    public static bool SetVector3(string key, Vector3 v) => SetFloatArray(key, [v.X, v.Y, v.Z]);
    public static bool SetQuaternion(string key, Quaternion q) => SetFloatArray(key, [q.X, q.Y, q.Z, q.W]);
    public static bool SetColor(string key, Color c) => SetFloatArray(key, [c.r, c.g, c.b, c.a]);

    public static Vector2 GetVector2(string key, Vector2 defaultValue) => Store.HasKey(key) ? GetVector2(key) : defaultValue;

    public static Vector2 GetVector2(string key)
    {
        var f = GetFloatArray(key);
        // Too few values, which includes the empty array of a missing or damaged entry, give zero.
        // Values beyond the second are ignored.
        return f.Length < 2 ? Vector2.Zero : new Vector2(f[0], f[1]);
    }

    public static Vector3 GetVector3(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 3 ? Vector3.Zero : new Vector3(f[0], f[1], f[2]);
    }

    public static Vector3 GetVector3(string key, Vector3 defaultValue) => Store.HasKey(key) ? GetVector3(key) : defaultValue;

    public static Quaternion GetQuaternion(string key)
    {
        var f = GetFloatArray(key);
        // Falls back to the identity because an all-zero quaternion is not a rotation.
        return f.Length < 4 ? Quaternion.Identity : new Quaternion(f[0], f[1], f[2], f[3]);
    }

    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) => Store.HasKey(key) ? GetQuaternion(key) : defaultValue;

    public static Color GetColor(string key)
    {
        var f = GetFloatArray(key);
        // The fallback has alpha 0, unlike an opaque black.
        return f.Length < 4 ? new Color(0f, 0f, 0f, 0f) : new Color(f[0], f[1], f[2], f[3]);
    }

    public static Color GetColor(string key, Color defaultValue) => Store.HasKey(key) ? GetColor(key) : defaultValue;

    /// <summary>
    /// Ints share the float writer by having their bits reinterpreted, not converted, so 1 is
    /// stored as the bytes 01 00 00 00. GetIntArray reverses this, and the two must change
    /// together.
    /// </summary>
    public static bool SetIntArray(string key, int[] array) =>
        SetNumeric(key, ArrayType.Int32, array, 1, (a, i, k) => BitConverter.Int32BitsToSingle(a[i]));
    public static bool SetFloatArray(string key, float[] array) => SetNumeric(key, ArrayType.Float, array, 1, (a, i, k) => a[i]);
    public static bool SetVector2Array(string key, Vector2[] array) => SetNumeric(key, ArrayType.Vector2, array, 2, (a, i, k) => a[i][k]);
    public static bool SetVector3Array(string key, Vector3[] array) => SetNumeric(key, ArrayType.Vector3, array, 3, (a, i, k) => a[i][k]);
    /// <summary>
    /// The component order X, Y, Z, W is part of the stored format and must match the order in
    /// which GetQuaternionArray rebuilds the value.
    /// </summary>
    public static bool SetQuaternionArray(string key, Quaternion[] array) =>
        SetNumeric(key, ArrayType.Quaternion, array, 4, (a, i, k) => k switch { 0 => a[i].X, 1 => a[i].Y, 2 => a[i].Z, _ => a[i].W });
    public static bool SetColorArray(string key, Color[] array) =>
        SetNumeric(key, ArrayType.Color, array, 4, (a, i, k) => k switch { 0 => a[i].r, 1 => a[i].g, 2 => a[i].b, _ => a[i].a });

    public static int[] GetIntArray(string key) => GetNumeric(key, ArrayType.Int32, 1, v => BitConverter.SingleToInt32Bits(v[0]));
    public static float[] GetFloatArray(string key) => GetNumeric(key, ArrayType.Float, 1, v => v[0]);
    public static Vector2[] GetVector2Array(string key) => GetNumeric(key, ArrayType.Vector2, 2, v => new Vector2(v[0], v[1]));
    public static Vector3[] GetVector3Array(string key) => GetNumeric(key, ArrayType.Vector3, 3, v => new Vector3(v[0], v[1], v[2]));
    public static Quaternion[] GetQuaternionArray(string key) => GetNumeric(key, ArrayType.Quaternion, 4, v => new Quaternion(v[0], v[1], v[2], v[3]));
    public static Color[] GetColorArray(string key) => GetNumeric(key, ArrayType.Color, 4, v => new Color(v[0], v[1], v[2], v[3]));

    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) => OrDefault(key, GetIntArray, defaultValue, defaultSize);
    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) => OrDefault(key, GetFloatArray, defaultValue, defaultSize);
    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) => OrDefault(key, GetVector2Array, defaultValue, defaultSize);
    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) => OrDefault(key, GetVector3Array, defaultValue, defaultSize);
    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) => OrDefault(key, GetQuaternionArray, defaultValue, defaultSize);
    public static Color[] GetColorArray(string key, Color defaultValue, int defaultSize) => OrDefault(key, GetColorArray, defaultValue, defaultSize);

    /// <summary>Type byte 2, the count as a little-endian int, then the values as bits (least significant first).</summary>
    public static bool SetBoolArray(string key, bool[] array)
    {
        // Five bytes of header plus the flags rounded up to whole bytes: 10 flags need (10 + 7) /
        // 8 = 2, so the block is 7 bytes long.
        var block = new byte[5 + (array.Length + 7) / 8];
        block[0] = (byte)ArrayType.Bool;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), array.Length);
        // Only true flags need writing, as a new array is all zero. Flag 9 sets bit 1 of byte 6.
        for (int i = 0; i < array.Length; i++)
            if (array[i]) block[5 + i / 8] |= (byte)(1 << (i % 8));
        return Store.SetString(key, Convert.ToBase64String(block));
    }

    public static bool[] GetBoolArray(string key)
    {
        if (!Store.HasKey(key)) return [];
        // Fewer than five bytes cannot hold the type and the count, so this guards both reads
        // below.
        if (!TryDecode(key, out var block) || block.Length < 5) return Corrupt<bool>(key);
        if (block[0] != (byte)ArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return [];
        }
        // The count is stored because the last byte may be partly used; its length alone could not
        // tell 9 flags from 16.
        int count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        // a negative count cannot come from a writer; nor can more bits than the block could ever need
        if (count < 0 || count > (block.Length - 5) * 8 + 7) return Corrupt<bool>(key);
        var result = new bool[count];
        for (int i = 0; i < count; i++)
        {
            int at = 5 + i / 8;
            // The count check above allows up to seven flags beyond the stored bytes; the bounds
            // test makes those read as false.
            result[i] = at < block.Length && (block[at] & (1 << (i % 8))) != 0;
        }
        return result;
    }

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) => OrDefault(key, GetBoolArray, defaultValue, defaultSize);

    /// <summary>Base64 of a header (type byte 3, one length byte per string), "|", then the strings joined.</summary>
    public static bool SetStringArray(string key, string[] array)
    {
        // The header is built completely before the store is touched, so a refused array leaves
        // the old entry as it was.
        var header = new byte[array.Length + 1];
        header[0] = (byte)ArrayType.String;
        for (int i = 0; i < array.Length; i++)
        {
            if (array[i] is null)
            {
                Log.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }
            // A length has to fit in one header byte; 256 would be cast to 0 and shift the strings
            // after it. Lengths count UTF-16 units, as Substring does when reading.
            if (array[i].Length >= 256)
            {
                Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }
            header[i + 1] = (byte)array[i].Length;
        }
        // Base64 has no "|", so the first bar ends the header and the strings may contain bars
        // themselves: "ab" and "c|d" are stored as "AwID|abc|d".
        return Store.SetString(key, Convert.ToBase64String(header) + "|" + string.Concat(array));
    }

    public static string[] GetStringArray(string key)
    {
        if (!Store.HasKey(key)) return [];
        string text = Store.GetString(key);
        int bar = text.IndexOf('|');
        // The shortest header, the type byte alone, takes four Base64 characters. The test also
        // catches a missing bar, where the index is −1.
        if (bar < 4) return Corrupt<string>(key);
        byte[] header;
        try { header = Convert.FromBase64String(text[..bar]); }
        catch (FormatException) { return Corrupt<string>(key); }
        if (header.Length == 0 || header[0] != (byte)ArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return [];
        }
        // The header has one byte per string after the type byte, so its length gives the count.
        var result = new string[header.Length - 1];
        int at = bar + 1;
        for (int i = 0; i < result.Length; i++)
        {
            int length = header[i + 1];
            // Checked before Substring, which would throw if a stored length ran past the end of a
            // shortened text.
            if (at + length > text.Length) return Corrupt<string>(key);
            result[i] = text.Substring(at, length);
            at += length;
        }
        return result;
    }

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) => OrDefault(key, GetStringArray, defaultValue, defaultSize);

    /// <summary>Logs what kind of array the entry holds.</summary>
    public static void ShowArrayType(string key)
    {
        if (!Store.HasKey(key)) return;
        string text = Store.GetString(key);
        int bar = text.IndexOf('|');
        // A string array has its plain text after the bar, which is not Base64; cutting it off
        // leaves a header that decodes like the other blocks.
        if (bar >= 0) text = text[..bar];
        byte[] block;
        try { block = Convert.FromBase64String(text); }
        catch (FormatException) { return; }
        // An unknown type byte logs nothing, since it has no name to show.
        if (block.Length > 0 && Enum.IsDefined((ArrayType)block[0]))
            Log.Info(key + " is a " + (ArrayType)block[0] + " array");
    }

    /// <summary>
    /// Writes the type byte and then perElement 4-byte values per element, asking the component
    /// function for value k of element i. Two Vector3 values take 1 + 4 × 3 × 2 = 25 bytes.
    /// </summary>
    private static bool SetNumeric<T>(string key, ArrayType type, T[] array, int perElement, Func<T[], int, int, float> component)
    {
        var block = new byte[1 + 4 * perElement * array.Length];
        block[0] = (byte)type;
        int cursor = 1;
        for (int i = 0; i < array.Length; i++)
            for (int k = 0; k < perElement; k++, cursor += 4)
                BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(cursor), component(array, i, k));
        return Store.SetString(key, Convert.ToBase64String(block));
    }

    private static T[] GetNumeric<T>(string key, ArrayType type, int perElement, Func<float[], T> element)
    {
        if (!Store.HasKey(key)) return [];
        // The bytes after the type must form whole elements. This runs before the type check, so a
        // one-float entry read as Vector3 has 4 bytes where multiples of 12 are needed and is
        // reported as corrupt, not as a wrong type.
        if (!TryDecode(key, out var block) || block.Length == 0 || (block.Length - 1) % (4 * perElement) != 0) return Corrupt<T>(key);
        if (block[0] != (byte)type)
        {
            Log.Error(key + " is not a " + type + " array");
            return [];
        }
        var result = new T[(block.Length - 1) / (4 * perElement)];
        // One buffer is refilled for each element, so an element function must copy the values out
        // and not keep the array.
        var values = new float[perElement];
        int cursor = 1;
        for (int i = 0; i < result.Length; i++)
        {
            for (int k = 0; k < perElement; k++, cursor += 4)
                values[k] = BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(cursor));
            result[i] = element(values);
        }
        return result;
    }

    /// <summary>
    /// Turns text that is not Base64 into false, with an empty block so the out value is never
    /// null.
    /// </summary>
    private static bool TryDecode(string key, out byte[] block)
    {
        try
        {
            block = Convert.FromBase64String(Store.GetString(key));
            return true;
        }
        catch (FormatException)
        {
            block = [];
            return false;
        }
    }

    /// <summary>
    /// Only logs and returns; the damaged entry stays in the store until something writes that key.
    /// </summary>
    private static T[] Corrupt<T>(string key)
    {
        Log.Error("Corrupt preference file for " + key);
        return [];
    }

    /// <summary>
    /// An existing key goes to the reader alone, so a damaged entry gives an empty array and not
    /// the default.
    /// </summary>
    private static T[] OrDefault<T>(string key, Func<string, T[]> read, T defaultValue, int defaultSize)
    {
        if (Store.HasKey(key)) return read(key);
        // A negative size gives an empty array where the allocation would otherwise throw.
        var result = new T[Math.Max(0, defaultSize)];
        Array.Fill(result, defaultValue);
        return result;
    }
}
