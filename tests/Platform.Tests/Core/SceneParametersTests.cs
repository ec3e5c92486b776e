/*
 * Checks the named text values that a scene is built with: how they are read as numbers or flags,
 * and how values given at load time combine with those in the scene's registration. A bad value
 * falls back and logs one line instead of throwing.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class SceneParametersTests
{
    // value in the definition, what the build reads, how many log lines
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData("3", 3, 0)]
    [InlineData("-1", 1, 1)]
    [InlineData("4", 1, 1)]
    [InlineData("two", 1, 1)]
    [InlineData("", 1, 1)]
    public void A_view_outside_its_range_or_not_a_number_logs_one_line_and_uses_the_fallback(string? value, int read, int lines)
    {
        // A null stands for a parameter that is not set, which uses the fallback silently; an
        // empty text is set but unreadable, so it logs.
        var p = value is null ? SceneParameters.None : SceneParameters.None.With("view", value);
        using var log = Log.Capture();
        // The fallback is 1 and the range is 0 to 3 inclusive: "3" is accepted, "4" gives 1.
        Assert.Equal(read, p.GetInt("view", 1, 0, 3));
        Assert.Equal(lines, log.Entries.Count);
    }

    [Theory]
    [InlineData("true", true, 0)]
    [InlineData("0", false, 0)]
    [InlineData("FALSE", false, 0)]
    [InlineData("yes please", true, 1)]
    public void A_flag_reads_true_or_false_and_anything_else_logs_and_uses_the_fallback(string value, bool read, int lines)
    {
        using var log = Log.Capture();
        Assert.Equal(read, SceneParameters.None.With("night", value).GetBool("night", fallback: true));
        Assert.Equal(lines, log.Entries.Count);
    }

    [Fact]
    public void A_load_override_goes_on_top_of_the_definition_and_a_reload_keeps_the_variant()
    {
        using var engine = new Engine();
        var seen = new List<string>();
        engine.Scenes.Register("Street", s => seen.Add(s.Parameters.ToString()), SceneParameters.None.With("night", true).With("view", 1));
        engine.LoadScene("Street", SceneParameters.None.With("view", 2));
        engine.ReloadScene();
        engine.LoadScene("Street");
        // The override replaces view and leaves night alone. The reload repeats view=2, while a
        // plain load returns to the registered view=1, so overrides do not stick to the
        // definition.
        Assert.Equal(["night=true, view=2", "night=true, view=2", "night=true, view=1"], seen);
    }
}
