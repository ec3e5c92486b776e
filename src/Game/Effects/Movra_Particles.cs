/*
 * Spawns the emitters once in OnStart, parented to the car or its wheels, and afterwards only
 * switches, moves and scales them. Two paths drive them. OnFrame polls the wheel colliders for rim
 * sparks and ground particles, while the collision methods, which must be called with the car's
 * collisions, place the contact and scratch sparks. The pooled lists are the shared state, and an
 * emitter's isPlaying flag tells whether it is free to be placed again.
 */
using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Effects;

/// <summary>
/// The car's sparks and wheel particles: contact sparks where a crash begins, scratch sparks while
/// the body scrapes along something, sparks from a flat tyre's rim, and per-wheel ground particles
/// (dust, grass) for the ground under each wheel. All emitters are pooled at start and reused.
/// </summary>
[ExecutionOrder(6)]
public class Movra_Particles : Movra_Component
{
    /// <summary>A wheel's ground emitters, one per ground kind in ground-table order (null where a ground has none).</summary>
    [Serializable]
    public sealed class WheelParticles
    {
        public Movra_WheelCollider? wheelCollider;
        public List<ParticleEmitter?> allWheelParticles = [];

        /// <summary>
        /// Turns on the one emitter at this index and turns off the rest, so an index that matches
        /// nothing, such as -1, silences the wheel.
        /// </summary>
        public void EnableParticleByIndex(int index)
        {
            for (int i = 0; i < allWheelParticles.Count; i++)
                if (allWheelParticles[i] is { } p && p != null) p.emissionEnabled = i == index;
        }

        public void DisableParticles()
        {
            foreach (var p in allWheelParticles)
                if (p != null) p.emissionEnabled = false;
        }
    }

    public SceneObject? contactSparklePrefab, scratchSparklePrefab, wheelSparklePrefab;
    /// <summary>
    /// A bit mask of layers for scratch sparks; -1 has all bits set and lets each layer through.
    /// </summary>
    public int collisionFilter = -1;
    public List<ParticleEmitter> contactSparkeList = [];
    public List<ParticleEmitter> scratchSparkeList = [];
    public List<ParticleEmitter> wheelSparkleList = [];
    public WheelParticles[] wheelParticles = [];
    public int maximumContactSparkle => 5;

    protected override void OnStart()
    {
        var car = CarController;
        if (car == null) return;
        var t = car.Transform;
        // A list that already has entries is kept, so emitters assigned beforehand replace the
        // pool.
        if (contactSparklePrefab != null && contactSparkeList.Count == 0) Pool(contactSparklePrefab, t, contactSparkeList);
        if (scratchSparklePrefab != null && scratchSparkeList.Count == 0) Pool(scratchSparklePrefab, t, scratchSparkeList);
        var wheels = car.AllWheelColliders;
        if (wheelSparklePrefab != null)
            foreach (var w in wheels)
            {
                if (w == null) continue;
                var e = Spawn(wheelSparklePrefab, w.Transform.Position, w.Transform);
                if (e != null) wheelSparkleList.Add(e);
            }
        var grounds = Movra_GroundMaterials.Instance.frictions;
        wheelParticles = new WheelParticles[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var entry = new WheelParticles { wheelCollider = wheels[i] };
            wheelParticles[i] = entry;
            // The entry stays in the array with no emitters, which keeps wheelParticles aligned
            // with the car's wheels.
            if (wheels[i] == null) continue;
            foreach (var g in grounds)
            {
                ParticleEmitter? e = null;
                if (!string.IsNullOrEmpty(g.groundParticles) && Platform.Assets.Templates.Exists(g.groundParticles) &&
                    Platform.Assets.Templates.Get(g.groundParticles) is { } template)
                {
                    e = Spawn(template, wheels[i].Transform.Position, wheels[i].Transform);
                    if (e != null) e.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                }
                // Added even when null, because groundIndex is used directly as the position in
                // this list.
                entry.allWheelParticles.Add(e);
            }
        }
    }

    private void Pool(SceneObject prefab, Transform car, List<ParticleEmitter> into)
    {
        // Contact and scratch pools share this size, so at most five emitters are added to each.
        for (int i = 0; i < maximumContactSparkle; i++)
        {
            var e = Spawn(prefab, car.Position, car);
            if (e != null) into.Add(e);
        }
    }

