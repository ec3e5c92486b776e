/*
 * Checks how the game's settings survive saving and loading, how they are worded for the player,
 * and how keys are rebound. The settings tests write values through GameSettings or straight into
 * Prefs, load them again and count the warnings logged on the way. The rebinding tests take a
 * fresh engine, binding table and file path from Keys, then compare the live rows with what
 * reached the file. An engine is made current before Prefs or the bindings are touched, and each
 * test disposes its own.
 */
using Game.Input;
using Game.Shell;
using Platform.Core;
using Platform.Input;
using Platform.Storage;
using Xunit;

namespace Game.Tests.Shell;

public sealed class SettingsTests
{
    [Fact]
    public void Stored_settings_round_trip_and_bad_ones_fall_back_each_with_one_line()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var s = GameSettings.Load();
        s.masterVolume = 0.25f;
        s.mph = true;
        // Quality and shadows are not set by hand here: the 0 and the false asserted after loading
        // are the values preset 0 leaves behind.
        s.ApplyPreset(0);
        s.resolution = 2;
        s.Save();
        var back = GameSettings.Load();
        Assert.Equal(0.25f, back.masterVolume);
        Assert.True(back.mph);
        Assert.Equal(0, back.quality);
        Assert.False(back.shadows);
        Assert.Equal(2, back.resolution);

        Prefs.SetFloat(GameSettings.Prefix + "MasterVolume", -0.5f);
        Prefs.SetFloat(GameSettings.Prefix + "DrawDistance", float.NaN);
        Prefs.SetInt(GameSettings.Prefix + "Quality", 7);
        // Capturing starts after the valid round trip, so the four warnings counted below belong
        // to this one load: volume -0.5, draw distance NaN, quality 7 and a resolution too large
        // for 1280x720.
        using var log = Log.Capture();
        var fallen = GameSettings.Load(1280, 720);
        Assert.Equal(1f, fallen.masterVolume);
        Assert.Equal(600f, fallen.drawDistance);
        Assert.Equal(2, fallen.quality);
        // 1920x1080 stored, the screen is smaller
        Assert.Equal(0, fallen.resolution);
        Assert.Equal(4, log.AtLeast(LogLevel.Warning).Count());
        // what was stored stays for a machine where it fits
        Assert.Equal(2, Prefs.GetInt(GameSettings.Prefix + "Resolution"));
    }

    /// <summary>
    /// The label has one decimal, so 0.02 would show as 0.0 and reads "off" instead. Values above
    /// the range are held at its top (7 reads "3.0x normal"), and NaN reads as the default.
    /// </summary>
    [Theory]
    [InlineData(0f, "off")]
    [InlineData(0.02f, "off")]
    [InlineData(0.4f, "0.4x normal")]
    [InlineData(1f, "normal")]
    [InlineData(1.5f, "1.5x normal")]
    [InlineData(3f, "3.0x normal")]
    [InlineData(7f, "3.0x normal")]
    [InlineData(float.NaN, "normal")]
    public void Densities_read_as_a_multiple_of_normal(float density, string shown) =>
        Assert.Equal(shown, GameSettings.DensityLabel(density));

    /// <summary>
    /// The upper bound is inclusive: 3 loads silently. A value outside the range is not clamped to
    /// the nearest end but replaced by the default, so 3.5 becomes 1 with one warning, whereas
    /// SnapDensity does clamp and turns 9 into MaxDensity.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f, 0)]
    [InlineData(3f, 3f, 0)]
    [InlineData(3.5f, 1f, 1)]
    [InlineData(-0.1f, 1f, 1)]
    public void A_stored_density_is_kept_up_to_three_times_normal(float stored, float loaded, int warnings)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Prefs.SetFloat(GameSettings.Prefix + "TrafficDensity", stored);
        using var log = Log.Capture();
        Assert.Equal(loaded, GameSettings.Load().trafficDensity);
        Assert.Equal(warnings, log.AtLeast(LogLevel.Warning).Count());
        // the slider's value, to the tenth the label shows, within the range
        Assert.Equal(2.4f, GameSettings.SnapDensity(2.43f));
        Assert.Equal(GameSettings.MaxDensity, GameSettings.SnapDensity(9f));
    }

    [Theory]
    [InlineData(false, 88.5f, 88.5f, "km/h")]
    [InlineData(true, 100f, 62.1371f, "mph")]
    public void Speed_reads_in_the_chosen_unit(bool mph, float kmh, float shown, string unit)
    {
        var s = new GameSettings { mph = mph };
        Assert.Equal(shown, s.Speed(kmh), 3);
        Assert.Equal(unit, s.SpeedUnit);
    }

    /// <summary>
    /// The caller owns both results: it disposes the engine and deletes the file if a rebind wrote
    /// one. The path is only made up here, so a file found there later was written by the
    /// rebinding.
    /// </summary>
    private static (Engine engine, KeyRebinding keys, PlayerBindings bindings, string file) Keys()
    {
        var engine = new Engine(new InputSystem(new HeadlessInputDevices()));
        engine.MakeCurrent();
        var bindings = engine.AddSystem(new PlayerBindings());
        string file = Path.Combine(Path.GetTempPath(), $"movra-keys-{Guid.NewGuid():N}.json");
        return (engine, new KeyRebinding(bindings, file), bindings, file);
    }

    [Fact]
    public void Rebinding_the_throttle_changes_the_live_map_and_the_file()
    {
        var (engine, keys, bindings, file) = Keys();
        using var _ = engine;
        try
        {
            var throttle = keys.Rows().First(r => r.Action == "Throttle" && r.Key == "w");
            // Rebind returns null on success and the reason as text when it refuses.
            Assert.Null(keys.Rebind(throttle, KeyCode.G));
            Assert.Contains(keys.Rows(), r => r.Action == "Throttle" && r.Key == "g");
            Assert.DoesNotContain(keys.Rows(), r => r.Action == "Throttle" && r.Key == "w");
            var saved = KeyBindingFile.Load(file);
            var entry = Assert.Single(saved.Bindings);
            // The saved entry keeps the default path beside the override, so the file still tells
            // which binding was changed.
            Assert.Equal(("Vehicle/Throttle", "<Keyboard>/w", "<Keyboard>/g"), (entry.action, entry.path, entry.overridePath));
            Assert.Same(bindings.File, bindings.File);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(KeyCode.Escape, "kept for the menus")]
    [InlineData(KeyCode.F3, "kept for the menus")]
    [InlineData(KeyCode.S, "already the key of Brake")]
    [InlineData(KeyCode.Mouse0, "cannot be bound")]
    public void A_key_in_use_or_kept_for_the_menus_is_refused_and_nothing_is_written(KeyCode key, string why)
    {
        var (engine, keys, _, file) = Keys();
        using var e = engine;
        var throttle = keys.Rows().First(r => r.Action == "Throttle" && r.Key == "w");
        var refused = keys.Rebind(throttle, key);
        Assert.Contains(why, refused, StringComparison.Ordinal);
        Assert.Contains(keys.Rows(), r => r.Action == "Throttle" && r.Key == "w");
        Assert.False(File.Exists(file));
    }
}
