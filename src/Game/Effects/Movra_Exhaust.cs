/*
 * Drives one pipe's smoke, flame, light, pop sound and flare from the car's state. OnStart
 * collects the components and clips, and OnFrame passes throttle, engine speed, road speed and NOS
 * to UpdateExhaust. There the smoke is set first, then the flame is decided, and the flare comes
 * last because it scales with the flame light's intensity just written. That intensity is also
 * what Burning reads, so the light doubles as the record of whether the flame is lit.
 */
using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;
using LightSource = Platform.Rendering.Light;

namespace Game.Effects;

/// <summary>
/// One exhaust pipe: smoke that follows the throttle at low speed, and a flame with its light, lens
/// flare and pop sound on a lift-off near the limiter (when fitted) or while NOS burns.
/// </summary>
[ExecutionOrder(6)]
public sealed class Movra_Exhaust : Movra_Component
{
    /// <summary>
    /// Gates the lift-off flame alone; NOS lights the flame whatever this says.
    /// </summary>
    public bool flameOnCutOff;
    public ParticleEmitter? flame;
    public float flareBrightness = 1f;
    /// <summary>
    /// Seconds of flame since the throttle was last at 0.25 or more; it limits the lift-off flame
    /// to about half a second.
    /// </summary>
    public float flameTime;
    public Color flameColor = new(1f, 0f, 0f, 1f);
    public Color boostFlameColor = new(0f, 0f, 1f, 1f);
    /// <summary>
    /// Smoke ranges: the maximum is scaled by throttle and the minimum is the floor, so an idling
    /// engine still smokes.
    /// </summary>
    public float minEmission = 5f, maxEmission = 20f;
    public float minSize = 1f, maxSize = 4f;
    public float minSpeed = 0.1f, maxSpeed = 1f;

    private ParticleEmitter? particle;
    private LightSource? flameLight;
    private LensFlare? lensFlare;
    private AudioSource? flameSource;
    private AudioClip[] _flameClips = [];
    public float finalFlareBrightness;
    private EffectRandom _random;

    public ParticleEmitter? Smoke => particle;
    public LightSource? FlameLight => flameLight;
    public AudioSource? FlameSource => flameSource;

    protected override void OnStart()
    {
        _random = new EffectRandom("exhaust:" + (CarController != null ? CarController.SceneObject.Name : "") + "/" + SceneObject.Name);
        particle = GetComponent<ParticleEmitter>();
        // The smoke emitter is required. Without it the rest of the setup is skipped, and the null
        // checks on particle keep later updates idle.
        if (particle == null)
        {
            Log.Error("ParticleSystem couldn't found on this exhaust named " + SceneObject.Name + ", disabling this gameobject!");
            Enabled = false;
            return;
        }
        flameLight = GetComponentInChildren<LightSource>(true);
        if (flameLight != null) flameLight.renderMode = LightRenderMode.ForceVertex;
        var settings = Movra_Settings.Instance;
        var clips = new List<AudioClip>();
        // Blank names and missing assets are passed over; if no clip remains, the flame burns
        // without a pop.
        foreach (var name in settings?.exhaustFlameClips ?? [])
            if (!string.IsNullOrEmpty(name) && AssetLibrary.Exists(name) && AssetLibrary.Load<AudioClip>(name) is { } c) clips.Add(c);
        _flameClips = [.. clips];
        AudioMixerGroup? group = settings?.audioMixer is { Length: > 0 } g && AssetLibrary.Exists(g) ? AssetLibrary.Load<AudioMixerGroup>(g) : null;
        flameSource = Movra_AudioSource.NewAudioSource(group, SceneObject, "Exhaust Flame AudioSource", 10f, 25f, PopVolume(PipeCount()),
            _flameClips.Length > 0 ? _flameClips[0] : null, false, false, false);
        lensFlare = GetComponentInChildren<LensFlare>(true);
        if (flameLight != null && lensFlare != null) flameLight.flare = lensFlare;
    }

