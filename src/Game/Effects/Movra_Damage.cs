using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace Game.Effects;

/// <summary>
/// The car's damage: each qualifying contact dents the body meshes, pushes wheels (and can knock one
/// off), weakens lights and jointed parts; the visible meshes then move to the dented shape. A repair
/// moves everything back. The state can be stored in and read from the preference store.
/// </summary>
public class Movra_Damage : Movra_Component
{
    public enum DeformationMode { Accurate = 0, Fast = 1 }

    [Serializable]
    public struct OriginalMeshVerts
    {
        public Vector3[] meshVerts;
    }

    [Serializable]
    public struct OriginalWheelPos
    {
        public Vector3 wheelPosition;
        public Quaternion wheelRotation;
    }

    public string saveName = "";
    public MeshFilter[] meshFilters = [];
    public Movra_Light[] lights = [];
    public Movra_DetachablePart[] parts = [];
    public Movra_WheelCollider[] wheels = [];
    public bool automaticInstallation = true;
    public int damageFilter = -1;
    public float maximumDamage = 0.5f;
    public bool meshDeformation = true;
    public DeformationMode deformationMode = DeformationMode.Fast;
    public float deformationRadius = 0.75f;
    public float deformationMultiplier = 1f;
    public float minimumCollisionImpulse => 0.5f;
    public float minimumVertDistanceForDamagedMesh => 0.002f;
    public OriginalMeshVerts[] originalMeshData = [];
    public OriginalMeshVerts[] damagedMeshData = [];
    public OriginalWheelPos[] originalWheelData = [];
    public OriginalWheelPos[] damagedWheelData = [];
    public DamageData damageData = new();
    public bool repairNow;
    public bool repaired = true;
    public bool deformingNow;
    public bool deformed = true;
    public float deformationTime;
    public bool recalculateNormals;
    public bool recalculateBounds;
    public bool wheelDamage = true;
    public float wheelDamageRadius = 0.75f;
    public float wheelDamageMultiplier = 1f;
    public bool wheelDetachment = true;
    public bool lightDamage = true;
    public float lightDamageRadius = 0.75f;
    public float lightDamageMultiplier = 1f;
    public bool partDamage = true;
    public float partDamageRadius = 0.75f;
    public float partDamageMultiplier = 1f;
    public ContactPoint contactPoint;

    /// <summary>Store the damage after each finished dent or repair, and read it back when the car starts.</summary>
    public bool autoSave;

    // a car with a computer driver shares its model's save name with the player's car: it never stores or loads
    private bool StoresDamage => autoSave && CarController is { } car && (car.OtherAddonsManager == null || car.OtherAddonsManager.AI == null);

    // per mesh: the vertices as shown, updated in place (no allocation while a dent or repair runs)
    private Vector3[][] _shown = [];
    private bool _captured;
    private bool _saveWhenSettled;

    /// <summary>Largest distance of a shown vertex from its captured position (mesh units), and how many moved.</summary>
    public float MaxDisplacement { get; private set; }
    public int DeformedVertexCount { get; private set; }

    protected override void OnStart()
    {
        var car = CarController;
        if (car == null) return;
        if (string.IsNullOrEmpty(saveName)) saveName = car.SceneObject.Name;
        if (automaticInstallation) Install(car);
        Capture(car);
        if (StoresDamage && Prefs.HasKey(saveName + Movra_DamageData.KeySuffix)) Load();
    }

