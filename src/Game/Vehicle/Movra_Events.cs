/*
 * Lets game code announce car, camera and canvas events without knowing who listens. The public
 * events add and remove handlers on a private Hub, and the matching Event_ methods invoke the same
 * hub's delegate with the arguments passed in. Both sides look the hub up through the current
 * engine at the moment of the call, so subscribing, unsubscribing and raising meet only while the
 * same engine is current. Nothing is queued or replayed: a handler added after an announcement
 * does not receive it.
 */
using Game.Camera;
using Game.UI;
using Platform.Core;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// Hub for car, computer-driver, camera and canvas announcements. Subscriptions belong to the
/// engine current when they are made (kept in its <see cref="Engine.Owned"/>), so separate
/// engines never hear each other.
/// </summary>
public static class Movra_Events
{
    public delegate void onMovraSpawned(Movra_CarController car);
    public delegate void onMovraDestroyed(Movra_CarController car);
    public delegate void onMovraAISpawned(Movra_CarController car);
    public delegate void onMovraAIDestroyed(Movra_CarController car);
    /// <summary>
    /// Carries the physics contact along with the car, so a listener can tell which car reported
    /// the hit.
    /// </summary>
    public delegate void onMovraCollision(Movra_CarController car, Collision collision);
    public delegate void onMovraCameraSpawned(Movra_Camera camera);
    public delegate void onMovraUISpawned(Movra_UIManager uiManager);
    public delegate void onMovraUIDestroyed(Movra_UIManager uiManager);
    public delegate void onMovraUIInformer(string text);
    /// <summary>
    /// This signal and the next carry no arguments, so listeners have to read the new state
    /// themselves; raise them after the change is in place.
    /// </summary>
    public delegate void onBehaviorChanged();
    public delegate void onVehicleChanged();

    /// <summary>
    /// Holds one delegate per announcement. Each stays null until a first handler is added and
    /// becomes null again once the last is removed, which is why the raising methods use ?. before
    /// Invoke.
    /// </summary>
    private sealed class Hub
    {
        public onMovraSpawned? spawned;
        public onMovraDestroyed? destroyed;
        public onMovraAISpawned? aiSpawned;
        public onMovraAIDestroyed? aiDestroyed;
        public onMovraCollision? collision;
        public onMovraCameraSpawned? cameraSpawned;
        public onMovraUISpawned? uiSpawned;
        public onMovraUIDestroyed? uiDestroyed;
        public onMovraUIInformer? informer;
        public onBehaviorChanged? behaviorChanged;
        public onVehicleChanged? vehicleChanged;
    }

    /// <summary>
    /// Looked up afresh on each use; caching it in a static field would tie subscriptions to the
    /// engine that was current first.
    /// </summary>
    private static Hub H => Engine.Current.Owned.Get<Hub>();

    /// <summary>
    /// Removal needs a delegate equal to the one added, so a subscriber using a lambda must keep it
    /// in a field, as Movra_Input does. Removing a handler that is not there does nothing.
    /// </summary>
    public static event onMovraSpawned OnMovraSpawned { add => H.spawned += value; remove => H.spawned -= value; }
    public static event onMovraDestroyed OnMovraDestroyed { add => H.destroyed += value; remove => H.destroyed -= value; }
    public static event onMovraAISpawned OnMovraAISpawned { add => H.aiSpawned += value; remove => H.aiSpawned -= value; }
    public static event onMovraAIDestroyed OnMovraAIDestroyed { add => H.aiDestroyed += value; remove => H.aiDestroyed -= value; }
    public static event onMovraCollision OnMovraCollision { add => H.collision += value; remove => H.collision -= value; }
    public static event onMovraCameraSpawned OnMovraCameraSpawned { add => H.cameraSpawned += value; remove => H.cameraSpawned -= value; }
    public static event onMovraUISpawned OnMovraUISpawned { add => H.uiSpawned += value; remove => H.uiSpawned -= value; }
    public static event onMovraUIDestroyed OnMovraUIDestroyed { add => H.uiDestroyed += value; remove => H.uiDestroyed -= value; }
    public static event onMovraUIInformer OnMovraUIInformer { add => H.informer += value; remove => H.informer -= value; }
    public static event onBehaviorChanged OnBehaviorChanged { add => H.behaviorChanged += value; remove => H.behaviorChanged -= value; }
    public static event onVehicleChanged OnVehicleChanged { add => H.vehicleChanged += value; remove => H.vehicleChanged -= value; }

    /// <summary>
    /// Handlers run synchronously in the order they were added, before this call returns; an
    /// exception in one skips the rest and reaches the caller.
    /// </summary>
    public static void Event_OnMovraSpawned(Movra_CarController car) => H.spawned?.Invoke(car);
    public static void Event_OnMovraDestroyed(Movra_CarController car) => H.destroyed?.Invoke(car);
    public static void Event_OnMovraAISpawned(Movra_CarController car) => H.aiSpawned?.Invoke(car);
    public static void Event_OnMovraAIDestroyed(Movra_CarController car) => H.aiDestroyed?.Invoke(car);
    public static void Event_OnMovraCollision(Movra_CarController car, Collision collision) => H.collision?.Invoke(car, collision);
    public static void Event_OnMovraCameraSpawned(Movra_Camera camera) => H.cameraSpawned?.Invoke(camera);
    public static void Event_OnMovraUISpawned(Movra_UIManager uiManager) => H.uiSpawned?.Invoke(uiManager);
    public static void Event_OnMovraUIDestroyed(Movra_UIManager uiManager) => H.uiDestroyed?.Invoke(uiManager);
    /// <summary>
    /// Movra_Input sends its button messages through here, and only while useInputDebugger is set.
    /// </summary>
    public static void Event_OnMovraUIInformer(string text) => H.informer?.Invoke(text);
    public static void Event_OnBehaviorChanged() => H.behaviorChanged?.Invoke();
    public static void Event_OnVehicleChanged() => H.vehicleChanged?.Invoke();
}
