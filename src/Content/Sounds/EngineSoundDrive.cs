using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Tarvel;

namespace Content.Sounds;

/// <summary>
/// A scripted drive of one car's engine sound through the real mixer, without the car: idle, a slow sweep
/// from idle to the limiter in neutral, a lift-off, three full-throttle upshifts, reversing, the hood view
/// and a tunnel. Returns the stereo mix at the listener and what the engine did in each frame, so the
/// recording can be checked against it.
/// </summary>
public static class EngineSoundDrive
{
    public const float FrameRate = 60f;

    /// <summary>One frame of the drive: when, which part, and the engine state written that frame.</summary>
    public readonly record struct Frame(float Time, string Part, float Rpm, bool Pressing, bool Shifting, bool Reversing, bool Interior, bool Running,
        bool ShiftSoundPlaying = false);

    public sealed record Result(string Car, float[] Stereo, IReadOnlyList<Frame> Frames, int ShiftCount)
    {
        /// <summary>The first and last sample (per channel) of a part.</summary>
        public (int start, int end) Span(string part)
        {
            int first = -1, last = -1;
            for (int i = 0; i < Frames.Count; i++)
                if (Frames[i].Part == part) { if (first < 0) first = i; last = i; }
            if (first < 0) return (0, 0);
            int per = (int)(AudioSystem.SampleRate / FrameRate);
            return (first * per, (last + 1) * per);
        }

        /// <summary>The left channel.</summary>
        public float[] Mono()
        {
            var m = new float[Stereo.Length / 2];
            for (int i = 0; i < m.Length; i++) m[i] = Stereo[2 * i];
            return m;
        }
    }

    private readonly record struct Part(string Name, float Seconds);

    private static readonly Part[] Parts =
    [
        new("idle", 2f), new("sweep", 8f), new("limiter", 1.5f), new("liftoff", 3f), new("upshifts", 7.5f),
        new("reverse", 3f), new("hood", 4f), new("open_stop", 2f), new("tunnel", 2f), new("tunnel_stop", 2f),
    ];

    /// <summary>
    /// Runs the drive for the car in a new engine with an offline mixer; without companions the shift and
    /// crackle components are left out (the engine layers alone).
    /// </summary>
    public static Result Run(string car, bool companions = true)
    {
        var (idle, max) = EngineSoundSet.RpmRange(car);
        var audio = new AudioSystem();
        using var engine = new Engine(audio);
        engine.MakeCurrent();
        Aurex? ext = null, inte = null;
        SceneObject listener = null!;
        AudioReverbZone zone = null!;
        engine.LoadScene("engine-sound-drive", _ =>
        {
            listener = new SceneObject("Listener");
            listener.AddComponent<AudioListener>();
            var body = new SceneObject("Car");
            var mixer = EngineSoundMixer.Create();
            ext = EngineSoundTemplates.Build(body.Transform, car, EngineSoundTemplates.Kind.Exterior, mixer);
            inte = EngineSoundTemplates.Build(body.Transform, car, EngineSoundTemplates.Kind.Interior, mixer);
            var tunnel = new SceneObject("Tunnel");
            zone = tunnel.AddComponent<AudioReverbZone>();
            zone.reverbPreset = AudioReverbPreset.Tunnel;
            zone.minDistance = 30f;
            zone.maxDistance = 60f;
            zone.Enabled = false;
        });
        if (ext is null || inte is null) return new Result(car, [], [], 0);
        ext.audioListener = listener.GetComponent<AudioListener>();
        inte.audioListener = ext.audioListener;
        inte.SceneObject.SetActive(false);
        if (!companions)
            foreach (var a in new[] { ext, inte })
            {
                foreach (var c in a.GetComponentsInChildren<ShiftingSound>(true)) c.SceneObject.SetActive(false);
                foreach (var c in a.GetComponentsInChildren<MufflerCrackle>(true)) c.SceneObject.SetActive(false);
            }
        var shiftSound = ext.GetComponentInChildren<ShiftingSound>(true);

        var frames = new List<Frame>();
        var mix = new List<float>();
        float dt = 1f / FrameRate;
        int shifts = 0;
        foreach (var part in Parts)
        {
            int n = (int)Math.Round(part.Seconds * FrameRate);
            for (int i = 0; i < n; i++)
            {
                float t = i * dt, u = (float)i / n;
                var f = Script(part.Name, t, u, idle, max);
                if (f.Shifting && (frames.Count == 0 || !frames[^1].Shifting)) shifts++;
                var e = f.Interior ? inte : ext;
                if (f.Interior != inte.SceneObject.ActiveSelf)
                {
                    inte.SceneObject.SetActive(f.Interior);
                    ext.SceneObject.SetActive(!f.Interior);
                }
                if (ext.SceneObject.ActiveSelf != (f.Running && !f.Interior) && !f.Interior) ext.SceneObject.SetActive(f.Running);
                zone.Enabled = part.Name.StartsWith("tunnel", StringComparison.Ordinal);
                listener.Transform.Position = f.Interior ? new Vector3(-0.35f, 1.1f, 0.2f) : new Vector3(4f, 1.2f, 1f);
                e.engineCurrentRPM = f.Rpm;
                e.gasPedalPressing = f.Pressing;
                e.isShifting = f.Shifting;
                e.isReversing = f.Reversing;
                e.carCurrentSpeed = f.Reversing ? 18f * Math.Min(1f, t) : Math.Max(0f, (f.Rpm - idle) / max * 120f);
                engine.RunFrame(dt);
                mix.AddRange(audio.Render(dt));
                frames.Add(f with { Time = frames.Count * dt, Part = part.Name, ShiftSoundPlaying = shiftSound?.shiftingSound is { IsDestroyed: false, isPlaying: true } });
            }
        }
        return new Result(car, [.. mix], frames, shifts);
    }

    /// <summary>The engine state at time t (u = share of the part done) of a part.</summary>
    private static Frame Script(string part, float t, float u, float idle, float max)
    {
        float rpm = idle;
        bool press = false, shift = false, rev = false, interior = false, running = true;
        switch (part)
        {
            case "sweep": rpm = idle + (max - idle) * u; press = true; break;
            case "limiter": rpm = max; press = true; break;
            case "liftoff": rpm = idle + (max - idle) * MathF.Exp(-t / 0.6f); break;
            case "upshifts":
            {
                // three gears of 2.5 s: pull from 45 % to 90 % of the limit, shift (0.25 s off the throttle), drop back
                float g = t % 2.5f;
                if (g < 2.25f) { rpm = max * (0.45f + 0.45f * g / 2.25f); press = true; }
                else { shift = true; rpm = max * (0.9f - 0.45f * (g - 2.25f) / 0.25f); }
                break;
            }
            case "reverse": rev = true; press = true; rpm = idle + 900f * Math.Min(1f, t); break;
            case "hood": interior = true; press = true; rpm = idle + (max * 0.85f - idle) * u; break;
            case "open_stop" or "tunnel":
                press = t < 1f; rpm = t < 1f ? idle + (max * 0.6f - idle) * t : max * 0.6f; running = t < 1.2f; break;
            case "tunnel_stop": running = false; break;
        }
        return new Frame(0f, part, rpm, press, shift, rev, interior, running);
    }
}
