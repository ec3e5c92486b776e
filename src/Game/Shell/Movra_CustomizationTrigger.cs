using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Shell;

/// <summary>
/// The showroom's entrance: a car driving into the volume is taken into the showroom; the entrance
/// re-arms once that car is 30 units or more away from it. The volume is the <see cref="trigger"/>
/// object (a child, so this component keeps watching while the volume is off).
/// </summary>
public class Movra_CustomizationTrigger : Component
{
    public const float RearmDistance = 30f;

    public SceneObject? trigger;
    private Movra_CarController? vehicle;

    public Movra_CarController? Vehicle => vehicle;

    protected override void OnStart()
    {
        if (trigger == null) return;
        var relay = trigger.GetComponent<TriggerRelay>() ?? trigger.AddComponent<TriggerRelay>();
        relay.entered = OnEntered;
    }

    protected override void OnTriggerEnter(Collider other) => OnEntered(other);

    private void OnEntered(Collider other)
    {
        var car = other.SceneObject.GetComponentInParent<Movra_CarController>();
        if (car == null) return;
        Entered(car);
    }

    public void Entered(Movra_CarController car)
    {
        vehicle = car;
        var showroom = Movra_CustomizationDemo.Instance;
        if (showroom == null)
        {
            Log.Error("Movra_CustomizationDemo couldn't be found in the scene.");
            return;
        }
        showroom.EnableCustomization(car);
        (trigger ?? SceneObject).SetActive(false);
    }

    protected override void OnFrame()
    {
        var target = trigger ?? SceneObject;
        if (target.ActiveSelf || vehicle == null) return;
        if (Vector3.Distance(vehicle.Transform.Position, target.Transform.Position) >= RearmDistance) target.SetActive(true);
    }
}
