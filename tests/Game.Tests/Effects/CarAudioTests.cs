/*
 * Tests Movra_Audio in two ways. The pure calculations, LayerLevels and CrashVolume, are checked
 * against tables of numbers, while the sounds themselves are checked on a test car inside a
 * running engine. Build makes that car and gives it short silent clips, the test then runs frames
 * or sends a collision, and Playing lists the sources that sound at that moment. Sources are
 * recognised by the name of their clip.
 */
using Game.Effects;
using Game.Tests.Vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Xunit;
using Layer = Game.Effects.Movra_Audio.EngineSound;

namespace Game.Tests.Effects;

public class CarAudioTests
{
    /// <summary>
    /// Peaks at 4000 rpm and is 2000 rpm wide, so the fade above the peak reaches zero at 6000.
    /// Build uses the same band for the car's engine sound.
    /// </summary>
    private static Layer Band() => new() { minRPM = 2000f, maxRPM = 4000f, minVolume = 0f, maxVolume = 0.8f, minPitch = 0.5f, maxPitch = 2f };

    /// <summary>
    /// Pitch follows rpm over the 8000 limit, not the place within the band: 3000 gives 0.5 + 1.5 ×
    /// 0.375 = 1.0625. At 9000 the formula would give 2.19, so that row checks the stop at
    /// maxPitch.
    /// </summary>
    public static TheoryData<float, float, float> Levels => new()
    {
        { 1000f, 0f, 0.5f + 1.5f * 1000f / 8000f },   // below the band: silent
        { 3000f, 0.4f, 0.5f + 1.5f * 3000f / 8000f },
        { 4000f, 0.8f, 0.5f + 1.5f * 4000f / 8000f },  // full at the top of the band
        { 5000f, 0.4f, 0.5f + 1.5f * 5000f / 8000f },  // fading above it
        { 6000f, 0f, 0.5f + 1.5f * 6000f / 8000f },    // silent one band width above
        { 9000f, 0f, 2f },
    };

    [Theory, MemberData(nameof(Levels))]
    public void Engine_layers_cross_fade_by_rpm_and_follow_it_in_pitch(float rpm, float volume, float pitch)
    {
        Movra_Audio.LayerLevels(Band(), rpm, 8000f, out float p, out float v);
        Assert.Equal(volume, v, 4);
        Assert.Equal(pitch, p, 4);
    }

    /// <summary>
    /// The volume is the impulse divided by 20000, held at 1: 10000 gives 0.5, and 60000 stays at 1
    /// instead of reaching 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10000f, 0.5f)]
    [InlineData(20000f, 1f)]
    [InlineData(60000f, 1f)]
    public void Crash_volume_follows_the_impulse_up_to_full_at_20000(float impulse, float expected)
    {
        using var engine = new Engine(new PhysicsWorld());
        var audio = Build(engine);
        Assert.Equal(expected, audio.CrashVolume(impulse), 4);
    }

    private static Movra_Audio Build(Engine engine, float fuel = 1f)
    {
        // The engine has to be current before the car and its clips are created.
        engine.MakeCurrent();
        Movra_Audio audio = null!;
        TestCar.Build(engine, t =>
        {
            t.Car.GetComponent<Rigidbody>()!.isKinematic = true;
            audio = TestCar.Part<Movra_Audio>(t.Car.SceneObject, "Audio");
            // 4800 samples at 48000 a second last 0.1 s, which sets how many frames a one-shot
            // needs to run out.
            var clip = AudioClip.Create("tone", new float[4800], 1, 48000);
            var band = Band();
            band.audioClipOn = clip;
            band.audioClipOff = AudioClip.Create("tone_off", new float[4800], 1, 48000);
            audio.engineSounds = [band];
            audio.windSound.audioClip = AudioClip.Create("wind", new float[4800], 1, 48000);
            audio.crashSound.audioClips = [clip];
        });
        return audio;
    }

    private static List<AudioSource> Playing(Movra_Audio audio)
    {
        var list = new List<AudioSource>();
        audio.PlayingSources(list);
        return list;
    }

    [Fact]
    public void Sources_are_made_once_their_clips_are_set_and_engine_sounds_can_be_silenced_for_good()
    {
        using var engine = new Engine(new PhysicsWorld());
        var audio = Build(engine);
        for (int i = 0; i < 3; i++) engine.RunFrame(0.02f);
        var names = Playing(audio).Select(s => s.SceneObject.Name).ToList();
        Assert.Contains("tone", names);
        Assert.Contains("tone_off", names);
        Assert.Contains("wind", names);
        // Three frames have passed, so a source made anew in each frame would show up here as a
        // second "tone".
        Assert.Equal(1, names.Count(n => n == "tone"));

        audio.DisableEngineSounds();
        for (int i = 0; i < 3; i++) engine.RunFrame(0.02f);
        names = Playing(audio).Select(s => s.SceneObject.Name).ToList();
        Assert.DoesNotContain("tone", names);
        Assert.DoesNotContain("tone_off", names);
        Assert.Contains("wind", names);
        Assert.Null(audio.engineSounds);
    }

    [Fact]
    public void A_crash_plays_a_one_shot_that_removes_itself()
    {
        using var engine = new Engine(new PhysicsWorld());
        var audio = Build(engine);
        engine.RunFrame(0.02f);
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        audio.OnCollision(Collision.Create(wall, [new ContactPoint { impulse = new System.Numerics.Vector3(0f, 0f, 10000f) }], default));
        // The crash shares its clip with the engine layer, so the name alone fits both; only the
        // one-shot does not loop.
        var crash = Playing(audio).Single(s => s.SceneObject.Name == "tone" && !s.loop);
        Assert.Equal(0.5f, crash.volume, 3);
        // Ten frames of 0.02 s make 0.2 s, twice the length of the clip.
        for (int i = 0; i < 10; i++) engine.RunFrame(0.02f);
        // The variable still holds a reference, so this relies on the platform's own == treating a
        // destroyed object as null; Assert.Null would look at the reference only.
        Assert.True(crash == null);
    }
}
