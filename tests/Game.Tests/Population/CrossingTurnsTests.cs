using Game.Population;
using Platform.Core;
using Xunit;

namespace Game.Tests.Population;

/// <summary>A crossing without lights takes turns between the people on it and the road users waiting for them.</summary>
public class CrossingTurnsTests
{
    private const float Dt = 0.05f;

    /// <summary>
    /// A road user waits at the crossing for <c>wait</c> seconds, then others keep passing it (near, not
    /// waiting) for <c>near</c> seconds more; the times at which the people's way closes and opens again.
    /// </summary>
    public static TheoryData<string, bool, float, float, float[]> Cases => new()
    {
        { "a short wait lets the people go on", false, 2f, 0f, [] },
        { "a longer wait holds the people until the road users are gone", false, 5f, 0f, [3f, 5.5f] },
        { "they hold while road users keep coming", false, 5f, 4f, [3f, 9.5f] },
        { "a queue that never ends gets turns", false, 40f, 0f, [3f, 18f, 24f, 39f] },
        { "a crossing at lights is left to the lights", true, 10f, 0f, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PeopleHoldForWaitingRoadUsersInTurns(string what, bool atLights, float wait, float near, float[] changes)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SemaphorePeople crossing = null!;
        engine.LoadScene("crossing", _ =>
        {
            crossing = new SceneObject("Crossing").AddComponent<SemaphorePeople>();
            crossing.carCan = true;
            crossing.peopleCan = true;
            if (atLights) crossing.junction = new SceneObject("Junction").AddComponent<SemaphoreSimulator>();
        });
        engine.RunFrame(Dt);
        float start = Time.Elapsed;
        var seen = new List<float>();
        bool open = crossing.peopleCan;
        for (float t = 0f; t < 45f; t += Dt)
        {
            if (t < wait) crossing.RoadUserAt(waiting: true);
            else if (t < wait + near) crossing.RoadUserAt(waiting: false);
            engine.RunFrame(Dt);
            if (crossing.peopleCan == open) continue;
            open = crossing.peopleCan;
            seen.Add(Time.Elapsed - start);
            Assert.Equal(!open, crossing.Held);
        }
        Assert.True(changes.Length == seen.Count, $"{what}: the people's way changed at {string.Join(", ", seen.Select(s => s.ToString("0.00")))} s");
        for (int i = 0; i < changes.Length; i++) Assert.InRange(seen[i], changes[i] - 0.15f, changes[i] + 0.15f);
    }
}