    private static ParticleEmitter? Spawn(SceneObject prefab, Vector3 position, Transform parent)
    {
        var o = SceneObject.Instantiate(prefab, position, parent.Rotation);
        o.Transform.SetParent(parent, true);
        // A copy made from an inactive prefab would stay inactive, so it is switched on here; the
        // emitter itself starts with emission off.
        if (!o.ActiveSelf) o.SetActive(true);
        var e = o.GetComponentInChildren<ParticleEmitter>(true);
        if (e == null) return null;
        e.emissionEnabled = false;
        return e;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null) return;
        var wheels = car.AllWheelColliders;
        for (int i = 0; i < wheelSparkleList.Count && i < wheels.Length; i++)
        {
            var w = wheels[i];
            var physical = w != null ? w.WheelCollider : null;
            var spark = wheelSparkleList[i];
            if (spark == null) continue;
            // Rim sparks need an enabled collider, a deflated tyre and at least 250 rpm in either
            // direction; a flat tyre that turns slower gives none.
            bool on = physical != null && physical.Enabled && w!.deflated && MathF.Abs(physical.rpm) >= 250f;
            SetEmitting(spark, on);
        }
        for (int i = 0; i < wheelParticles.Length; i++)
        {
            var entry = wheelParticles[i];
            var physical = entry.wheelCollider != null ? entry.wheelCollider.WheelCollider : null;
            if (physical == null || !physical.Enabled) entry.DisableParticles();
            else
            {
                var w = entry.wheelCollider!;
                // An airborne wheel gets -1, which disables its emitters below and, cast to uint,
                // becomes a huge number that fails the range test.
                int ground = w.isGrounded ? w.groundIndex : -1;
                entry.EnableParticleByIndex(ground);
                // thrown up as the tyre rolls or slips, not while standing
                if ((uint)ground < (uint)entry.allWheelParticles.Count && entry.allWheelParticles[ground] is { } p && p != null)
                {
                    // Rolling and slip add up and are capped at 1: 150 rpm with a slip of 0.2
                    // gives 0.5 + 0.2 = 0.7, and 300 rpm reaches the cap without slip.
                    p.rateMultiplier = Mathx.Clamp01(MathF.Abs(physical.rpm) / 300f + w.totalSlip);
                    if (!p.isPlaying) p.Play();
                }
            }
        }
    }

    private static void SetEmitting(ParticleEmitter e, bool on)
    {
        e.emissionEnabled = on;
        if (on && !e.isPlaying) e.Play();
    }

    public virtual void OnCollision(Collision collision)
    {
        if (!Enabled || collision.contactCount == 0) return;
        // Impacts slower than 5 give no contact spark, however many contacts they have.
        if (collision.relativeVelocity.Length() < 5f) return;
        foreach (var spark in contactSparkeList)
        {
            // Takes the first idle emitter and then leaves the loop, so one collision uses one
            // spark; when the whole pool is playing, the collision shows none.
            if (spark == null || spark.isPlaying) continue;
            spark.Transform.Position = collision.GetContact(0).point;
            // Scales with the strength of the hit and has no upper limit: an impulse of 1000 gives
            // 2.
            spark.rateMultiplier = collision.impulse.Length() / 500f;
            spark.emissionEnabled = true;
            spark.Play();
            break;
        }
    }

    public virtual void OnCollisionStay(Collision collision)
    {
        if (!Enabled || collision.contactCount == 0) return;
        float speed = collision.relativeVelocity.Length();
        // Slow contact stops emission before the layer test, so this happens whatever layer is
        // touched.
        if (speed < 2f)
        {
            foreach (var s in scratchSparkeList)
                if (s != null) s.emissionEnabled = false;
            return;
        }
        // Layer 3 tests bit 8 of the mask; the & 31 keeps the shift within the 32 bits of an int.
        if ((collisionFilter & (1 << (collision.sceneObject.Layer & 31))) == 0) return;
        // Contact k uses emitter k, so contacts beyond the pool's size get no spark.
        for (int k = 0; k < collision.contactCount && k < scratchSparkeList.Count; k++)
        {
            var s = scratchSparkeList[k];
            if (s == null || s.isPlaying) continue;
            s.Transform.Position = collision.GetContact(k).point;
            s.emissionEnabled = true;
            s.rateMultiplier = speed;
            s.Play();
        }
    }

    public virtual void OnCollisionExit(Collision collision)
    {
        if (!Enabled) return;
        // Stops the whole scratch pool, since the emitters don't record which collision placed
        // them.
        foreach (var s in scratchSparkeList)
            if (s != null) s.Stop();
    }

    /// <summary>How many pooled sparks play now (telemetry, tests).</summary>
    public int PlayingSparks
    {
        get
        {
            int n = 0;
            foreach (var s in contactSparkeList) if (s != null && s.isPlaying) n++;
            foreach (var s in scratchSparkeList) if (s != null && s.isPlaying) n++;
            return n;
        }
    }
}
