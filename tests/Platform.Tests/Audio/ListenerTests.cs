/*
 * Tests how listener-wide volume and pause act on sources, and how a sudden move affects pitch.
 * Tones of different frequency play together, so each source's level can be read from one mixed
 * buffer. A short frame is rendered after each listener change and left out of the measurement.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class ListenerTests
{
    [Fact]
    public void Listener_volume_and_pause_spare_the_sources_that_ignore_them()
    {
        using var rig = new AudioRig();
        var normal = rig.Source(Signal.Sine(400, 2f), Vector3.Zero, spatialBlend: 0f);
        var menu = rig.Source(Signal.Sine(900, 2f, amp: 0.5f), Vector3.Zero, spatialBlend: 0f);
        menu.ignoreListenerPause = true;
        menu.ignoreListenerVolume = true;
        AudioListener.volume = 0.25f;
        rig.Frame(0.05f);
        var buf = Signal.Left(rig.Frame(0.3f));
        Assert.InRange(Signal.Amplitude(buf, 400), 0.24f, 0.26f);
        Assert.InRange(Signal.Amplitude(buf, 900), 0.49f, 0.51f);

        AudioListener.pause = true;
        // The rig renders 0.35 s while paused, yet the position may move by at most 0.01 s.
        float before = normal.time;
        rig.Frame(0.05f);
        buf = Signal.Left(rig.Frame(0.3f));
        Assert.True(Signal.Amplitude(buf, 400) < 0.001f);
        Assert.InRange(Signal.Amplitude(buf, 900), 0.49f, 0.51f);
        Assert.InRange(normal.time, before - 0.001f, before + 0.01f);
        Assert.True(normal.isPlaying, "a listener pause keeps the source's own state");

        AudioListener.pause = false;
        rig.Frame(0.05f);
        Assert.InRange(Signal.Amplitude(Signal.Left(rig.Frame(0.3f)), 400), 0.24f, 0.26f);
    }

    [Fact]
    public void A_teleport_gives_no_doppler_jump()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(600, 2f), new Vector3(0, 0, 10));
        // The rig creates sources with Doppler off, so it is enabled here.
        s.dopplerLevel = 1f;
        s.minDistance = 500f;
        rig.Frame(0.02f);
        // Read as motion, 290 units within a 0.2 s frame would be 1450 units per second and shift
        // the pitch far from 600 Hz.
        s.Transform.Position = new Vector3(0, 0, 300);
        var buf = Signal.Left(rig.Frame(0.2f));
        Assert.InRange(Signal.DominantFrequency(buf, 300, 1200), 597f, 603f);
    }
}
