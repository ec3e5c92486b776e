/*
 * Turns the state of a car into newline-delimited JSON, one object per call to Write. Each call
 * rebuilds the line in a reused memory buffer, with Vector, Hud, Effects and
 * CustomizationTelemetry adding to the same JSON writer, and then hands the finished line to the
 * output stream in one piece. Failure acts as a latch: once Fail has set it, later calls to Write
 * return at once and the caller can carry on driving. Dispose pushes out what the stream still
 * holds and closes the stream only if this object owns it.
 */
using System.Text.Json;
using Game.Effects;
using Game.Scene;
using Game.Vehicle;
using Platform.Audio;
using Platform.Core;

namespace Content.Cars;

/// <summary>
/// Writes one JSON line per physics step with the car's pose, drivetrain, inputs, wheels and aids.
/// A write that fails (disk full, a closed pipe) is logged once and ends the telemetry; the run goes on.
/// </summary>
public sealed class TelemetryWriter : IDisposable
{
    private readonly Stream _out;
    /// <summary>
    /// When false, Dispose flushes the stream but leaves it open for the caller.
    /// </summary>
    private readonly bool _ownsStream;
    /// <summary>
    /// Holds one line at a time, so the output gets no half-built JSON if reading the car throws
    /// midway.
    /// </summary>
    private readonly MemoryStream _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    /// <summary>
    /// Scratch list for Effects, kept as a field to avoid allocating a new one on each physics
    /// step.
    /// </summary>
    private readonly List<AudioSource> _sources = [];
    private bool _disposed;
    /// <summary>
    /// Starts at construction, so the first timed flush comes no sooner than one interval after
    /// that.
    /// </summary>
    private long _lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Lines reach the file at least this often, so a reader (or a crash) is never far behind.</summary>
    private static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(0.5);

    public TelemetryWriter(Stream output, bool ownsStream = true, string name = "the telemetry stream")
    {
        _out = output;
        _ownsStream = ownsStream;
        _json = new Utf8JsonWriter(_buffer);
        Name = name;
    }

