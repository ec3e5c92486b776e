/*
 * Simulates two minutes of the district headless after giving every car path only trailer-towing
 * templates. The AfterFrame callback samples each car and its trailer into counters, and the
 * assertions after the run judge those totals together with the population's own statistics.
 * Templates have to be replaced after the scene is loaded, since the paths come from it, and
 * before the host runs.
 */
using System.Numerics;
using Content;
using Content.City;
using Content.Scenes;
using Game.Population;
using MovraCity;
using Platform.Core;
using Platform.Hosting;
using Platform.Physics;

namespace EndToEnd.Tests.Population;

/// <summary>The district with nothing but trailer-towing traffic, so every car on the lanes pulls one.</summary>
[Collection(CityTrafficRuns.Name)]
public class TowingTrafficTests
{
    [Fact]
    public void TowingCarsKeepTheirTrailersOnTheRoadThroughJunctionsAndQueues()
    {
        using var engine = GameSetup.CreateHeadless();
        ContentRegistry.RegisterScenes(engine);
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        engine.LoadScene(CityScene.Name);
        var population = engine.ActiveScene.FindObjectOfType<TrafficPopulation>()!;
        var towing = TrafficTrailerBuilder.Templates(new CityPalette()).ToArray();
        Assert.NotEmpty(towing);
        foreach (var p in population.carPaths) p.walkingPrefabs = towing;

        float maxGap = 0f;
        int samples = 0, offRoad = 0, onKerb = 0, wheelSamples = 0, apart = 0, turning = 0, stopped = 0;
        var bad = new List<string>();
        var host = new HeadlessHost(engine)
        {
            AfterFrame = i =>
            {
                // At 60 frames a simulated second this samples twice a second, 240 times over the
                // run; samples counts one car at one such moment.
                if (i % 30 != 0) return;
                foreach (var car in population.Stats.Cars)
                {
                    var tow = car.GetComponent<AddTrailer>();
                    Assert.NotNull(tow);
                    var trailer = tow!.trailer;
                    Assert.NotNull(trailer);
                    samples++;
                    var t = trailer!.Transform.Position;
                    // The height check also catches a trailer that has sunk below the road while
                    // still over it.
                    if (!layout.IsOnRoad(t) || t.Y < -1f)
                    {
                        offRoad++;
                        if (bad.Count < 5) bad.Add($"{trailer.Name} of {car.Name} at {t} ({i / 60} s)");
                    }
                    // the two halves of the hitch stay together
                    var joint = trailer.GetComponent<ConfigurableJoint>()!;
                    // Each anchor is local to its own body, the trailer's and the car's, so both
                    // are turned into world positions before measuring.
                    float gap = Vector3.Distance(trailer.Transform.TransformPoint(joint.anchor), car.Transform.TransformPoint(joint.connectedAnchor));
                    maxGap = MathF.Max(maxGap, gap);
                    if (gap > 0.5f) apart++;
                    // A car path without spawn points is counted as a stretch inside a junction.
                    if (car.movePath?.walkPath is CarWalkPath { SpawnPoints: null }) turning++;
                    if (car.Body!.velocity.Length() < 0.5f) stopped++;
                    // A carried trailer is left out of the wheel check only; the road, hitch and
                    // speed counts above include it.
                    if (tow.Carried) continue;
                    foreach (var w in trailer.GetComponentsInChildren<WheelCollider>())
                    {
                        // Wheels touching nothing are left out of both counts, so the kerb share
                        // is taken over wheels in contact.
                        if (!w.GetGroundHit(out var hit)) continue;
                        wheelSamples++;
                        // Compares world height, so the limit of half a kerb assumes a road
                        // surface at zero.
                        if (hit.point.Y > layout.KerbHeight * 0.5f) onKerb++;
                    }
                }
            },
        };
        var run = host.Run(60 * 120);
        Assert.Equal(120.0, run.SimulatedSeconds, 0);

        Assert.True(population.Stats.CarsAlive >= 100, $"only {population.Stats.CarsAlive} towing cars alive");
        Assert.True(offRoad == 0, "trailers off the road: " + string.Join("; ", bad));
        Assert.Equal(0, population.Stats.CarsFallen);
        Assert.Equal(0, population.Stats.CarsOverturned);
        Assert.Equal(0, population.Stats.RedLightsRun);
        // (a new trailer is let down onto its hitch from a little above)
        Assert.True(apart == 0, $"{apart} samples of a trailer torn from its hitch, up to {maxGap:0.00} m");
        // they drive through the junctions, and some wait at lights and in queues
        Assert.True(turning > samples / 50, $"{turning} of {samples} samples inside a junction");
        // With 100 cars in all 240 samplings, 24,000 samples, the stopped count must lie above 480
        // and below 16,800: some cars wait, but traffic is not jammed.
        Assert.True(stopped > samples / 50 && stopped < samples * 0.7, $"{stopped} of {samples} samples stopped");
        // a wheel may brush a kerb corner now and then, but the trailers keep to the asphalt
        Assert.True(onKerb * 100 <= wheelSamples, $"{onKerb} of {wheelSamples} trailer wheel samples up on a kerb");
    }
}
