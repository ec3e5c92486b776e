using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Audio;

/// <summary>A playing source that goes away (its object switched off, the source destroyed) fades out instead of cutting.</summary>
public class SourceRemovalTests
{
    public static TheoryData<string> Ways => ["deactivate", "destroy", "destroy-object"];

    [Theory, MemberData(nameof(Ways))]
    public void A_source_that_goes_away_fades_out(string way)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.LoopingSine(100, 48000), Vector3.Zero, spatialBlend: 0f);
        var before = Signal.Left(rig.Frame(0.1f));
        switch (way)
        {
            case "deactivate": s.SceneObject.SetActive(false); break;
            case "destroy": Component.Destroy(s); break;
            default: SceneObject.Destroy(s.SceneObject); break;
        }
        var after = Signal.Left(rig.Frame(0.1f));
        var x = before.Concat(after).ToArray();
        float step = Signal.MaxStep(x);
        // a 100 Hz sine moves at most 2π·100/48000 ≈ 0.013 per sample
        Assert.True(step < 0.02f, $"{way}: a step of {step:0.000}");
        Assert.True(Signal.Rms(after.AsSpan(400)) < 1e-4f, $"{way}: still sounding");
        rig.Frame(0.1f);
        Assert.Equal(0, rig.Audio.PlayingSourceCount);
    }
}