    /// <summary>Creates (or empties) the file; throws as <see cref="FileStream"/> does when it cannot be opened.</summary>
    public static TelemetryWriter Create(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), true, path);

    /// <summary>What the log lines call the output (its file name).</summary>
    public string Name { get; }

    /// <summary>Lines handed to the output.</summary>
    public int Lines { get; private set; }

    /// <summary>Why writing stopped, or null while it works.</summary>
    public string? Failure { get; private set; }

    public void Write(double time, Movra_CarController car)
    {
        if (Failure is not null || _disposed) return;
        // Truncating also moves the write position back to zero while the allocated memory is
        // kept.
        _buffer.SetLength(0);
        // Clears the writer's nesting state; without it, a second top-level object would be
        // rejected as invalid JSON.
        _json.Reset(_buffer);
        var j = _json;
        var t = car.Transform;
        j.WriteStartObject();
        // Hides float noise in the clock: one step of 0.02f adds about 0.01999999955, which is
        // written as 0.02.
        j.WriteNumber("time", Math.Round(time, 4));
        Vector(j, "position", t.Position);
        Vector(j, "euler", t.EulerAngles);
        var body = car.Rigid;
        // A car without a rigid body reports zero velocity, so the field is present in every line.
        Vector(j, "velocity", body != null ? body.velocity : default);
        j.WriteNumber("speed", car.speed);
        j.WriteNumber("engineRPM", car.engineRPM);
        j.WriteNumber("currentGear", car.currentGear);
        j.WriteNumber("direction", car.direction);
        j.WriteBoolean("shiftingNow", car.shiftingNow);
        j.WriteNumber("fuelInput_V", car.fuelInput_V);
        j.WriteNumber("throttleInput_V", car.throttleInput_V);
        j.WriteNumber("brakeInput_V", car.brakeInput_V);
        j.WriteNumber("steerInput_V", car.steerInput_V);
        j.WriteNumber("handbrakeInput_V", car.handbrakeInput_V);
        j.WriteNumber("clutchInput_V", car.clutchInput_V);
        j.WriteNumber("gearInput_V", car.gearInput_V);
        j.WriteNumber("nosInput_V", car.nosInput_V);
        j.WriteNumber("clutch", car.Clutch != null ? car.Clutch.clutchInput : 0f);
        j.WriteStartArray("wheels");
        foreach (var w in car.AllWheelColliders)
        {
            // Empty slots are left out, so a position in this array can differ from the wheel's
            // index on the car; match wheels by name instead.
            if (w == null) continue;
            var physical = w.WheelCollider;
            j.WriteStartObject();
            // The parent's name is put in front to tell apart wheels that share an object name.
            j.WriteString("name", w.Transform.Parent?.SceneObject.Name + "/" + w.SceneObject.Name);
            j.WriteNumber("rpm", physical != null ? physical.rpm : 0f);
            j.WriteNumber("forwardSlip", w.wheelHit.forwardSlip);
            j.WriteNumber("sidewaysSlip", w.wheelHit.sidewaysSlip);
            j.WriteNumber("slipForward", w.wheelSlipAmountForward);
            j.WriteNumber("slipSideways", w.wheelSlipAmountSideways);
            j.WriteNumber("totalSlip", w.totalSlip);
            j.WriteBoolean("grounded", w.isGrounded);
            j.WriteNumber("groundIndex", w.groundIndex);
            j.WriteEndObject();
        }
        j.WriteEndArray();
        var stability = car.Stability;
        j.WriteBoolean("ABSEngaged", stability != null && stability.ABSEngaged);
        j.WriteBoolean("TCSEngaged", stability != null && stability.TCSEngaged);
        j.WriteBoolean("ESPEngaged", stability != null && stability.ESPEngaged);
        Hud(j);
        Effects(j, car);
        // The flag is true until a line has been written successfully, so it marks the first line
        // of the output.
        CustomizationTelemetry.Write(j, car, Lines == 0);
        j.WriteEndObject();
        // Moves the pending JSON into the buffer. It has to come before the newline, which is
        // written to the buffer directly and would otherwise land ahead of the text.
        j.Flush();
        _buffer.WriteByte((byte)'\n');
        try
        {
            // GetBuffer returns the whole backing array without copying, including stale bytes
            // past the end, so the length limits what is sent.
            _out.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            // Counted before the flush, so a line whose flush fails is still included in the
            // total.
            Lines++;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(_lastFlush) >= FlushInterval)
            {
                _out.Flush();
                _lastFlush = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        // Keeps the first cause: a later error, for instance while disposing, neither replaces it
        // nor logs again.
        if (Failure is not null) return;
        Failure = e.Message;
        Log.Error($"Telemetry to {Name} stopped after {Lines} lines: {e.Message}");
    }

    // the frame and what the player's HUD shows in it (set after the previous frame's steps)
    private static void Hud(Utf8JsonWriter j)
    {
        // Written even when there is no HUD. Physics steps that run within the same frame share
        // this number.
        j.WriteNumber("frame", Time.FrameCount);
        var hud = Movra_SceneManager.Existing?.activePlayerCanvas;
        if (hud == null) return;
        j.WriteStartObject("hud");
        j.WriteBoolean("shown", hud.HudShown);
        j.WriteString("speed", hud.speedText != null ? hud.speedText.Chars : default);
        j.WriteString("unit", hud.speedUnitText != null ? hud.speedUnitText.Chars : default);
        j.WriteString("rpm", hud.RPMText != null ? hud.RPMText.Chars : default);
        j.WriteString("gear", hud.gearText != null ? hud.gearText.Chars : default);
        j.WriteBoolean("recording", hud.recording != null && hud.recording.ActiveSelf);
        j.WriteBoolean("replaying", hud.replaying != null && hud.replaying.ActiveSelf);
        j.WriteEndObject();
    }

    // damage state, the lights that are on and the car's sounds that play
    private void Effects(Utf8JsonWriter j, Movra_CarController car)
    {
        var damage = car.Damage;
        j.WriteStartObject("damage");
        j.WriteNumber("maxDisplacement", damage != null ? damage.MaxDisplacement : 0f);
        j.WriteNumber("deformedVertices", damage != null ? damage.DeformedVertexCount : 0);
        int brokenLights = 0, detachedParts = 0, looseParts = 0, detachedWheels = 0;
        if (car.Lights is { } lights) brokenLights = lights.BrokenCount;
        if (damage != null)
            foreach (var p in damage.parts)
            {
                if (p == null) continue;
                // The counts do not overlap: a part that is both broken and loose counts only as
                // detached.
                if (p.Broken) detachedParts++;
                else if (p.Loose) looseParts++;
            }
        // A wheel counts as detached when its physical collider exists but is disabled; a wheel
        // with no collider is not counted.
        foreach (var w in car.AllWheelColliders)
            if (w != null && w.WheelCollider is { } physical && !physical.Enabled) detachedWheels++;
        j.WriteNumber("brokenLights", brokenLights);
        j.WriteNumber("looseParts", looseParts);
        j.WriteNumber("detachedParts", detachedParts);
        j.WriteNumber("detachedWheels", detachedWheels);
        j.WriteEndObject();

        j.WriteStartArray("lightsOn");
        if (car.Lights is { } manager)
            foreach (var l in manager.lights)
                if (l != null && l.CurrentIntensity > 0.05f) j.WriteStringValue(l.SceneObject.Name);
        j.WriteEndArray();

        j.WriteStartArray("sources");
        if (car.Audio is { } audio)
        {
            audio.PlayingSources(_sources);
            foreach (var s in _sources)
            {
                // Silent sources are skipped even though they are playing, so the array lists what
                // can be heard.
                if (s.volume <= 0f) continue;
                j.WriteStartObject();
                j.WriteString("name", s.SceneObject.Name);
                j.WriteNumber("pitch", MathF.Round(s.pitch, 4));
                j.WriteNumber("volume", MathF.Round(s.volume, 4));
                j.WriteEndObject();
            }
            // Drops the references, so the writer does not keep audio sources alive between steps.
            _sources.Clear();
        }
        j.WriteEndArray();
    }

    private static void Vector(Utf8JsonWriter j, string name, System.Numerics.Vector3 v)
    {
        // Opens a named object inside the current one, so the caller must already be within a JSON
        // object.
        j.WriteStartObject(name);
        j.WriteNumber("x", v.X);
        j.WriteNumber("y", v.Y);
        j.WriteNumber("z", v.Z);
        j.WriteEndObject();
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before any cleanup, so a repeated Dispose returns early and Write does not touch the
        // disposed JSON writer.
        _disposed = true;
        _json.Dispose();
        try
        {
            // After a failure the flush is skipped, since the output has already been given up.
            if (Failure is null) _out.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            Fail(e);
        }
        if (!_ownsStream) return;
        // a stream whose buffer could not be written throws again on close; the failure is already reported
        try { _out.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }
}
