/*
 * Runs the rendering demo scenes without a window and checks what they leave in the scene and its
 * render world. Each test makes its own engine current, registers the scenes, loads one and lets a
 * HeadlessHost run a fixed number of frames before looking.
 */
using Content;
using Content.Scenes;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace Content.Tests.Scenes;

public class RenderSceneTests
{
    [Theory]
    [InlineData("Street")]
    [InlineData("StreetNight")]
    [InlineData("StreetReplacement")]
    [InlineData("CityBlocksLowPoly")]
    public void Demo_scenes_build_and_run_headless_without_errors(string name)
    {
        // Opened before the engine exists, so warnings from registration and loading count as well
        // as those from the 30 frames.
        using var log = Log.Capture();
        using var engine = new Engine();
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        Assert.True(engine.LoadScene(name));
        new HeadlessHost(engine).Run(30);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        var world = RenderWorld.Of(engine.ActiveScene);
        Assert.NotNull(Camera.main);
        Assert.NotEmpty(world.Renderers);
    }

    [Fact]
    public void Street_has_its_effects_running_and_the_recoloured_car_keeps_the_shared_paint()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        engine.LoadScene("Street");
        new HeadlessHost(engine).Run(60);
        var scene = engine.ActiveScene;
        Assert.True(scene.Find("Fountain")!.GetComponent<ParticleEmitter>()!.particleCount > 100);
        Assert.True(scene.Find("Trail Sprite")!.GetComponent<TrailRenderer>()!.positionCount > 5);
        var first = scene.Find("Parked Car")!.GetComponent<MeshRenderer>()!;
        var second = scene.Find("Parked Car 2")!.GetComponent<MeshRenderer>()!;
        // The two cars must not share a material, and the first must still be blue while the
        // second is red. Had the recolouring written to a shared material, both would show the
        // same colour.
        Assert.NotSame(first.sharedMaterial, second.sharedMaterial);
        Assert.True(first.sharedMaterial!.color.b > 0.5f);
        Assert.True(second.sharedMaterial!.color.r > 0.5f);
        // the marker is on the camera's right
        var marker = scene.Find("Marker +X")!.Transform.Position;
        // Viewport X runs from 0 at the left edge to 1 at the right, so a mirrored view would put
        // the marker below 0.5.
        Assert.True(Camera.main!.WorldToViewportPoint(marker).X > 0.5f);
    }
}
