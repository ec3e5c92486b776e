/*
 * Plays the sounds of one car from its live state. OnFrame runs the engine, gearbox, wheel, NOS
 * and wind passes in turn; a pass makes a looping source once its clip is set, keeps it in the
 * sound record and then steers its volume, and for some sounds its pitch, every frame. Gear
 * clicks, crashes and tyre deflate and inflate sounds go through OneShot, which makes a new source
 * each time. Crash and tyre sounds start from public methods outside the frame loop. Random clip
 * choices draw on _random, which OnStart seeds.
 */
using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Effects;

/// <summary>
/// The car's own sounds: layered engine loops cross-faded by RPM and load, engine start, gear clicks,
/// crashes, reverse whine, wind, brake squeal, NOS, turbo whistle and blow-off, tyre deflate, inflate
/// and flat. Each looping source is made on the first frame its clip is set, under "All Audio Sources".
/// </summary>
[ExecutionOrder(5)]
public class Movra_Audio : Movra_Component
{
    /// <summary>What every sound record has.</summary>
    [Serializable]
    public abstract class SoundRecord
    {
        public AudioSource? audioSource;
        public Vector3 localPosition;
        public float minDistance = 10f;
        public float maxDistance = 100f;
        public float maxVolume = 1f;
    }

    [Serializable]
    public sealed class EngineSound : SoundRecord
    {
        public AudioClip? audioClipOn, audioClipOff;
        /// <summary>
        /// A layer holds two loops, on-throttle and off-throttle, and EnginePass blends between
        /// them by fuel input.
        /// </summary>
        public AudioSource? audioSourceOn, audioSourceOff;
        public float minPitch = 0.1f, maxPitch = 1f, minRPM = 600f, maxRPM = 8000f, minVolume;
        public EngineSound() { localPosition = new Vector3(0f, 0f, 1.5f); maxDistance = 200f; }
    }

    [Serializable] public sealed class EngineStart : SoundRecord { public AudioClip? audioClip; public EngineStart() { localPosition = new Vector3(0f, 0f, 1.5f); } }
    [Serializable] public sealed class GearboxSound : SoundRecord { public AudioClip[] audioClips = []; public GearboxSound() { minDistance = 1f; maxDistance = 10f; } }
    [Serializable] public sealed class CrashSound : SoundRecord { public AudioClip[] audioClips = []; }
    [Serializable] public sealed class ReverseSound : SoundRecord { public AudioClip? audioClip; public float minPitch = 0.8f, maxPitch = 1f; }
    [Serializable] public sealed class WindSound : SoundRecord { public AudioClip? audioClip; public WindSound() { maxVolume = 0.1f; } }
    [Serializable] public sealed class BrakeSound : SoundRecord { public AudioClip? audioClip; public BrakeSound() { maxVolume = 0.1f; } }
    [Serializable] public sealed class NosSound : SoundRecord { public AudioClip? audioClip; }
    /// <summary>The turbo's whistle: its pitch follows the compressor's speed, which grows as the square root of the boost.</summary>
    [Serializable] public sealed class TurboSound : SoundRecord { public AudioClip? audioClip; public float minPitch = 0.5f, maxPitch = 1.05f; public TurboSound() { localPosition = new Vector3(0f, 0f, 1.5f); } }
    [Serializable] public sealed class BlowSound : SoundRecord { public AudioClip[] audioClips = []; public BlowSound() { localPosition = new Vector3(0f, 0f, -1.5f); minDistance = 1f; maxDistance = 20f; maxVolume = 0.2f; } }
    [Serializable] public sealed class DeflateSound : SoundRecord { public AudioClip? audioClip; public DeflateSound() { localPosition = new Vector3(0f, 0f, 1f); maxDistance = 20f; } }
    [Serializable] public sealed class InflateSound : SoundRecord { public AudioClip? audioClip; public bool lastInflate = true; }
    [Serializable] public sealed class FlatSound : SoundRecord { public AudioClip? audioClip; }

