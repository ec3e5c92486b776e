/*
 * Builds the surroundings of a sound test: an engine with offline audio, a scene with a holder and
 * a listener, and a mixer whose parameters the controller writes. The engine is made current
 * before the scene is loaded, and the scene callback fills Holder and Listener. Tests change the
 * packed state with Pack, advance time with Frame or FrameRms, and read results through Param.
 * Disposing the rig ends both the engine and the log capture.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Tarvel;

namespace Game.Tests.EngineSound;

/// <summary>An engine with an offline mixer, a holder object at the origin facing +z, a listener, a loop clip and a mixer with the four exposed parameters.</summary>
internal sealed class SoundRig : IDisposable
{
    public readonly Engine Engine;
    public readonly AudioSystem Audio = new();
    public SceneObject Holder = null!;
    public AudioListener Listener = null!;
    public readonly AudioClip Clip = AudioClip.Create("loop", Sine(), 1, 48000);
    public readonly AudioMixer Mixer = new("EngineSound");
    public readonly AudioMixerGroup Group;
    public readonly float[] AudioFloats = [2f, 250f, 1f, 1f];
    /// <summary>
    /// Has one slot for each of the eight values that Pack writes.
    /// </summary>
    public readonly float[] Dynamic = new float[8];
    public readonly LogCapture Log;

    public SoundRig(Action<SoundRig>? build = null)
    {
        // Capture starts first, so messages from the setup below are recorded too.
        Log = Platform.Core.Log.Capture();
        Group = Mixer.CreateGroup("Engine");
        // All four parameters start at 1, the value a test finds when the controller leaves one
        // alone.
        Mixer.ExposeParameter(DynamicSoundController.LowFrequency, Group, AudioMixerParameterTarget.LowGain, 1f);
        Mixer.ExposeParameter(DynamicSoundController.MedFrequency, Group, AudioMixerParameterTarget.MidGain, 1f);
        Mixer.ExposeParameter(DynamicSoundController.HighFrequency, Group, AudioMixerParameterTarget.HighGain, 1f);
        Mixer.ExposeParameter(DynamicSoundController.OffLoadSimulation, Group, AudioMixerParameterTarget.Volume, 1f);
        Engine = new Engine(Audio);
        Engine.MakeCurrent();
        Engine.LoadScene("engine-sound-test", _ =>
        {
            Holder = new SceneObject("Holder");
            Listener = new SceneObject("Listener").AddComponent<AudioListener>();
            // Runs after Holder and Listener are set, so the callback may use both.
            build?.Invoke(this);
        });
        Pack(0.5f);
    }

    private static float[] Sine()
    {
        var d = new float[4800];
        // Fits 100 whole periods of 48 samples into the clip, so it loops without a jump.
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Sin(2 * MathF.PI * 100 * i / 4800f);
        return d;
    }

    /// <summary>c, M0 = 1, g = 1, P = 1, θ = 0.01, A = 1, T = 3, Ta = 2 unless changed.</summary>
    public void Pack(float c, float m0 = 1f, float g = 1f, float p = 1f, float theta = 0.01f, float a = 1f) =>
        DynamicSoundController.DynamicSoundValues(Dynamic, c, m0, g, p, theta, a, 3f, 2f);

    public static KeyedCurve Lin => Aurex.Linear();
    public static KeyedCurve Line(float t0, float v0, float t1, float v1) => Aurex.Line(t0, v0, t1, v1);

    /// <summary>One frame and the rms of the mix it hands out.</summary>
    public double FrameRms()
    {
        Engine.RunFrame(1f / 60f);
        var mix = Audio.Render(1f / 60f);
        double sum = 0;
        foreach (float x in mix) sum += x * x;
        // An empty mix divides by 1 and gives 0 instead of NaN.
        return Math.Sqrt(sum / Math.Max(1, mix.Length));
    }

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.RunFrame(1f / 60f);
            Audio.Render(1f / 60f);
        }
    }

    public void PlaceListener(Vector3 p) => Listener.Transform.Position = p;

    /// <summary>
    /// NaN equals no expected number, so a parameter the mixer does not know fails the assertion.
    /// </summary>
    public float Param(string name) => Mixer.GetFloat(name, out float v) ? v : float.NaN;

    public void Dispose()
    {
        // The engine goes first, while its shutdown messages can still be captured.
        Engine.Dispose();
        Log.Dispose();
    }
}
