/*
 * Drives each car of EngineSoundSet.Cars through a nine-second pull at full throttle and keeps two
 * counts in the Stepped handler: the moments shiftingNow turns true, and the starts of clips whose
 * name begins with gear_shift. After the run the two counts have to be equal.
 */
using Content.Tests.Cars;
using Content.Sounds;
using Platform.Audio;

namespace Content.Tests.EngineSound;

/// <summary>What a driven car plays when its gearbox shifts: the engine sound's own shift sound, once a shift.</summary>
public class ShiftSoundTests
{
    public static TheoryData<string> Cars => [.. EngineSoundSet.Cars];

    [Theory, MemberData(nameof(Cars))]
    public void One_shift_plays_one_shift_sound(string car)
    {
        var audio = new AudioSystem();
        var (session, engine) = ScriptedDrives.Start($$"""
            { "scene": "TestTrack", "car": "{{car}}", "spawn": "start", "until": 9, "steps": [ { "at": 0.5, "throttle": 1 } ] }
            """, audio);
        using var _ = engine;
        var vehicle = session.Car!;
        var heard = new Dictionary<AudioSource, (bool Playing, int At)>();
        var sources = new List<AudioSource>();
        int shifts = 0, plays = 0;
        bool shifting = false;
        session.Stepped += s =>
        {
            // Mixes as much audio as one physics step lasts, so the playback positions compared
            // below keep pace with the drive.
            audio.Render(engine.Clock.FixedDeltaTime);
            bool now = vehicle.shiftingNow;
            if (now && !shifting) shifts++;
            shifting = now;
            vehicle.SceneObject.GetComponentsInChildren(sources, true);
            foreach (var source in sources)
            {
                if (source.clip?.Name.StartsWith("gear_shift", StringComparison.Ordinal) != true) continue;
                // A source seen for the first time leaves was at (false, 0), so one that is
                // already playing counts as a start.
                heard.TryGetValue(source, out var was);
                bool playing = source.isPlaying && source.volume > 0f;
                // a start: the source begins, or plays its clip again from the top
                if (playing && (!was.Playing || source.timeSamples < was.At)) plays++;
                heard[source] = (playing, source.timeSamples);
            }
        };
        session.RunToEnd();
        // Without this floor a car that neither shifted nor played anything would pass with 0
        // equal to 0.
        Assert.True(shifts >= 2, $"{car}: {shifts} shifts in the pull");
        Assert.Equal(shifts, plays);
    }
}