    public EngineSound[]? engineSounds = [];
    public EngineStart engineStart = new();
    public GearboxSound gearboxSound = new();
    public CrashSound crashSound = new();
    public ReverseSound reverseSound = new();
    public WindSound windSound = new();
    public BrakeSound brakeSound = new();
    public NosSound nosSound = new();
    public TurboSound turboSound = new();
    public BlowSound blowSound = new();
    public DeflateSound wheelDeflateSound = new();
    public InflateSound wheelInflateSound = new();
    public FlatSound wheelFlatSound = new();

    private int lastGear;
    private EffectRandom _random;

    protected override void OnStart()
    {
        var car = CarController;
        // Starting from the current gear keeps the first frame from sounding a gear change.
        lastGear = car != null ? car.currentGear : 0;
        // The seed is the car's name, so cars with the same name draw the same sequence of clips.
        _random = new EffectRandom("audio:" + (car != null ? car.SceneObject.Name : SceneObject.Name));
    }

    private AudioMixerGroup? MixerGroup
    {
        get
        {
            var name = Movra_Settings.Instance?.audioMixer;
            // An unset name or a missing asset gives null, and sources are then made without a
            // mixer group.
            return string.IsNullOrEmpty(name) || !AssetLibrary.Exists(name) ? null : AssetLibrary.Load<AudioMixerGroup>(name);
        }
    }

    private AudioSource? Create(SoundRecord record, AudioClip? clip, float volume, bool loop, bool play, Vector3 localPosition)
    {
        var car = CarController;
        // Null here means no source yet; the record stays empty, the caller skips the sound and a
        // later frame tries again.
        if (car == null || clip is null) return null;
        var s = Movra_AudioSource.NewAudioSource(MixerGroup, car.SceneObject, clip.Name, record.minDistance, record.maxDistance, volume, clip, loop, play, false);
        s.Transform.LocalPosition = localPosition;
        return s;
    }

    private void OneShot(SoundRecord record, AudioClip? clip, float volume, float minDistance, float maxDistance)
    {
        var car = CarController;
        if (car == null || clip is null) return;
        // The distances come from the arguments and only the position from the record, so a caller
        // can use a range other than the record's own.
        var s = Movra_AudioSource.NewAudioSource(MixerGroup, car.SceneObject, clip.Name, minDistance, maxDistance, volume, clip, false, true, true);
        s.Transform.LocalPosition = record.localPosition;
    }

