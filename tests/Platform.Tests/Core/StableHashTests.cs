/*
 * Checks StableHash.Of against fixed values, and that a scene's random numbers repeat for the same
 * name and seed and differ when either changes.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class StableHashTests
{
    // the published FNV-1a test vectors: a value that changed from one process to the next would not match them
    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Names_hash_to_the_same_value_in_every_process(string text, uint expected) =>
        Assert.Equal(expected, (uint)StableHash.Of(text));

    [Fact]
    public void A_scene_draws_the_same_numbers_from_its_name_and_the_engine_seed_and_others_from_another()
    {
        // Each call builds its own engine, so equal draws cannot come from a shared generator.
        // Four numbers make a chance match between different inputs unlikely.
        static uint[] Draws(string scene, int seed)
        {
            using var engine = new Engine { RandomSeed = seed };
            engine.LoadScene(scene, _ => { });
            return [.. Enumerable.Range(0, 4).Select(_ => engine.ActiveScene.Random.NextUInt())];
        }
        Assert.Equal(Draws("Drive", 7), Draws("Drive", 7));
        Assert.NotEqual(Draws("Drive", 7), Draws("Drive", 8));
        Assert.NotEqual(Draws("Drive", 7), Draws("DriveNight", 7));
    }
}