    /// <summary>
    /// The pop volume of one pipe: a car's pipes flame on the same frames, so a lift-off is one bang
    /// shared between them, as loud from twin pipes as from one.
    /// </summary>
    public static float PopVolume(int pipes) => 0.5f / Math.Max(1, pipes);

    // the pipes beside this one under the car's exhausts add-on (this one alone without it)
    private int PipeCount()
    {
        // The count is taken once, at start: two pipes give 0.5 / 2 = 0.25 volume each.
        var exhausts = GetComponentInParent<Movra_Exhausts>();
        return exhausts != null ? exhausts.Exhaust.Length : 1;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null || particle == null) return;
        UpdateExhaust(car.throttleInput_V, car.engineRPM, car.engineRunning, car.speed, car.nosInput_V, Time.DeltaTime);
    }

    /// <summary>One frame of smoke, flame and flare from the car's state.</summary>
    public void UpdateExhaust(float throttle, float rpm, bool running, float speed, float nos, float dt)
    {
        if (particle == null) return;
        if (!running || speed > 20f) particle.emissionEnabled = false;
        else
        {
            particle.emissionEnabled = true;
            if (!particle.isPlaying) particle.Play();
            // With the default range of 5 to 20, half throttle gives 10, while zero throttle gives
            // 0 and is raised to 5.
            particle.emissionRate = Mathx.Clamp(maxEmission * throttle, minEmission, maxEmission);
            particle.startSpeed = Mathx.Clamp(maxSpeed * throttle, minSpeed, maxSpeed);
            particle.startSize = Mathx.Clamp(maxSize * throttle, minSize, maxSize);
        }

        bool burns = false;
        if (running)
        {
            // Pressing the throttle rearms the timer, so the next lift-off gets a full burn.
            if (throttle >= 0.25f) flameTime = 0f;
            bool cutOff = flameOnCutOff && rpm >= 5000f && rpm <= 5500f && throttle <= 0.25f && flameTime <= 0.5f;
            burns = cutOff || nos >= 0.75f;
        }
        if (burns)
        {
            // NOS burning adds to the same timer as the lift-off flame.
            flameTime += dt;
            // NOS decides the colour even when the lift-off condition holds too.
            var colour = nos >= 0.75f ? boostFlameColor : flameColor;
            if (flame != null)
            {
                flame.emissionEnabled = true;
                if (!flame.isPlaying) flame.Play();
                flame.startColor = colour;
            }
            if (flameLight != null)
            {
                // A new value each frame, from 0.75 to 3, makes the light flicker.
                flameLight.intensity = _random.Range(0.25f, 1f) * 3f;
                flameLight.color = colour;
            }
            // A new clip is picked once the previous one has ended, so a long burn repeats pops
            // instead of restarting one every frame.
            if (flameSource != null && !flameSource.isPlaying && _flameClips.Length > 0)
            {
                flameSource.clip = _flameClips[_random.Range(0, _flameClips.Length)];
                flameSource.Play();
            }
        }
        else
        {
            if (flame != null) flame.emissionEnabled = false;
            // Zero intensity also turns Burning false and takes the flare below to zero.
            if (flameLight != null) flameLight.intensity = 0f;
            if (flameSource != null && flameSource.isPlaying) flameSource.Stop();
        }

        var camera = Platform.Rendering.Camera.main;
        if (lensFlare != null && flameLight != null && camera != null)
        {
            var toCamera = camera.Transform.Position - Transform.Position;
            float a = VectorMath.Angle(Transform.Forward, toCamera);
            // At an angle of exactly 0 the previous value is kept. For 30 degrees at 8 m with
            // brightness 1: 0.667 × 0.5 × 1 × 0.5 is about 0.167.
            if (a != 0f) finalFlareBrightness = Movra_FlareLaw.Exhaust(a, toCamera.Length(), flareBrightness);
            lensFlare.brightness = finalFlareBrightness * flameLight.intensity;
            lensFlare.color = flameLight.color;
        }
    }

    /// <summary>True while the flame burns (its light is lit).</summary>
    public bool Burning => flameLight != null && flameLight.intensity > 0f;
}
