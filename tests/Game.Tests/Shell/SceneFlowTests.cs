/*
 * Tests the small scene behaviours: switching skies, blinking an object, opening links and loading
 * scenes by number. Each test builds its own engine and a scene with the one component it needs,
 * then calls that component's public methods directly. Refused input is checked twice where it
 * matters, by the logged warning and by the state that has to stay as it was.
 */
using Game.Shell;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Platform.Services;
using Xunit;

namespace Game.Tests.Shell;

public sealed class SceneFlowTests
{
    /// <summary>
    /// Two skies make 0 and 1 valid, so -1 and 2 lie just outside on either side.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Sky_index_outside_the_list_warns_and_keeps_the_sky(int index, bool warns)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SkyboxSwitcher sky = null!;
        var day = new Material(ShaderKind.Unlit, "Day");
        var night = new Material(ShaderKind.Unlit, "Night");
        engine.LoadScene("sky", _ => sky = new SceneObject("Sky").AddComponent<SkyboxSwitcher>());
        sky.skyboxes = [day, night];
        // Puts the day sky in place first, giving a refused index a known sky to keep.
        sky.SetSkybox(0);
        using var log = Log.Capture();
        sky.SetSkybox(index);
        Assert.Equal(warns, log.Contains("Неверный индекс Skybox!", LogLevel.Warning));
        Assert.Same(warns ? day : night, RenderWorld.Of(engine.ActiveScene).Sky.skyMaterial);
    }

    [Fact]
    public void The_sun_follows_the_sky_and_keeps_what_a_sky_leaves_out()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SkyboxSwitcher switcher = null!;
        Light sun = null!;
        engine.LoadScene("sky", _ =>
        {
            var o = new SceneObject("Sun");
            sun = o.AddComponent<Light>();
            sun.type = LightType.Directional;
            switcher = o.AddComponent<SkyboxSwitcher>();
        });
        var sky = RenderWorld.Of(engine.ActiveScene).Sky;
        // The light must be registered as the scene's sun; the dusk material then carries its
        // colour, strength and direction as properties.
        sky.sun = sun;
        var dusk = new Material(ShaderKind.Unlit, "Dusk");
        dusk.SetColor(SkyboxSwitcher.SunColor, new Color(1f, 0.5f, 0.3f));
        dusk.SetFloat(SkyboxSwitcher.SunIntensity, 0.6f);
        dusk.SetFloat(SkyboxSwitcher.SunPitch, 10f);
        dusk.SetFloat(SkyboxSwitcher.SunYaw, 270f);
        dusk.SetFloat(SkyboxSwitcher.AmbientIntensity, 0.7f);
        // This sky sets no sun properties, only a tint. The sun must keep its dusk values while
        // the ambient light changes.
        var plain = new Material(ShaderKind.Unlit, "Plain");
        plain.SetColor("_SkyTint", new Color(0.1f, 0.1f, 0.2f));
        switcher.skyboxes = [dusk, plain];

        switcher.SetSkybox(0);
        Assert.Equal(new Color(1f, 0.5f, 0.3f), sun.color);
        Assert.Equal(0.6f, sun.intensity);
        Assert.Equal(0.7f, sky.ambientIntensity);
        // low, shining along -x (a heading of 270°) and a little down
        var light = sun.Transform.Forward;
        // A pitch of 10° gives a downward part of sin 10°, about 0.174. The heading of 270° turns
        // the rest to -x, about -0.985, well past the -0.9 asked for below.
        Assert.Equal(MathF.Sin(10f * MathF.PI / 180f), -light.Y, 3);
        Assert.True(light.X < -0.9f, $"the dusk sun shines along {light}");

        var ambientBefore = sky.ambientLight;
        switcher.SetSkybox(1);
        Assert.Equal(0.6f, sun.intensity);
        Assert.Equal(new Color(1f, 0.5f, 0.3f), sun.color);
        Assert.NotEqual(ambientBefore, sky.ambientLight); // the ambient still comes from the sky's colours
    }

    /// <summary>
    /// The stop times fall at different points of the blink, so the object may be shown or hidden
    /// when the second click comes.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.75f)]
    [InlineData(1.3f)]
    public void Stopping_the_blink_leaves_the_object_shown_wherever_it_was(float stopAfter)
    {
        using var engine = new Engine();
        ToggleObjectWithSpeed toggle = null!;
        SceneObject target = null!;
        engine.LoadScene("blink", _ =>
        {
            target = new SceneObject("Target");
            toggle = new SceneObject("Button").AddComponent<ToggleObjectWithSpeed>();
            toggle.targetObject = target;
        });
        // The first click hides the target at once, before any frame has run.
        toggle.OnToggleButtonClick();
        Assert.True(toggle.isToggling);
        Assert.False(target.ActiveSelf);
        var seen = new HashSet<bool>();
        for (float t = 0; t < stopAfter; t += 0.05f) { engine.RunFrame(0.05f); seen.Add(target.ActiveSelf); }
        // Only the longer runs are sure to have seen both states; after 0.1 s the object may still
        // be in its first hidden phase.
        if (stopAfter > 0.6f) Assert.Equal(2, seen.Count);
        toggle.OnToggleButtonClick();
        Assert.False(toggle.isToggling);
        Assert.True(target.ActiveSelf);
        // 1.5 s more, longer than any of the stop times, shows that no leftover of the blink hides
        // the object again.
        for (int i = 0; i < 30; i++) engine.RunFrame(0.05f);
        Assert.True(target.ActiveSelf);
    }

    /// <summary>
    /// Records each address and reports success without opening anything, so the list shows exactly
    /// what OpenLink let through.
    /// </summary>
    private sealed class Recorder : IPlatformServices
    {
        public readonly List<string> Opened = [];
        public PlatformKind Platform => PlatformKind.Headless;
        public bool IsMobile => false;
        public bool OpenUrl(string url) { Opened.Add(url); return true; }
        public void Quit() { }
        public CursorLockMode CursorLock { get; set; }
        public bool CursorVisible { get; set; }
    }

    /// <summary>
    /// Only the http and https rows are passed on. Another scheme, a bare host name or an empty
    /// text returns false, opens nothing and logs one warning.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/movra", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_links_reach_the_system(string url, bool opened)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var services = new Recorder();
        PlatformServices.Current = services;
        OpenLink link = null!;
        engine.LoadScene("link", _ => link = new SceneObject("Link").AddComponent<OpenLink>());
        using var log = Log.Capture();
        Assert.Equal(opened, link.OpenURL(url));
        Assert.Equal(opened ? [url] : [], services.Opened);
        Assert.Equal(opened ? 0 : 1, log.AtLeast(LogLevel.Warning).Count());
    }

    [Fact]
    public void Scenes_load_by_build_number_and_an_unknown_number_is_refused()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // Build numbers follow the order of registration from 0: "first" is 0 and "second" is 1,
        // so 5 names no scene.
        engine.Scenes.Register("first", _ => new SceneObject("Loader").AddComponent<LoadScene>());
        engine.Scenes.Register("second", _ => new SceneObject("Second"));
        engine.LoadScene("first");
        var loader = engine.ActiveScene.FindObjectOfType<LoadScene>()!;
        using var log = Log.Capture();
        Assert.False(loader.OpenLevel(5));
        Assert.Equal("first", engine.ActiveScene.Name);
        // The active scene is compared after one more frame, which allows for a load that takes
        // effect only then.
        Assert.True(loader.OpenLevel(1));
        engine.RunFrame(0.02f);
        Assert.Equal("second", engine.ActiveScene.Name);
    }
}
