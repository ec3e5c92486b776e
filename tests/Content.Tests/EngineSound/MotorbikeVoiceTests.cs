using System.Numerics;
using Content.City;
using Content.Sounds;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Tarvel;

namespace Content.Tests.EngineSound;

/// <summary>
/// A traffic motorbike along a street past the listener, moved the two ways its controller moves it: its body
/// pushed along (near the camera) or carried kinematically (the simplified far traffic).
/// </summary>
public class MotorbikeVoiceTests
{
    public sealed class Pass : IDisposable
    {
        public readonly Engine Engine;
        public readonly AudioSystem Audio = new();
        public readonly TrafficEngineSound Voice;
        public readonly Rigidbody Body;
        public readonly List<float> Mix = [];
        public readonly List<(float Kmh, float Rpm, bool Gas)> Frames = [];
        private readonly float[] _chunk = new float[AudioSystem.SampleRate / 60 * 2];

        private readonly bool _carried;

        public Pass(bool carried)
        {
            _carried = carried;
            Engine = new Engine(new PhysicsWorld(), Audio);
            Engine.MakeCurrent();
            TrafficEngineSound? voice = null;
            Rigidbody? body = null;
            Engine.LoadScene("bike-pass", _ =>
            {
                new SceneObject("Listener").AddComponent<AudioListener>().Transform.Position = new Vector3(0f, 1.5f, 0f);
                var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
                ground.size = new Vector3(400f, 1f, 40f);
                ground.center = new Vector3(0f, -0.5f, 0f);
                var template = TrafficBikeBuilder.Templates(new CityPalette())[0];
                var bike = Platform.Assets.Templates.Instantiate(template.Name, new Vector3(-60f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f))!;
                body = bike.GetComponent<Rigidbody>();
                body!.isKinematic = carried;
                voice = bike.GetComponentInChildren<TrafficEngineSound>();
            });
            Voice = voice!;
            Body = body!;
        }

        /// <summary>One frame with the bike at x (metres) and speed v (m/s) along the street, the mix heard kept.</summary>
        public void Frame(float x, float v)
        {
            if (_carried) Body.Transform.Position = new Vector3(x, 0f, 5f);
            else Body.velocity = new Vector3(v, Body.velocity.Y, 0f);
            Engine.RunFrame(1f / 60f);
            Audio.Render(_chunk);
            for (int i = 0; i < _chunk.Length; i += 2) Mix.Add(0.5f * (_chunk[i] + _chunk[i + 1]));
            var a = Voice.aurex!;
            Frames.Add((a.carCurrentSpeed, a.engineCurrentRPM, a.gasPedalPressing));
        }

        /// <summary>Pulls away from a standstill to 50 km/h past the listener, then brakes to a stop.</summary>
        public void Ride()
        {
            float x = -60f, v = 0f;
            for (int f = 0; f < 60; f++) Frame(x, 0f); // standing, the voice wakes
            for (int f = 0; f < 8 * 60; f++)
            {
                v = MathF.Min(v + 2.5f / 60f, 50f / 3.6f); // 2.5 m/s²
                x += v / 60f;
                Frame(x, v);
            }
            while (v > 0f)
            {
                v = MathF.Max(0f, v - 5f / 60f);
                x += v / 60f;
                Frame(x, v);
            }
            for (int f = 0; f < 60; f++) Frame(x, 0f);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_motorbike_in_traffic_is_heard_revving_through_its_gears_and_lifts_off_when_it_brakes(bool carried)
    {
        using var pass = new Pass(carried);
        pass.Ride();
        var a = pass.Voice.aurex!;
        var (idle, max) = EngineSoundSet.RpmRange(EngineSoundSet.Motorbike);
        Assert.Equal(max, a.maxRPMLimit);
        Assert.True(a.SceneObject.ActiveSelf, "the voice never woke");

        // the measured speed follows the ride, and the revs climb and drop back through the gears
        float top = pass.Frames.Max(f => f.Kmh);
        Assert.InRange(top, 45f, 52f);
        int changes = 0;
        for (int i = 1; i < 60 + 8 * 60; i++)
            if (pass.Frames[i].Rpm < pass.Frames[i - 1].Rpm - 500f) changes++;
        Assert.InRange(changes, 2, 4);
        Assert.Equal(idle, pass.Frames[^1].Rpm);
        Assert.True(pass.Frames.Skip(120).Take(8 * 60 - 120).All(f => f.Gas), "off load while pulling away");
        Assert.Contains(pass.Frames.Skip(60 + 8 * 60 + 20), f => !f.Gas);

        // heard: louder passing close by than standing 60 m off
        var mix = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pass.Mix);
        int second = AudioSystem.SampleRate;
        double far = Spectrum.Rms(mix.Slice(second / 2, second / 2)); // standing 60 m off, awake
        double near = 0;
        for (int s = second; s + second / 4 < mix.Length; s += second / 4) near = Math.Max(near, Spectrum.Rms(mix.Slice(s, second / 4)));
        Assert.True(near > 0.01, $"the passing bike is silent ({near:0.0000})");
        Assert.True(near > 3 * far, $"passing close ({near:0.0000}) is not louder than far off ({far:0.0000})");
        Assert.True(Spectrum.MaxAbs(mix) < 1.0, "the mix clips");
    }
}
