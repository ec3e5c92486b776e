/*
 * Checks the spark pools that answer a car's crashes and scrapes. SparkCar builds a car whose
 * Movra_Particles component draws both its contact and its scratch pool from one short-lived
 * emitter template. The tests hand made-up Collision objects to OnCollision, OnCollisionStay and
 * OnCollisionExit instead of moving bodies, so speed, contact points and layer are exact. Frames
 * run after setup just where sparks need time to burn out.
 */
using System.Numerics;
using Game.Effects;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Xunit;

namespace Game.Tests.Effects;

public class ParticleTests
{
    private sealed class SparkCar : IDisposable
    {
        public readonly Engine Engine = new(new PhysicsWorld());
        public Movra_Particles Particles = null!;
        public BoxCollider Wall = null!;

        public SparkCar()
        {
            Engine.MakeCurrent();
            TestCar.Build(Engine, t =>
            {
                t.Car.GetComponent<Rigidbody>()!.isKinematic = true;
                var prefab = new SceneObject("SparkTemplate");
                var e = prefab.AddComponent<ParticleEmitter>();
                // The template must stay silent by itself: it neither plays on awake nor is
                // active, so an emitter found playing was started by a collision.
                e.playOnAwake = false;
                e.duration = 0.2f;
                e.startLifetime = 0.1f;
                prefab.SetActive(false);
                Particles = TestCar.Part<Movra_Particles>(t.Car.SceneObject, "Particles");
                Particles.contactSparklePrefab = prefab;
                Particles.scratchSparklePrefab = prefab;
                Wall = new SceneObject("Wall").AddComponent<BoxCollider>();
            });
            Engine.RunFrame(0.02f);
        }

        public Collision Contact(float relativeSpeed, int points = 1)
        {
            var p = new ContactPoint[points];
            // Points lie one metre apart along x, so a spark's position tells which contact it
            // belongs to. The impulse stays at 5000 whatever the speed.
            for (int i = 0; i < points; i++) p[i] = new ContactPoint { point = new Vector3(i, 0.5f, 2f), impulse = new Vector3(0f, 0f, 5000f) };
            return Collision.Create(Wall, p, new Vector3(0f, 0f, relativeSpeed));
        }

        public int Playing(List<ParticleEmitter> pool) => pool.Count(s => s.isPlaying);

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(4f, 1, 0)]
    [InlineData(5f, 1, 1)]
    [InlineData(20f, 8, 5)]   // never more than the pool
    public void Crash_sparks_start_from_a_relative_speed_of_5_one_per_contact_from_a_pool_of_five(float speed, int contacts, int expected)
    {
        using var c = new SparkCar();
        Assert.Equal(5, c.Particles.contactSparkeList.Count);
        // No frame runs between the hits, so no spark can finish and free its place; eight hits
        // therefore use up the pool of five.
        for (int i = 0; i < contacts; i++) c.Particles.OnCollision(c.Contact(speed));
        Assert.Equal(expected, c.Playing(c.Particles.contactSparkeList));
        // The multiplier is 10 at speed 5 and at speed 20 alike, so it doesn't follow the relative
        // speed as the scratch sparks' multiplier does.
        if (expected > 0) Assert.Equal(10f, c.Particles.contactSparkeList[0].rateMultiplier, 3);
    }

    [Fact]
    public void Pooled_sparks_finish_and_are_used_again()
    {
        using var c = new SparkCar();
        c.Particles.OnCollision(c.Contact(10f));
        // Thirty frames are 0.6 s, twice the 0.2 s duration plus 0.1 s particle lifetime, so the
        // spark has ended.
        for (int i = 0; i < 30; i++) c.Engine.RunFrame(0.02f);
        Assert.Equal(0, c.Playing(c.Particles.contactSparkeList));
        c.Particles.OnCollision(c.Contact(10f));
        Assert.Equal(1, c.Playing(c.Particles.contactSparkeList));
    }

    [Fact]
    public void Scraping_throws_sparks_at_each_contact_point_until_it_slows_or_ends()
    {
        using var c = new SparkCar();
        var pool = c.Particles.scratchSparkeList;
        c.Particles.OnCollisionStay(c.Contact(8f, points: 3));
        Assert.Equal(3, c.Playing(pool));
        Assert.Equal(new Vector3(2f, 0.5f, 2f), pool[2].Transform.Position);
        Assert.Equal(8f, pool[0].rateMultiplier);
        // Slowing to 1 has to switch emission off across the pool while contact lasts; the exit
        // that follows must stop the emitters themselves.
        c.Particles.OnCollisionStay(c.Contact(1f, points: 3));
        Assert.All(pool, s => Assert.False(s.emissionEnabled));
        c.Particles.OnCollisionExit(c.Contact(1f));
        Assert.Equal(0, c.Playing(pool));
    }

    [Fact]
    public void Scrapes_against_layers_outside_the_filter_throw_no_sparks()
    {
        using var c = new SparkCar();
        // The mask has every bit set but bit 3, the wall's layer. Speed 8 does throw sparks in the
        // scraping test, so silence here comes from the filter.
        c.Particles.collisionFilter = ~(1 << 3);
        c.Wall.SceneObject.Layer = 3;
        c.Particles.OnCollisionStay(c.Contact(8f));
        Assert.Equal(0, c.Playing(c.Particles.scratchSparkeList));
    }
}
