using System.Numerics;
using Content.City.People;
using Game.Population;
using Game.Population.People;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Content.Tests.Population;

/// <summary>The district's riders as their templates build them, on a road made of several ground boxes.</summary>
public class RiderTemplateTests
{
    [Theory]
    [InlineData("cyclist")]
    [InlineData("scooter")]
    public void ARiderRidesOverTheSeamsBetweenGroundBoxesAtItsLanesHeightClearOfTheRoad(string which)
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterAssets(engine);
        BcycleGyroPath path = null!;
        engine.LoadScene("road", _ =>
        {
            // a road segment, a junction and the next segment, butted together as the district lays them
            for (int i = 0; i < 3; i++)
            {
                var g = new SceneObject($"Ground_{i}");
                g.Transform.Position = new Vector3(0f, -0.5f, 10f + i * 20f);
                g.AddComponent<BoxCollider>().size = new Vector3(8f, 1f, 20f);
            }
            var o = new SceneObject("Cycle");
            o.SetActive(false);
            path = o.AddComponent<BcycleGyroPath>();
            // a little askew, as a rider that comes back to its line after a nudge
            path.pathPoint.Add(new Vector3(-0.7f, 0f, 2f));
            path.pathPoint.Add(new Vector3(0f, 0f, 30f));
            path.pathPoint.Add(new Vector3(0.7f, 0f, 58f));
            path.walkingPrefabs = [which == "cyclist"
                ? PeopleTemplates.Rider("TestCyclist", () => global::Content.Figures.Figures.CreateCyclist())
                : PeopleTemplates.Rider("TestScooter", () => global::Content.Figures.Figures.CreateScooterRider())];
            path.Density = 0f;
            o.SetActive(true);
        });
        engine.RunFrame(0.02f);
        var rider = path.SpawnOnePeople(0, true)!.GetComponent<BcycleGyroController>()!;
        var box = rider.GetComponentInChildren<BoxCollider>()!;
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity, farthest = 0f, clearance = float.PositiveInfinity;
        for (int i = 0; i < 60 * 8 && !rider.IsDestroyed; i++)
        {
            engine.RunFrame(1f / 60f);
            if (rider.IsDestroyed) break;
            var p = rider.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            farthest = MathF.Max(farthest, p.Z);
            clearance = MathF.Min(clearance, box.bounds.Min.Y);
        }
        // over both seams to the end of the lane (where it hands itself back), neither sinking nor lifting,
        // its box clear of the road: a box that slides on the ground catches on the seams between its boxes
        Assert.True(rider.IsDestroyed || farthest > 50f, $"the {which} got no farther than z = {farthest:0.00}");
        Assert.True(clearance > 0.01f, $"the {which}'s box comes down to {clearance:0.000} m");
        Assert.InRange(lowest, -0.02f, 0.02f);
        Assert.InRange(highest, -0.02f, 0.02f);
    }
}
