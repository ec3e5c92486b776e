/*
 * Encodes a drive into replay bytes and decodes them again, holding no state between calls.
 * ReplayWriter calls WriteHeader once, then WriteSample for each physics step into its own block
 * buffer, and adds the block's count and checksum itself. ReplayLibrary.Load hands a whole file to
 * Parse, which checks the header, walks the blocks with a running offset and passes each sample to
 * ReadSample. The field offsets are plain numbers repeated in the writing and reading methods, so
 * a layout change has to be made in both and in SampleBytes.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Game.Replay;

/// <summary>
/// The replay file layout, little-endian. Header: "MVRY", version (u16), sample size (u16), the
/// physics step (f32), car, scene and record name (each a u8 length and UTF-8 bytes), then a CRC-32 of
/// all of it. Then blocks, each appended whole: a sample count (u16, 1 to <see cref="MaxBlockSamples"/>),
/// that many samples of <see cref="SampleBytes"/>, a CRC-32 of count and samples. A file cut inside its
/// last block (the process died while writing) keeps every block before it.
/// </summary>
public static class ReplayFormat
{
    public const uint Magic = 0x5952564D; // "MVRY"
    public const ushort Version = 1;
    /// <summary>
    /// Six input floats fill bytes 0-23, direction 24, gear 25-26, flags 27, position 28-39,
    /// rotation 40-55, velocity 56-67 and angular velocity 68-79.
    /// </summary>
    public const int SampleBytes = 80;
    public const int MaxBlockSamples = 1024;
    public const int MaxNameBytes = 128;
    public const int MaxFileBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Worst case of 12 fixed bytes, three names of 1 + 128 and the checksum: 12 + 387 + 4 = 403.
    /// ReplayWriter sizes its stack buffer with it.
    /// </summary>
    public const int MaxHeaderBytes = 4 + 2 + 2 + 4 + 3 * (1 + MaxNameBytes) + 4;
    public const int MaxBlockBytes = 2 + MaxBlockSamples * SampleBytes + 4;
    /// <summary>Positions and speeds beyond this are not from a drive (metres, m/s, rad/s).</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>
    /// Together these bits make 63, the mask ReadSample uses to refuse unknown bits; a new flag
    /// needs that mask widened too.
    /// </summary>
    private const byte FlagChanging = 1, FlagLow = 2, FlagHigh = 4, FlagLeft = 8, FlagRight = 16, FlagAll = 32;

    /// <summary>Writes the header into the span; returns its length.</summary>
    public static int WriteHeader(Span<byte> into, ReplayHeader header)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(into, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(into[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(into[6..], SampleBytes);
        BinaryPrimitives.WriteSingleLittleEndian(into[8..], header.FixedDeltaTime);
        int at = 12;
        at += WriteName(into[at..], header.Car);
        at += WriteName(into[at..], header.Scene);
        at += WriteName(into[at..], header.RecordName);
        // The checksum covers everything before it, so it comes last. With names of 3, 4 and 5
        // bytes it lands at 12 + 4 + 5 + 6 = 27 and the header is 31 bytes long.
        BinaryPrimitives.WriteUInt32LittleEndian(into[at..], Crc32.Compute(into[..at]));
        return at + 4;
    }

    private static int WriteName(Span<byte> into, string name)
    {
        // cut on a character boundary so the stored name stays valid UTF-8
        var encoder = Encoding.UTF8.GetEncoder();
        // The slice needs 129 bytes left in the span even for a short name, so the caller's buffer
        // must be MaxHeaderBytes long, not just the final length. Convert stops before a character
        // that does not fit: 127 ASCII letters followed by a two-byte character store 127 bytes.
        encoder.Convert(name.AsSpan(), into.Slice(1, MaxNameBytes), true, out _, out int used, out _);
        into[0] = (byte)used;
        return 1 + used;
    }

    /// <summary>
    /// Sets all 80 bytes on every call, so ReplayWriter can reuse its block without clearing it.
    /// Values are not range-checked here; ReadSample does that on loading.
    /// </summary>
    public static void WriteSample(Span<byte> into, in VehicleInput input, in VehicleTransform pose, in VehicleVelocity velocity)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into, input.throttleInput);
        BinaryPrimitives.WriteSingleLittleEndian(into[4..], input.brakeInput);
        BinaryPrimitives.WriteSingleLittleEndian(into[8..], input.steerInput);
        BinaryPrimitives.WriteSingleLittleEndian(into[12..], input.handbrakeInput);
        BinaryPrimitives.WriteSingleLittleEndian(into[16..], input.clutchInput);
        BinaryPrimitives.WriteSingleLittleEndian(into[20..], input.nosInput);
        // Any direction other than 1, including 0, is stored as -1, because the reader accepts
        // only those two.
        into[24] = (byte)(sbyte)(input.direction == 1 ? 1 : -1);
        BinaryPrimitives.WriteInt16LittleEndian(into[25..], (short)Math.Clamp(input.currentGear, short.MinValue, short.MaxValue));
        byte flags = 0;
        if (input.changingGear) flags |= FlagChanging;
        if (input.lowBeamHeadLightsOn) flags |= FlagLow;
        if (input.highBeamHeadLightsOn) flags |= FlagHigh;
        if (input.indicatorsLeft) flags |= FlagLeft;
        if (input.indicatorsRight) flags |= FlagRight;
        if (input.indicatorsAll) flags |= FlagAll;
        into[27] = flags;
        WriteVector(into[28..], pose.position);
        BinaryPrimitives.WriteSingleLittleEndian(into[40..], pose.rotation.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[44..], pose.rotation.Y);
        BinaryPrimitives.WriteSingleLittleEndian(into[48..], pose.rotation.Z);
        BinaryPrimitives.WriteSingleLittleEndian(into[52..], pose.rotation.W);
        WriteVector(into[56..], velocity.velocity);
        WriteVector(into[68..], velocity.angularVelocity);
    }

    private static void WriteVector(Span<byte> into, Vector3 v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into, v.X);
        BinaryPrimitives.WriteSingleLittleEndian(into[4..], v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(into[8..], v.Z);
    }

    /// <summary>Reads a whole file's bytes; null with one line of reason when it is not a replay this game can play.</summary>
    public static ReplayData? Parse(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        // Twelve bytes cover the fixed fields, so the reads up to the step need no further length
        // checks.
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) { error = "not a replay file"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        // Tested before the sample size and checksum, so a newer file is reported as newer, not as
        // damaged.
        if (version > Version) { error = $"replay format version {version} is newer than this game reads ({Version})"; return null; }
        if (version == 0 || BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != SampleBytes) { error = "damaged replay header"; return null; }
        float step = BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]);
        int at = 12;
        // Each ReadName moves the offset past its name, so after the third it points at the stored
        // checksum. The length test must come before that read.
        if (!ReadName(bytes, ref at, out string car) || !ReadName(bytes, ref at, out string scene) || !ReadName(bytes, ref at, out string name)
            || at + 4 > bytes.Length || BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]) != Crc32.Compute(bytes[..at]))
        {
            error = "damaged replay header";
            return null;
        }
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(step > 0f && step <= 0.1f)) { error = "damaged replay header (physics step)"; return null; }
        at += 4;

        var inputs = new List<VehicleInput>();
        var poses = new List<VehicleTransform>();
        var velocities = new List<VehicleVelocity>();
        bool truncated = false;
        while (at < bytes.Length)
        {
            if (at + 2 > bytes.Length) { truncated = true; break; }
            int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            // An impossible count is damage, not a cut file, so it is refused before the length
            // test could mistake it for truncation.
            if (count == 0 || count > MaxBlockSamples) { error = $"damaged replay block at byte {at}"; return null; }
            int length = 2 + count * SampleBytes;
            // Three samples need 2 + 240 + 4 = 246 bytes; with 245 left the block is dropped and
            // the earlier ones are kept.
            if (at + length + 4 > bytes.Length) { truncated = true; break; }
            var block = bytes.Slice(at, length);
            // A complete block with a wrong checksum rejects the whole file, unlike a cut one.
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + length)..]) != Crc32.Compute(block)) { error = $"damaged replay block at byte {at}"; return null; }
            for (int i = 0; i < count; i++)
            {
                if (!ReadSample(block.Slice(2 + i * SampleBytes, SampleBytes), out var input, out var pose, out var velocity))
                {
                    // The list count is the zero-based index of the failing sample across all
                    // blocks.
                    error = $"damaged replay sample {inputs.Count}";
                    return null;
                }
                inputs.Add(input);
                poses.Add(pose);
                velocities.Add(velocity);
            }
            at += length + 4;
        }
        // The lists grow together, so the arrays have equal lengths. A file with only a header
        // gives an empty clip, not an error.
        var clip = new RecordedClip { recordName = name, inputs = [.. inputs], transforms = [.. poses], rigids = [.. velocities] };
        return new ReplayData(new ReplayHeader(car, scene, name, step), clip, truncated);
    }

    private static bool ReadName(ReadOnlySpan<byte> bytes, ref int at, out string name)
    {
        name = "";
        if (at >= bytes.Length) return false;
        int n = bytes[at];
        if (n > MaxNameBytes || at + 1 + n > bytes.Length) return false;
        // This decoder throws on invalid UTF-8 instead of substituting characters; its exception
        // derives from ArgumentException. The offset moves only on success.
        try { name = new UTF8Encoding(false, true).GetString(bytes.Slice(at + 1, n)); }
        catch (ArgumentException) { return false; }
        at += 1 + n;
        return true;
    }

    /// <summary>One sample, checked: finite values in range, inputs in their ranges, a unit rotation.</summary>
    private static bool ReadSample(ReadOnlySpan<byte> s, out VehicleInput input, out VehicleTransform pose, out VehicleVelocity velocity)
    {
        input = new VehicleInput
        {
            throttleInput = BinaryPrimitives.ReadSingleLittleEndian(s),
            brakeInput = BinaryPrimitives.ReadSingleLittleEndian(s[4..]),
            steerInput = BinaryPrimitives.ReadSingleLittleEndian(s[8..]),
            handbrakeInput = BinaryPrimitives.ReadSingleLittleEndian(s[12..]),
            clutchInput = BinaryPrimitives.ReadSingleLittleEndian(s[16..]),
            nosInput = BinaryPrimitives.ReadSingleLittleEndian(s[20..]),
            direction = (sbyte)s[24],
            currentGear = BinaryPrimitives.ReadInt16LittleEndian(s[25..]),
        };
        byte flags = s[27];
        input.changingGear = (flags & FlagChanging) != 0;
        input.lowBeamHeadLightsOn = (flags & FlagLow) != 0;
        input.highBeamHeadLightsOn = (flags & FlagHigh) != 0;
        input.indicatorsLeft = (flags & FlagLeft) != 0;
        input.indicatorsRight = (flags & FlagRight) != 0;
        input.indicatorsAll = (flags & FlagAll) != 0;
        var rotation = new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(s[40..]), BinaryPrimitives.ReadSingleLittleEndian(s[44..]),
            BinaryPrimitives.ReadSingleLittleEndian(s[48..]), BinaryPrimitives.ReadSingleLittleEndian(s[52..]));
        pose = new VehicleTransform(ReadVector(s[28..]), rotation);
        velocity = new VehicleVelocity(ReadVector(s[56..]), ReadVector(s[68..]));

        if (!Unit(input.throttleInput) || !Unit(input.brakeInput) || !Unit(input.handbrakeInput) || !Unit(input.clutchInput)
            || !Unit(input.nosInput) || !(input.steerInput >= -1f && input.steerInput <= 1f)) return false;
        if (input.direction is not (1 or -1) || input.currentGear < 0 || input.currentGear > 63 || (flags & ~63) != 0) return false;
        if (!InRange(pose.position) || !InRange(velocity.velocity) || !InRange(velocity.angularVelocity)) return false;
        float norm = rotation.Length();
        // A length of 1.0005 passes and is normalised below; 1.002 or NaN is refused.
        if (!(MathF.Abs(norm - 1f) < 1e-3f)) return false;
        pose.rotation = Quaternion.Normalize(rotation);
        return true;
    }

    private static bool Unit(float v) => v >= 0f && v <= 1f;

    /// <summary>
    /// NaN and infinity fail these comparisons, so no separate finite check is needed.
    /// </summary>
    private static bool InRange(Vector3 v) =>
        MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    private static Vector3 ReadVector(ReadOnlySpan<byte> s) => new(
        BinaryPrimitives.ReadSingleLittleEndian(s), BinaryPrimitives.ReadSingleLittleEndian(s[4..]), BinaryPrimitives.ReadSingleLittleEndian(s[8..]));
}
