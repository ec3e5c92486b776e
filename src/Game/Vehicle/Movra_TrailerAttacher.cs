using System.Numerics;
using Game.Scene;
using Platform.Core;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// A hitch volume, on a car or on a trailer (it may live without a car). When a car's hitch touches a
/// trailer's, the car's hitch remembers the trailer and the trailer hitches to the car.
/// </summary>
public class Movra_TrailerAttacher : Movra_Component
{
    private Movra_TruckTrailer? _trailer;
    /// <summary>The trailer this hitch towed last.</summary>
    public Movra_TruckTrailer? attachedTrailer;
    private BoxCollider? trigger;

    /// <summary>The trailer this hitch belongs to, if any.</summary>
    public Movra_TruckTrailer? Trailer
    {
        get
        {
            if (_trailer == null) _trailer = GetComponentInParent<Movra_TruckTrailer>(true);
            return _trailer != null ? _trailer : null;
        }
    }

    public BoxCollider? Trigger => trigger != null ? trigger : trigger = GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var theirs = other.GetComponent<Movra_TrailerAttacher>();
        if (theirs == null || theirs == this) return;
        var trailer = theirs.Trailer;
        if (trailer == null) return;
        var car = CarController;
        if (car != null && !trailer.AcceptsTouchFrom(car)) return;
        attachedTrailer = trailer;
        if (car != null) trailer.AttachTrailer(car);
    }

    /// <summary>Authoring defaults: the "Ignore Raycast" layer, behind the car, a thin upright trigger box.</summary>
    public void ResetToDefaults()
    {
        SceneObject.Layer = Layers.IgnoreRaycast;
        Transform.LocalPosition = new Vector3(0f, 0f, -2.75f);
        var box = GetComponent<BoxCollider>() ?? AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.1f, 1f, 0.1f);
        trigger = box;
    }
}
