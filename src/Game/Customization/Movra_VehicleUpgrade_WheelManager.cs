using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Customization;

/// <summary>Fits wheels of the wheel catalogue on every wheel pivot of the car and records the choice.</summary>
public sealed class Movra_VehicleUpgrade_WheelManager : Movra_UpgradeComponent
{
    public int wheelIndex = -1;

    // per wheel: its authored radius and the copies fitted on its pivot
    private readonly Dictionary<Movra_WheelCollider, Fitted> _fitted = [];

    private sealed class Fitted
    {
        public float AuthoredRadius;
        public bool AuthoredRendererOn;
        public readonly List<SceneObject> AuthoredChildren = [];
        public readonly List<SceneObject> Copies = [];
    }

    private static ChangableWheels[] Catalogue => Movra_ChangableWheels.Instance?.wheels ?? [];

    public override void Initialize()
    {
        wheelIndex = Loadout?.wheel ?? -1;
        if (wheelIndex == -1) return;
        if (!Fit(wheelIndex)) wheelIndex = -1;
    }

    public void UpdateWheel(int index)
    {
        if (!Choose(index)) return;
        RecordAndStore();
    }

    public void UpdateWheelWithoutSave(int index) => Choose(index);

    private bool Choose(int index)
    {
        if (index == -1)
        {
            // the car's own wheels
            wheelIndex = -1;
            PutBackAuthored();
            return true;
        }
        if ((uint)index >= (uint)Catalogue.Length || Catalogue[index]?.wheel is null)
        {
            Log.Error("Movra_ChangableWheels doesn't have that wheelIndex numbered " + index);
            return false;
        }
        if (!Fit(index)) return false;
        wheelIndex = index;
        return true;
    }

    private bool Fit(int index)
    {
        if ((uint)index >= (uint)Catalogue.Length || Catalogue[index]?.wheel is not { } name)
        {
            Log.Error("Movra_ChangableWheels doesn't have that wheelIndex numbered " + index);
            return false;
        }
        var template = Templates.Get(name);
        if (template == null) return false;
        ChangeWheels(template, true);
        return true;
    }

    /// <summary>Hides each pivot's wheel and puts a copy of the template there (mirrored on the right-hand side).</summary>
    public void ChangeWheels(SceneObject? wheel, bool applyRadius)
    {
        if (wheel == null || !wheel.ActiveSelf || CarController == null) return;
        var wheels = CarController.AllWheelColliders;
        if (wheels.Length == 0) return;
        float radius = applyRadius ? MaxBoundsExtent(wheel) : 0f;
        foreach (var w in wheels)
        {
            if (w == null || w.wheelModel is not { } pivot) continue;
            var state = StateOf(w);
            if (pivot.SceneObject.GetComponent<MeshRenderer>() is { } own) own.enabled = false;
            foreach (var child in state.AuthoredChildren) child.SetActive(false);
            // earlier copies are replaced, not kept hidden: a player trying wheels would pile them up
            foreach (var old in state.Copies) SceneObject.Destroy(old);
            state.Copies.Clear();
            var copy = SceneObject.Instantiate(wheel, pivot.Position, pivot.Rotation, pivot);
            copy.SetActive(true);
            if (pivot.LocalPosition.X > 0f)
            {
                var s = copy.Transform.LocalScale;
                copy.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            }
            state.Copies.Add(copy);
            if (applyRadius && radius > 0f && w.WheelCollider is { } physical) physical.radius = radius;
        }
    }

    private Fitted StateOf(Movra_WheelCollider w)
    {
        if (_fitted.TryGetValue(w, out var state)) return state;
        state = new Fitted
        {
            AuthoredRadius = w.WheelCollider?.radius ?? 0f,
            AuthoredRendererOn = w.wheelModel!.SceneObject.GetComponent<MeshRenderer>()?.enabled ?? false,
        };
        var pivot = w.wheelModel!;
        for (int i = 0; i < pivot.ChildCount; i++) state.AuthoredChildren.Add(pivot.GetChild(i).SceneObject);
        _fitted[w] = state;
        return state;
    }

    private void PutBackAuthored()
    {
        foreach (var (w, state) in _fitted)
        {
            if (w == null || w.IsDestroyed) continue;
            foreach (var old in state.Copies) SceneObject.Destroy(old);
            state.Copies.Clear();
            foreach (var child in state.AuthoredChildren) child.SetActive(true);
            if (w.wheelModel?.SceneObject.GetComponent<MeshRenderer>() is { } own) own.enabled = state.AuthoredRendererOn;
            if (w.WheelCollider is { } physical && state.AuthoredRadius > 0f) physical.radius = state.AuthoredRadius;
        }
    }

    /// <summary>Largest half-extent of the world bounds of the mesh renderers under the object (0 without any).</summary>
    public static float MaxBoundsExtent(SceneObject obj)
    {
        bool any = false;
        var b = new Bounds();
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!r.HasGeometry) continue;
            var rb = r.bounds;
            if (!any) { b = rb; any = true; }
            else { b.Encapsulate(rb.Min); b.Encapsulate(rb.Max); }
        }
        if (!any) return 0f;
        var e = b.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>Back to the car's own wheels (the authored wheel is shown again, its radius restored).</summary>
    public override void Restore()
    {
        wheelIndex = -1;
        PutBackAuthored();
    }

    /// <summary>The copy fitted on the pivot of this wheel, or null when it carries its own wheel.</summary>
    public SceneObject? FittedOn(Movra_WheelCollider w) => _fitted.TryGetValue(w, out var s) && s.Copies.Count > 0 ? s.Copies[^1] : null;
}
