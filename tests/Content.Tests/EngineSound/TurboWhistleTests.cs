using Content.Tests.Cars;
using Platform.Audio;

namespace Content.Tests.EngineSound;

/// <summary>The turbo car's whistle through a full-throttle pull with its upshifts.</summary>
public class TurboWhistleTests
{
    [Fact]
    public void The_whistle_rises_and_falls_with_the_boost()
    {
        var audio = new AudioSystem();
        var (session, engine) = ScriptedDrives.Start("""
            { "scene": "TestTrack", "car": "TurboCoupe", "spawn": "start", "until": 12, "steps": [ { "at": 0.5, "throttle": 1 }, { "at": 10, "throttle": 0 } ] }
            """, audio);
        using var _ = engine;
        var car = session.Car!;
        var heard = new List<(float Boost, float Pitch)>();
        session.Stepped += s =>
        {
            audio.Render(engine.Clock.FixedDeltaTime);
            var e = car.Engine!;
            if (car.Audio?.turboSound.audioSource is not { } whistle || whistle.volume <= 0f) return;
            heard.Add((e.turboChargePsi / e.maxTurboChargePsi, whistle.pitch));
        };
        session.RunToEnd();

        Assert.True(heard.Count > 100, $"the whistle played in {heard.Count} steps");
        var low = heard.Where(h => h.Boost < 0.3f).ToList();
        var high = heard.Where(h => h.Boost > 0.8f).ToList();
        Assert.NotEmpty(low);
        Assert.NotEmpty(high);
        // a spinning-up turbo whistles higher: a clear step from light to full boost, and higher in every fifth of
        // the boost than in the one below (the sound follows the engine a step behind, so single steps may cross)
        Assert.True(high.Average(h => h.Pitch) > low.Average(h => h.Pitch) + 0.25f,
            $"pitch {low.Average(h => h.Pitch):0.00} at light boost, {high.Average(h => h.Pitch):0.00} at full boost");
        var byFifth = heard.GroupBy(h => Math.Min(4, (int)(h.Boost * 5f))).OrderBy(g => g.Key).Select(g => (g.Key, Pitch: g.Average(h => h.Pitch))).ToList();
        for (int i = 1; i < byFifth.Count; i++)
            Assert.True(byFifth[i].Pitch > byFifth[i - 1].Pitch,
                $"the whistle is no higher at boost fifth {byFifth[i].Key} ({byFifth[i].Pitch:0.000}) than at {byFifth[i - 1].Key} ({byFifth[i - 1].Pitch:0.000})");
    }
}
