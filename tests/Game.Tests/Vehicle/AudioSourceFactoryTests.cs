/*
 * Checks how the audio factory places, configures and disposes of sources created for an owner
 * object. Each test makes the owner inside a loaded scene, calls the factory and inspects the
 * returned source and the holder below the owner.
 */
using System.Numerics;
using Game.Vehicle;
using Platform.Audio;
using Platform.Core;
using Xunit;

namespace Game.Tests.Vehicle;

public class AudioSourceFactoryTests
{
    [Fact]
    public void Sources_go_under_one_holder_at_the_owner_with_the_distance_rule_for_blend()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SceneObject owner = null!;
        engine.LoadScene("audio", _ =>
        {
            owner = new SceneObject("Car");
            owner.Transform.Position = new Vector3(3f, 1f, 2f);
        });
        // Distances of 5 and 50 give a fully spatial source; the zero distances of the next call
        // give a flat one.
        var a = Movra_AudioSource.NewAudioSource(owner, "Skid", 5f, 50f, 0f, null, true, false, false);
        var b = Movra_AudioSource.NewAudioSource(owner, "Flat", 0f, 0f, 0.5f, null, false, false, false);
        var holder = owner.Transform.Find(Movra_AudioSource.HolderName);
        Assert.NotNull(holder);
        // Two calls for one owner share a single holder, which gains one child for each source.
        Assert.Equal(2, holder!.Children.Count);
        Assert.Equal(owner.Transform.Position, a.Transform.Position);
        Assert.Equal(1f, a.spatialBlend);
        Assert.Equal(0f, b.spatialBlend);
        Assert.Equal(0.5f, a.dopplerLevel);
        Assert.True(a.loop);
        Assert.False(a.isPlaying);
        Movra_AudioSource.NewHighPassFilter(a, 800f, 2f);
        Assert.Equal(800f, a.SceneObject.GetComponent<AudioHighPassFilter>()!.cutoffFrequency);
        // Passes when a null source is accepted without an exception.
        Movra_AudioSource.NewLowPassFilter(null, 500f);
    }

    [Fact]
    public void A_source_without_a_clip_that_should_go_when_finished_goes_at_once()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SceneObject owner = null!;
        engine.LoadScene("audio", _ => owner = new SceneObject("Car"));
        var s = Movra_AudioSource.NewAudioSource(owner, "Once", 1f, 10f, 1f, null, false, true, true);
        engine.RunFrame(0.02f);
        // The local is never reassigned, so this relies on the type's == operator; Assert.Null
        // would test the bare reference.
        Assert.True(s == null);
    }
}
