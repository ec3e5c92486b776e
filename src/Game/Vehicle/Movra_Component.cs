/*
 * Links car parts to the car root above them, so that parts reach one another through the root's
 * slots. The first successful read of CarController searches the parents, caches the root and
 * calls Register, which picks the slot from the part's runtime type; OnCreate triggers that read,
 * and Initialize does the same with a root handed in. Some slots sit on the axle manager, the
 * lights or the add-ons manager, so those owners must be registered before their parts.
 */
using Game.AI;
using Game.Camera;
using Game.Customization;
using Game.Effects;
using Game.Replay;
using Game.UI;
using Platform.Core;

namespace Game.Vehicle;

/// <summary>Base of every car sub-component: finds its car root above it and registers into the root's slot.</summary>
public abstract class Movra_Component : Component, IMovra_Component
{
    private Movra_CarController? _carController;

    public Movra_CarController? CarController
    {
        get
        {
            // A failed search is not remembered, so the next read tries again; once a root is
            // cached, reads neither search nor register.
            if (_carController == null)
            {
                _carController = GetComponentInParent<Movra_CarController>(true);
                if (_carController != null) Register(_carController, this);
            }
            // Hands back a plain null whenever the comparison reports null, so callers can rely on
            // ?. as well as on ==.
            return _carController != null ? _carController : null;
        }
        set => _carController = value;
    }

    public virtual void Initialize(Movra_CarController connectedCarController)
    {
        // Stored before the property is read below, so the getter finds the cache filled and skips
        // the parent search.
        _carController = connectedCarController;
        Register(CarController, this);
    }

    /// <summary>Clears run-time state; runs each time the component is enabled or disabled.</summary>
    public virtual void Reload() { }

    protected override void OnCreate()
    {
        // Reading the property here performs the lookup and the registration. A trailer attacher
        // may exist without a car root, so it is exempt from being disabled.
        if (CarController == null && this is not Movra_TrailerAttacher)
        {
            Log.Error("Couldn't found Movra_CarController in parent, this component named " + SceneObject.Name + " is disabled!");
            Enabled = false;
        }
    }

    protected override void OnEnable() => CheckOnEnableDisable();

    protected override void OnDisable() => CheckOnEnableDisable();

    public void Register(Movra_CarController? carController, IMovra_Component component)
    {
        if (carController == null)
        {
            Log.Error("This component named " + component + " is missing Movra_CarController on parent. Be sure this component is child object of the Movra_CarController!");
            return;
        }
        var addons = carController.OtherAddonsManager;
        switch (component)
        {
            case Movra_Engine c: carController.Engine = c; break;
            case Movra_Clutch c: carController.Clutch = c; break;
            case Movra_Gearbox c: carController.Gearbox = c; break;
            case Movra_Differential c: carController.Differential = c; break;
            case Movra_Axles c: carController.AxleManager = c; break;
            case Movra_Axle c:
                // An axle joins the manager's list and is left out while no manager is registered.
                // The Contains test matters because Register can run twice for one axle, through
                // the getter and through Initialize.
                var manager = carController.AxleManager;
                if (manager != null && !manager.Axles.Contains(c)) manager.Axles.Add(c);
                break;
            case Movra_WheelCollider: break;
            case Movra_AeroDynamics c: carController.AeroDynamics = c; break;
            case Movra_Audio c: carController.Audio = c; break;
            case Movra_Input c: carController.Inputs = c; break;
            case Movra_Lights c: carController.Lights = c; break;
            case Movra_Light c:
                if (carController.Lights != null) carController.Lights.RegisterLight(c);
                break;
            case Movra_Stability c: carController.Stability = c; break;
            case Movra_Damage c: carController.Damage = c; break;
            case Movra_Particles c: carController.Particles = c; break;
            case Movra_Customizer c: carController.Customizer = c; break;
            case Movra_OtherAddons c: carController.OtherAddonsManager = c; break;
            // The slots from here on belong to the add-ons manager read before the switch, so they
            // are filled only once that manager is registered.
            case Movra_Recorder c: if (addons != null) addons.Recorder = c; break;
            case Movra_Exhausts c: if (addons != null) addons.Exhausts = c; break;
            case Movra_Limiter c: if (addons != null) addons.Limiter = c; break;
            case Movra_Nos c: if (addons != null) addons.Nos = c; break;
            case Movra_TrailerAttacher c: if (addons != null) addons.TrailAttacher = c; break;
            case Movra_Visual_Dashboard c: if (addons != null) addons.Dashboard = c; break;
            case Movra_Exterior_Cameras c: if (addons != null) addons.ExteriorCameras = c; break;
            case Movra_AI c: if (addons != null) addons.AI = c; break;
        }
    }

    /// <summary>Reloads the component's run-time state (input components reset their inputs).</summary>
    public void CheckOnEnableDisable() => Reload();
}