    /// <summary>
    /// The upper bound of Range is exclusive, so the last clip can be drawn and no index overruns;
    /// an empty list gives null, which OneShot ignores.
    /// </summary>
    private AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[_random.Range(0, clips.Length)];

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null) return;
        EnginePass(car);
        GearboxPass(car);
        WheelPass(car);
        NosPass(car);
        WindPass(car);
    }

    private void EnginePass(Movra_CarController car)
    {
        var engine = car.Engine;
        // Without an engine the starter, layers, turbo and blow-off are all skipped.
        if (engine == null) return;
        var start = engineStart;
        if (start.audioSource == null && start.audioClip is not null)
            start.audioSource = Create(start, start.audioClip, start.maxVolume, false, false, start.localPosition);
        // The isPlaying test keeps the clip from restarting on every frame that engineStarting
        // stays true.
        if (start.audioSource != null && !start.audioSource.isPlaying && engine.engineStarting) start.audioSource.Play();

        // Null after DisableEngineSounds, which skips the layers while the starter, turbo and
        // blow-off below carry on.
        var layers = engineSounds;
        if (layers is not null)
        {
            float rpm = car.engineRPM;
            float fuel = Mathx.Clamp01(car.fuelInput_V);
            for (int i = 0; i < layers.Length; i++)
            {
                var l = layers[i];
                if (l == null) continue;
                if (l.audioSourceOn == null && l.audioClipOn is not null) l.audioSourceOn = Create(l, l.audioClipOn, 0f, true, false, l.localPosition);
                if (l.audioSourceOff == null && l.audioClipOff is not null) l.audioSourceOff = Create(l, l.audioClipOff, 0f, true, false, l.localPosition);
                if (l.audioSourceOn != null && !l.audioSourceOn.isPlaying) l.audioSourceOn.Play();
                if (l.audioSourceOff != null && !l.audioSourceOff.isPlaying) l.audioSourceOff.Play();
                // Levels are set only for a complete pair; a lone loop made above stays at its
                // starting volume of 0.
                if (l.audioSourceOn == null || l.audioSourceOff == null) continue;
                LayerLevels(l, rpm, car.maxEngineRPM, out float pitch, out float v);
                l.audioSourceOn.pitch = pitch;
                l.audioSourceOff.pitch = pitch;
                // The two volumes add up to v at any throttle: with v 0.8 and fuel 0.25, the on
                // loop gets 0.2 and the off loop 0.6.
                l.audioSourceOn.volume = v * fuel;
                l.audioSourceOff.volume = v * (1f - fuel);
            }
        }

        var turbo = turboSound;
        if (turbo.audioSource == null && turbo.audioClip is not null) turbo.audioSource = Create(turbo, turbo.audioClip, 0f, true, true, turbo.localPosition);
        if (turbo.audioSource != null)
        {
            // A turbo with no maximum charge counts as zero boost, which avoids a division by zero
            // and keeps the whistle silent.
            float boost = engine.maxTurboChargePsi > 0f ? Mathx.Clamp01(engine.turboChargePsi / engine.maxTurboChargePsi) : 0f;
            turbo.audioSource.volume = turbo.maxVolume * boost;
            // Pitch rises faster than volume at low boost: at 0.25 the volume is a quarter of
            // maxVolume, but the default pitch is already halfway, 0.5 + 0.55 × 0.5 = 0.775.
            turbo.audioSource.pitch = TurboPitch(turbo, boost);
        }

        var blow = blowSound;
        if (blow.audioClips.Length > 0)
        {
            // The first clip only serves to create the source; a random one replaces it before
            // each play.
            if (blow.audioSource == null) blow.audioSource = Create(blow, blow.audioClips[0], blow.maxVolume, false, false, blow.localPosition);
            // A blow-off that is still sounding is left to finish, even if turboBlowOut stays true
            // for several frames.
            if (blow.audioSource != null && engine.turboBlowOut && !blow.audioSource.isPlaying)
            {
                blow.audioSource.clip = Pick(blow.audioClips);
                blow.audioSource.Play();
            }
        }
    }

    /// <summary>Pitch and (load-independent) volume of an engine layer at an RPM.</summary>
    /// <summary>The whistle's pitch at a boost (0 to 1 of the most the turbo gives).</summary>
    public static float TurboPitch(TurboSound turbo, float boost) =>
        turbo.minPitch + (turbo.maxPitch - turbo.minPitch) * MathF.Sqrt(Mathx.Clamp01(boost));

    /// <summary>
    /// Gives a layer's pitch and its volume before the throttle blend. With the default record,
    /// 4300 RPM on an engine that reaches 8600 gives pitch 0.1 + 0.9 × 0.5 = 0.55 and volume (4300
    /// − 600) / 7400 = 0.5.
    /// </summary>
    public static void LayerLevels(EngineSound l, float rpm, float maxEngineRPM, out float pitch, out float volume)
    {
        // Pitch follows the engine's whole range, not the layer's band, so layers with equal pitch
        // limits stay in tune with each other while they cross-fade.
        pitch = l.minPitch + (l.maxPitch - l.minPitch) * (maxEngineRPM > 0f ? Mathx.Clamp01(rpm / maxEngineRPM) : 0f);
        float band = l.maxRPM - l.minRPM;
        // A layer whose minRPM equals maxRPM has no band to divide by and plays at maxVolume at
        // any RPM.
        float v = l.minVolume + (l.maxVolume - l.minVolume) * (band != 0f ? Mathx.Clamp01((rpm - l.minRPM) / band) : 1f);
        // Above its band the layer fades out over one more band width: a layer from 1000 to 3000
        // RPM is at half volume at 4000 and silent from 5000, leaving room for the next layer.
        if (rpm >= l.maxRPM && band != 0f) v *= 1f - Mathx.Clamp01((rpm - l.maxRPM) / band);
        volume = v;
    }

    private void GearboxPass(Movra_CarController car)
    {
        if (car.Gearbox == null) return;
        var gear = gearboxSound;
        if (gear.audioClips.Length > 0 && lastGear != car.currentGear)
        {
            OneShot(gear, Pick(gear.audioClips), gear.maxVolume, gear.minDistance, gear.maxDistance);
            // Remembering the gear limits the sound to one click per change.
            lastGear = car.currentGear;
        }
        var rev = reverseSound;
        if (rev.audioClip is null) return;
        if (rev.audioSource == null) rev.audioSource = Create(rev, rev.audioClip, rev.maxVolume, true, true, rev.localPosition);
        if (rev.audioSource == null) return;
        // Only negative speed counts, as forward speed clamps to 0. At −10 r is 0.25, which gives
        // a quarter of maxVolume and a default pitch of 0.85; from −40 on both are at their top.
        float r = Mathx.Clamp01(car.speed / -40f);
        rev.audioSource.volume = r * rev.maxVolume;
        rev.audioSource.pitch = rev.minPitch + (rev.maxPitch - rev.minPitch) * r;
    }

    private void WheelPass(Movra_CarController car)
    {
        var wheels = car.AllWheelColliders;
        if (wheels.Length == 0) return;
        var brake = brakeSound;
        var front = car.FrontAxle;
        // The squeal is judged by the front axle alone and needs both its wheel colliders; without
        // them the flat-tyre sound below is still handled.
        if (brake.audioClip is not null && front?.leftWheelCollider?.WheelCollider is { } fl && front.rightWheelCollider?.WheelCollider is { } fr)
        {
            if (brake.audioSource == null) brake.audioSource = Create(brake, brake.audioClip, 0f, true, true, brake.localPosition);
            if (brake.audioSource != null)
            {
                // Doubled because the torques of two wheels are summed below.
                float max = 2f * front.maxBrakeTorque;
                float b = max > 0f ? Mathx.Clamp01((fl.brakeTorque + fr.brakeTorque) / max) : 0f;
                // Average front wheel speed, full from 50 RPM, so a car held on its brakes at rest
                // is silent. Half torque at 25 RPM gives 0.5 × 0.5 = 0.25 of maxVolume; negative
                // RPM clamps to 0.
                float w = Mathx.Clamp01((fl.rpm + fr.rpm) * 0.5f / 50f);
                brake.audioSource.volume = brake.maxVolume * Mathx.Clamp01(b * w);
            }
        }

        var flat = wheelFlatSound;
        if (flat.audioClip is null) return;
        bool anyDeflated = false;
        // One deflated wheel is enough, and the car has a single flat-tyre loop however many are
        // flat.
        foreach (var w in wheels)
            if (w != null && w.deflated) { anyDeflated = true; break; }
        if (anyDeflated)
        {
            if (flat.audioSource == null)
            {
                var car0 = CarController!;
                // Distances and starting volume are given here rather than read from the record;
                // the volume is replaced a few lines below in the same frame.
                flat.audioSource = Movra_AudioSource.NewAudioSource(MixerGroup, car0.SceneObject, flat.audioClip.Name, 1f, 15f, 0.5f, flat.audioClip, true, false, false);
                flat.audioSource.Transform.LocalPosition = flat.localPosition;
            }
            // Loudness grows with the size of this value and is full from 1000; the sign is
            // dropped so rolling backwards sounds too.
            float v = MathF.Min(1f, MathF.Abs(car.tractionWheelRPM2EngineRPM * 0.001f));
            // In the air the loop is muted but keeps running, so it is heard again as soon as the
            // car lands.
            flat.audioSource.volume = car.IsGrounded ? v : 0f;
            if (!flat.audioSource.isPlaying) flat.audioSource.Play();
        }
        else if (flat.audioSource != null && flat.audioSource.isPlaying) flat.audioSource.Stop();
    }

    private void NosPass(Movra_CarController car)
    {
        var nos = car.OtherAddonsManager?.Nos;
        if (nos == null) return;
        var s = nosSound;
        // The loop is started once, muted, and never stopped here; using NOS only switches its
        // volume.
        if (s.audioSource == null && s.audioClip is not null) s.audioSource = Create(s, s.audioClip, 0f, true, true, s.localPosition);
        if (s.audioSource != null) s.audioSource.volume = nos.nosInUse ? s.maxVolume : 0f;
    }

    private void WindPass(Movra_CarController car)
    {
        var s = windSound;
        if (s.audioClip is null) return;
        if (s.audioSource == null) s.audioSource = Create(s, s.audioClip, s.maxVolume, true, true, s.localPosition);
        // Wind grows with speed in either direction and is full from 200: at 50 the default
        // maxVolume of 0.1 gives 0.025. This also replaces the full volume the source was created
        // with before the frame ends.
        if (s.audioSource != null) s.audioSource.volume = s.maxVolume * MathF.Min(1f, MathF.Abs(car.speed) / 200f);
    }

    /// <summary>Crash sound of a contact: a random crash clip at maxVolume × min(1, |impulse| / 20000).</summary>
    public virtual void OnCollision(Collision collision)
    {
        // Calls arrive from outside the frame loop, so the component's own Enabled flag is checked
        // here.
        if (!Enabled || crashSound.audioClips.Length == 0) return;
        OneShot(crashSound, Pick(crashSound.audioClips), CrashVolume(collision.impulse.Length()), crashSound.minDistance, crashSound.maxDistance);
    }

    /// <summary>
    /// An impulse of 5000 gives a quarter of maxVolume; from 20000 on the volume no longer grows.
    /// </summary>
    public float CrashVolume(float impulse) => crashSound.maxVolume * MathF.Min(1f, MathF.Abs(impulse) / 20000f);

    /// <summary>
    /// Volume and distances are fixed here, so the record supplies only the clip and the position;
    /// without a clip nothing plays.
    /// </summary>
    public virtual void DeflateWheel() => OneShot(wheelDeflateSound, wheelDeflateSound.audioClip, 1f, 5f, 50f);

    public virtual void InflateWheel() => OneShot(wheelInflateSound, wheelInflateSound.audioClip, 1f, 5f, 50f);

    /// <summary>Silences the car's engine layers for good (another engine voice takes over).</summary>
    public void DisableEngineSounds()
    {
        var layers = engineSounds;
        if (layers is not null)
            foreach (var l in layers)
            {
                if (l == null) continue;
                // The whole scene object goes, not just the source component, so no empty objects
                // are left on the car.
                if (l.audioSourceOn != null) SceneObject.Destroy(l.audioSourceOn.SceneObject);
                if (l.audioSourceOff != null) SceneObject.Destroy(l.audioSourceOff.SceneObject);
            }
        // Null rather than just destroyed sources: EnginePass would otherwise see them missing and
        // make them again on the next frame.
        engineSounds = null;
    }

    /// <summary>Every source this component made that is playing now (telemetry, tests).</summary>
    public void PlayingSources(List<AudioSource> into)
    {
        // Cleared before the holder is looked up, so a reused list comes back empty, not stale,
        // when the car has no sources.
        into.Clear();
        var holder = CarController?.Transform.Find(Movra_AudioSource.HolderName);
        if (holder == null) return;
        foreach (var child in holder.Children)
            if (child.SceneObject.GetComponent<AudioSource>() is { } s && s.isPlaying) into.Add(s);
    }
}
