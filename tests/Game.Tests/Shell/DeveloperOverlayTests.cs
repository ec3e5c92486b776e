/*
 * Checks the overlay's speed rounding and the F3 switch that shows it. The scene is registered
 * with a builder that creates the overlay, so a reload makes a new one and assigns it to the
 * captured variable.
 */
using System.Globalization;
using Game.Shell;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Shell;

public sealed class DeveloperOverlayTests
{
    /// <summary>
    /// Rounding -0.2 can give a negative zero, which F0 prints as "-0" on current .NET, so WholeKmh
    /// has to return a plain zero. NaN also reads as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, "0")]
    [InlineData(-0.49f, "0")]
    [InlineData(0.3f, "0")]
    [InlineData(-0.6f, "-1")]
    [InlineData(87.6f, "88")]
    [InlineData(float.NaN, "0")]
    public void Speed_reads_in_whole_km_h_and_rest_is_never_minus_zero(float kmh, string shown) =>
        Assert.Equal(shown, DeveloperOverlay.WholeKmh(kmh).ToString("F0", CultureInfo.InvariantCulture));

    [Fact]
    public void F3_state_survives_a_restart_of_the_scene()
    {
        var devices = new HeadlessInputDevices();
        using var engine = new Engine(new InputSystem(devices), new UiSystem());
        DeveloperOverlay overlay = null!;
        engine.Scenes.Register("overlay", _ => overlay = DeveloperOverlay.Create());
        engine.LoadScene("overlay");
        engine.RunFrame(0.02f);
        Assert.False(overlay.Visible);

        devices.TapKey(KeyCode.F3);
        engine.RunFrame(0.02f);
        Assert.True(overlay.Visible);
        Assert.Contains("frame", overlay.Readout, StringComparison.Ordinal);

        // The old instance is kept to prove that the reload built another one; the visible state
        // must therefore outlive the component.
        var before = overlay;
        engine.ReloadScene();
        engine.RunFrame(0.02f);
        Assert.NotSame(before, overlay);
        Assert.True(overlay.Visible);
        engine.RunFrame(0.02f);
        Assert.Contains("frame", overlay.Readout, StringComparison.Ordinal);

        // The hidden state has to carry over too, not just the shown one.
        devices.TapKey(KeyCode.F3);
        engine.RunFrame(0.02f);
        engine.ReloadScene();
        engine.RunFrame(0.02f);
        Assert.False(overlay.Visible);
    }
}