    private void Install(Movra_CarController car)
    {
        var list = new List<MeshFilter>();
        foreach (var f in car.GetComponentsInChildren<MeshFilter>(true))
            // the driver figure (under its animator) moves and see-through glass stays clear: neither dents
            if (f.sharedMesh is not null && f.GetComponentInParent<Movra_DetachablePart>(true) == null
                && f.GetComponentInParent<Platform.Animation.Animator>(true) == null
                && f.GetComponent<Platform.Rendering.MeshRenderer>()?.sharedMaterial?.IsTransparent != true) list.Add(f);
        foreach (var w in car.AllWheelColliders)
        {
            if (w == null || w.wheelModel == null) continue;
            list.RemoveAll(f => f.Transform == w.wheelModel || f.Transform.IsChildOf(w.wheelModel));
        }
        meshFilters = [.. list];
        parts = car.GetComponentsInChildren<Movra_DetachablePart>(true);
        lights = car.GetComponentsInChildren<Movra_Light>(true);
        wheels = car.GetComponentsInChildren<Movra_WheelCollider>(true);
    }

    /// <summary>Captures the undamaged vertices and wheel poses (each mesh becomes this car's own, marked dynamic).</summary>
    public void Capture(Movra_CarController car)
    {
        int n = meshFilters.Length;
        originalMeshData = new OriginalMeshVerts[n];
        damagedMeshData = new OriginalMeshVerts[n];
        _shown = new Vector3[n][];
        for (int i = 0; i < n; i++)
        {
            var f = meshFilters[i];
            var mesh = f != null ? f.mesh : null;
            if (mesh is null) { _shown[i] = []; originalMeshData[i].meshVerts = []; damagedMeshData[i].meshVerts = []; continue; }
            mesh.MarkDynamic();
            originalMeshData[i].meshVerts = mesh.vertices;
            damagedMeshData[i].meshVerts = mesh.vertices;
            _shown[i] = mesh.vertices;
        }
        var all = car.AllWheelColliders;
        originalWheelData = new OriginalWheelPos[all.Length];
        damagedWheelData = new OriginalWheelPos[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i] == null) continue;
            var t = all[i].Transform;
            originalWheelData[i] = new OriginalWheelPos { wheelPosition = t.LocalPosition, wheelRotation = t.LocalRotation };
            damagedWheelData[i] = originalWheelData[i];
        }
        _captured = true;
    }

    public void Save()
    {
        if (CarController is { } car) Movra_DamageData.SaveDamage(car, saveName);
    }

    public void Load()
    {
        if (CarController is { } car) Movra_DamageData.LoadDamage(car, saveName);
    }

    public void Delete() => Prefs.DeleteKey(saveName + Movra_DamageData.KeySuffix);

    public override void Reload()
    {
        repairNow = false;
        repaired = true;
        deformingNow = false;
        deformed = true;
        deformationTime = 0f;
    }

    protected override void OnFrame()
    {
        if (!_captured) return;
        CheckRepair();
        CheckDamage();
        if (_saveWhenSettled && !deformingNow && !repairNow)
        {
            _saveWhenSettled = false;
            Save();
        }
    }

    /// <summary>Normalised impulse of a contact: |impulse| / 7500, 0 below the minimum, at most 10.</summary>
    public float NormalisedImpulse(Vector3 impulse)
    {
        float i = impulse.Length() / 7500f;
        if (i < minimumCollisionImpulse) i = 0f;
        return MathF.Min(i, 10f);
    }

    /// <summary>The car's contact handler.</summary>
    public virtual void OnCollision(Collision collision)
    {
        if (!Enabled || collision.contactCount == 0) return;
        if ((damageFilter & (1 << (collision.sceneObject.Layer & 31))) == 0) return;
        float impulse = NormalisedImpulse(collision.impulse);
        if (impulse <= 0f) return;
        ApplyHit(collision.GetContact(0), impulse);
    }

    /// <summary>A hit of the given normalised impulse at a contact point (collisions and props that act like one).</summary>
    public void ApplyHit(ContactPoint point, float impulse)
    {
        var car = CarController;
        if (car == null || !_captured) return;
        repairNow = false;
        repaired = false;
        deformingNow = true;
        deformed = false;
        contactPoint = point;
        if (StoresDamage) _saveWhenSettled = true;
        Vector3 p = point.point;
        if (meshDeformation && meshFilters.Length > 0) DamageMesh(car, p, impulse);
        if (wheelDamage && car.AllWheelColliders.Length > 0) DamageWheels(car, p, impulse);
        if (partDamage && parts.Length > 0) DamageParts(p, impulse);
        if (lightDamage && car.Lights != null && car.Lights.lights.Count > 0) DamageLights(car.Lights, p, impulse);
    }

    private static Vector3 Direction(Movra_CarController car, Vector3 p) => VectorMath.NormalizeOrZero(p - car.Transform.Position);

    private void DamageMesh(Movra_CarController car, Vector3 p, float impulse)
    {
        var dir = Direction(car, p);
        var offset = -dir * impulse * (deformationMultiplier / 10f);
        // the car-frame point moved by a world offset and mapped back: v + offset in car space
        var localOffset = Vector3.TransformNormal(offset, car.Transform.WorldToLocal);
        float radius = deformationRadius;
        float max = maximumDamage;
        for (int i = 0; i < meshFilters.Length; i++)
        {
            var f = meshFilters[i];
            if (f == null || f.sharedMesh is null || !f.SceneObject.ActiveInHierarchy || i >= damagedMeshData.Length) continue;
            var n = NearestVertex(f.Transform, f, p);
            if ((n - p).Length() > radius) continue;
            var local = f.Transform.InverseTransformPoint(p);
            var target = damagedMeshData[i].meshVerts;
            var orig = originalMeshData[i].meshVerts;
            for (int k = 0; k < target.Length; k++)
            {
                var v = target[k];
                float d = (local - v).Length();
                if (d > radius) continue;
                float t = Mathx.Clamp01(d / radius);
                var moved = v + localOffset * (1f - t);
                if (max > 0f && k < orig.Length)
                {
                    var o = orig[k];
                    var delta = moved - o;
                    if (delta.Length() > max) moved = o + VectorMath.NormalizeOrZero(delta) * max;
                }
                target[k] = moved;
            }
        }
    }

    /// <summary>The world position of the holder's mesh vertex nearest to a world point (the transform's position for an empty mesh).</summary>
    public static Vector3 NearestVertex(Transform trans, MeshFilter mf, Vector3 point)
    {
        var local = trans.InverseTransformPoint(point);
        var best = Vector3.Zero;
        float bestSq = float.PositiveInfinity;
        var mesh = mf.sharedMesh;
        if (mesh is not null)
        {
            var verts = mesh.VerticesView;
            for (int i = 0; i < verts.Length; i++)
            {
                float sq = (verts[i] - local).LengthSquared();
                if (sq < bestSq) { bestSq = sq; best = verts[i]; }
            }
        }
        return trans.TransformPoint(best);
    }

    private void DamageWheels(Movra_CarController car, Vector3 p, float impulse)
    {
        var dir = Direction(car, p);
        var all = car.AllWheelColliders;
        var localOffsetUnit = Vector3.TransformNormal(-dir * impulse * (wheelDamageMultiplier / 50f), car.Transform.WorldToLocal);
        for (int i = 0; i < all.Length && i < damagedWheelData.Length; i++)
        {
            var wheel = all[i];
            var physical = wheel != null ? wheel.WheelCollider : null;
            if (physical == null || !physical.Enabled) continue;
            var w = damagedWheelData[i].wheelPosition;
            var c = physical.bounds.ClosestPoint(p);
            float d = (c - p).Length();
            if (!(d < wheelDamageRadius)) continue;
            float t = Mathx.Clamp01(d / wheelDamageRadius);
            // the wheel's local position is in its parent's frame; the push is applied in the car's frame
            var parent = wheel!.Transform.Parent;
            var carPoint = parent != null ? car.Transform.InverseTransformPoint(parent.TransformPoint(w)) : w;
            carPoint += localOffsetUnit * (1f - t);
            var moved = parent != null ? parent.InverseTransformPoint(car.Transform.TransformPoint(carPoint)) : carPoint;
            if (maximumDamage > 0f && (moved - originalWheelData[i].wheelPosition).Length() > maximumDamage * 0.5f && wheelDetachment && physical.Enabled)
                DetachWheel(wheel);
            damagedWheelData[i].wheelPosition = moved;
        }
    }

    /// <summary>Knocks a wheel off: its physics wheel stops and a loose copy of its model falls away.</summary>
    public void DetachWheel(Movra_WheelCollider wheel)
    {
        if (wheel == null || !wheel.Enabled) return;
        var physical = wheel.WheelCollider;
        if (physical != null) physical.Enabled = false;
        var model = wheel.wheelModel;
        if (model == null) return;
        var copy = SceneObject.Instantiate(model.SceneObject, model.Position, model.Rotation);
        copy.SetActive(true);
        var body = copy.AddComponent<Rigidbody>();
        body.mass = physical != null ? MathF.Max(5f, physical.mass) : 20f;
        var holder = new SceneObject("Mesh Collider", copy.Transform);
        holder.Transform.SetParent(copy.Transform, false);
        holder.Transform.Position = Movra_GetBounds.GetBoundsCenter(copy.Transform);
        var biggest = Movra_GetBounds.GetBiggestMesh(copy.Transform);
        var collider = holder.AddComponent<MeshCollider>();
        // the hull in the holder's frame, so the collider sits where the mesh is drawn
        if (biggest?.sharedMesh is { } mesh)
            collider.sharedMesh = CollisionMesh.From(mesh, biggest.Transform.LocalToWorld * holder.Transform.WorldToLocal);
        collider.convex = true;
    }

    private void DamageParts(Vector3 p, float impulse)
    {
        foreach (var part in parts)
        {
            if (part == null || !part.SceneObject.ActiveInHierarchy) continue;
            if (part.partCollider != null)
            {
                float d = (part.PartBounds.ClosestPoint(p) - p).Length();
                if (d <= partDamageRadius) part.OnCollision(partDamageMultiplier * impulse * (1f - Mathx.Clamp01(d / partDamageRadius)));
            }
            else if ((p - part.Transform.Position).Length() < 1f) part.OnCollision(partDamageMultiplier * impulse);
        }
    }

    private void DamageLights(Movra_Lights manager, Vector3 p, float impulse)
    {
        float m = lightDamageMultiplier * impulse;
        var list = manager.lights;
        for (int i = 0; i < list.Count; i++)
        {
            var light = list[i];
            if (light == null || !light.SceneObject.ActiveInHierarchy) continue;
            if ((p - light.Transform.Position).Length() < lightDamageRadius) light.OnCollision(m);
        }
    }

    // never more than one fifth of the way per frame at 50 fps: a long frame cannot overshoot the target
    private static float Step(float dt) => Mathx.Clamp01(dt * 5f);

    /// <summary>One step of the visible meshes and wheels toward the dented shape.</summary>
    public void CheckDamage() => Deform(complete: false);

    /// <summary>Shows the whole dented shape now (a stored damage appears on the car as it spawns).</summary>
    public void ShowDamageNow() => Deform(complete: true);

    private void Deform(bool complete)
    {
        if (!deformingNow || deformed) return;
        deformed = true;
        float dt = Time.DeltaTime;
        deformationTime += dt;
        bool accurate = deformationMode == DeformationMode.Accurate;
        // the last step of an animation lands exactly on the target
        bool last = complete || !accurate || deformationTime > 1f;
        float k = last ? 1f : Step(dt);
        for (int i = 0; i < meshFilters.Length && i < damagedMeshData.Length; i++)
            MoveMesh(i, damagedMeshData[i].meshVerts, k, writeBack: false);
        var all = CarController?.AllWheelColliders ?? [];
        for (int i = 0; i < all.Length && i < damagedWheelData.Length; i++)
        {
            if (all[i] == null) continue;
            var t = all[i].Transform;
            t.LocalPosition = Vector3.Lerp(t.LocalPosition, damagedWheelData[i].wheelPosition, k);
        }
        Measure();
        if (!last) deformed = false;
        else
        {
            deformingNow = false;
            deformationTime = 0f;
        }
    }

    /// <summary>One step of the repair; restores parts, lights and wheels on every step.</summary>
    public void CheckRepair()
    {
        if (repaired || !repairNow) return;
        repaired = true;
        float dt = Time.DeltaTime;
        bool fast = deformationMode == DeformationMode.Fast;
        float k = fast ? 1f : Step(dt);
        float eps = minimumVertDistanceForDamagedMesh;
        for (int i = 0; i < meshFilters.Length && i < originalMeshData.Length; i++)
            if (!MoveMesh(i, originalMeshData[i].meshVerts, k, writeBack: true, eps)) repaired = false;
        var car = CarController;
        var all = car?.AllWheelColliders ?? [];
        for (int i = 0; i < all.Length && i < originalWheelData.Length; i++)
        {
            var wheel = all[i];
            if (wheel == null) continue;
            var t = wheel.Transform;
            var o = originalWheelData[i].wheelPosition;
            var p = Vector3.Lerp(t.LocalPosition, o, k);
            if ((o - p).Length() >= eps) repaired = false;
            else p = o;
            damagedWheelData[i].wheelPosition = p;
            var rotation = originalWheelData[i].wheelRotation;
            t.SetLocalPositionAndRotation(p, IsUnit(rotation) ? rotation : Quaternion.Identity);
            if (wheel.WheelCollider is { } physical && !physical.Enabled) physical.Enabled = true;
            wheel.Inflate();
        }
        foreach (var part in parts)
            if (part != null) part.OnRepair();
        if (car?.Lights is { } manager)
            foreach (var light in manager.lights)
                if (light != null) light.OnRepair();
        Measure();
        if (repaired)
        {
            repairNow = false;
            if (StoresDamage) _saveWhenSettled = true;
        }
    }

    private static bool IsUnit(Quaternion q) => MathF.Abs(q.LengthSquared() - 1f) < 1e-3f;

    // Moves mesh i's shown vertices toward the target by k and uploads them; with writeBack the
    // result also becomes the dented target. Returns whether every vertex is within eps (and snaps those).
    private bool MoveMesh(int i, Vector3[] target, float k, bool writeBack, float eps = 0f)
    {
        var f = meshFilters[i];
        var mesh = f != null ? f.sharedMesh : null;
        if (mesh is null || i >= _shown.Length) return true;
        var v = _shown[i];
        if (v.Length != mesh.vertexCount || target.Length != v.Length) return true;
        bool within = true;
        float epsSq = eps * eps;
        for (int n = 0; n < v.Length; n++)
        {
            var t = target[n];
            var c = k >= 1f ? t : v[n] + (t - v[n]) * k;
            if (writeBack)
            {
                if ((t - c).LengthSquared() >= epsSq) within = false;
                else c = t;
            }
            v[n] = c;
        }
        if (writeBack)
        {
            var dented = damagedMeshData[i].meshVerts;
            if (dented.Length == v.Length) Array.Copy(v, dented, v.Length);
        }
        mesh.SetVertices(v);
        if (recalculateNormals) mesh.RecalculateNormals();
        if (recalculateBounds) mesh.RecalculateBounds();
        return within;
    }

    private void Measure()
    {
        float max = 0f;
        int moved = 0;
        for (int i = 0; i < _shown.Length && i < originalMeshData.Length; i++)
        {
            var v = _shown[i];
            var o = originalMeshData[i].meshVerts;
            for (int n = 0; n < v.Length && n < o.Length; n++)
            {
                float d = (v[n] - o[n]).Length();
                if (d > 1e-5f) moved++;
                if (d > max) max = d;
            }
        }
        MaxDisplacement = max;
        DeformedVertexCount = moved;
    }
}
