/*
 * Exercises asset loading by name, link opening and layer validation on real engines. The
 * constructor makes a fresh engine current and gives it an in-memory source, so the static
 * AssetLibrary calls resolve against that engine until Dispose ends it. Tests needing separate
 * state build a second engine. Rejected input is expected to show up as a null, false or unchanged
 * value plus captured log entries, not as an exception.
 */
using Platform.Assets;
using Platform.Core;
using Platform.Services;

namespace Platform.Tests.Core;

public sealed class AssetAndServiceTests : IDisposable
{
    private readonly Engine _engine = new();
    public sealed class Settings : Asset
    {
        public float grip = 1f;
        public AssetRef<Settings>? fallback;
    }

    private sealed class DictSource(Dictionary<string, string> texts) : IAssetSource
    {
        public IEnumerable<string> Names => texts.Keys;
        /// <summary>
        /// An unknown name gives null instead of throwing, so the test_missing case reaches the
        /// "not found" log line.
        /// </summary>
        public string? ReadText(string name) => texts.GetValueOrDefault(name);
    }

    public AssetAndServiceTests()
    {
        _engine.MakeCurrent();
        // The texts cover a reference to another asset, its plain target, JSON cut off inside an
        // array, and an asset that names itself.
        AssetLibrary.AddSource(new DictSource(new()
        {
            ["test_ok"] = "{\"grip\": 0.7, \"fallback\": \"test_base\"}",
            ["test_base"] = "{\"grip\": 0.2}",
            ["test_broken"] = "{\"grip\": [",
            ["test_self"] = "{\"fallback\": \"test_self\"}",
        }));
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void LoadsByNameResolvesReferencesAndCaches()
    {
        var s = AssetLibrary.Load<Settings>("test_ok")!;
        Assert.Equal(0.7f, s.grip);
        Assert.Equal("test_ok", s.Name);
        // The JSON holds just the name "test_base"; Value turns it into the loaded asset, whose
        // grip is 0.2.
        Assert.Equal(0.2f, s.fallback!.Value!.grip);
        Assert.Same(s, AssetLibrary.Load<Settings>("test_ok"));
    }

    [Fact]
    public void An_engines_assets_and_their_references_come_from_its_own_sources_whichever_engine_is_current()
    {
        using var other = new Engine();
        other.Assets.AddSource(new DictSource(new()
        {
            ["test_ok"] = "{\"grip\": 0.9, \"fallback\": \"test_base\"}",
            ["test_base"] = "{\"grip\": 0.4}",
        }));
        // No MakeCurrent call is made for this engine, so 0.4 proves the reference went through
        // its own source; the current engine's test_base would give 0.2.
        var theirs = other.Assets.Load<Settings>("test_ok")!;
        Assert.Equal(0.4f, theirs.fallback!.Value!.grip);
        Assert.Equal(0.2f, AssetLibrary.Load<Settings>("test_ok")!.fallback!.Value!.grip);
        Assert.NotSame(theirs, AssetLibrary.Load<Settings>("test_ok"));
    }

    [Theory]
    [InlineData("test_missing", "not found")]
    [InlineData("test_broken", "is broken")]
    public void MissingOrBrokenAssetLogsOneLineAndYieldsNull(string name, string fragment)
    {
        using var log = Log.Capture();
        Assert.Null(AssetLibrary.Load<Settings>(name));
        Assert.Single(log.Entries);
        Assert.Contains(fragment, log.Entries[0].Message);
    }

    [Fact]
    public void SelfReferenceDoesNotRecurseForever()
    {
        using var log = Log.Capture();
        var s = AssetLibrary.Load<Settings>("test_self");
        Assert.NotNull(s);
        // The asset itself loads and only its reference comes back null. The log is checked after
        // Value is read, because reading it may be what triggers the message.
        Assert.Null(s!.fallback!.Value);
        Assert.True(log.Contains("refers to itself"));
    }

    [Theory]
    [InlineData("https://example.org/page?q=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/$(rm -rf ~)", true)] // one argument, no shell: harmless text
    [InlineData("ftp://example.org", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    [InlineData("https://exa\nmple.org", false)]
    public void OnlyHttpAndHttpsLinksAreOpenedAsOneArgument(string url, bool opened)
    {
        var services = new HeadlessPlatformServices();
        using var log = Log.Capture();
        Assert.Equal(opened, services.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, services.OpenedUrls.Count);
        if (!opened) Assert.True(log.Contains("Refused"));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(31, true)]
    [InlineData(32, false)]
    [InlineData(-1, false)]
    public void LayerIndicesAreChecked(int layer, bool accepted)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.LoadScene("t", _ => { });
        var o = new SceneObject("o");
        // Capture starts after the scene is set up, so the count covers the assignment alone.
        using var log = Log.Capture();
        o.Layer = layer;
        // Layers 0 to 31 are valid. Assigning 32 leaves the default 0 and logs one entry; 31 is
        // stored with no entry.
        Assert.Equal(accepted ? layer : 0, o.Layer);
        Assert.Equal(accepted ? 0 : 1, log.Entries.Count);
    }
}
