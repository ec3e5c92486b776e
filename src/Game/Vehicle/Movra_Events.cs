using Game.Camera;
using Game.UI;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// Static hub for car, computer-driver, camera and canvas announcements. Subscriptions belong to the
/// engine thread that made them (one engine per thread), so separate engines never hear each other.
/// </summary>
public static class Movra_Events
{
    public delegate void onMovraSpawned(Movra_CarController car);
    public delegate void onMovraDestroyed(Movra_CarController car);
    public delegate void onMovraAISpawned(Movra_CarController car);
    public delegate void onMovraAIDestroyed(Movra_CarController car);
    public delegate void onMovraCollision(Movra_CarController car, Collision collision);
    public delegate void onMovraCameraSpawned(Movra_Camera camera);
    public delegate void onMovraUISpawned(Movra_UIManager uiManager);
    public delegate void onMovraUIDestroyed(Movra_UIManager uiManager);
    public delegate void onMovraUIInformer(string text);
    public delegate void onBehaviorChanged();
    public delegate void onVehicleChanged();

    [ThreadStatic] private static onMovraSpawned? _spawned;
    [ThreadStatic] private static onMovraDestroyed? _destroyed;
    [ThreadStatic] private static onMovraAISpawned? _aiSpawned;
    [ThreadStatic] private static onMovraAIDestroyed? _aiDestroyed;
    [ThreadStatic] private static onMovraCollision? _collision;
    [ThreadStatic] private static onMovraCameraSpawned? _cameraSpawned;
    [ThreadStatic] private static onMovraUISpawned? _uiSpawned;
    [ThreadStatic] private static onMovraUIDestroyed? _uiDestroyed;
    [ThreadStatic] private static onMovraUIInformer? _informer;
    [ThreadStatic] private static onBehaviorChanged? _behaviorChanged;
    [ThreadStatic] private static onVehicleChanged? _vehicleChanged;

    public static event onMovraSpawned OnMovraSpawned { add => _spawned += value; remove => _spawned -= value; }
    public static event onMovraDestroyed OnMovraDestroyed { add => _destroyed += value; remove => _destroyed -= value; }
    public static event onMovraAISpawned OnMovraAISpawned { add => _aiSpawned += value; remove => _aiSpawned -= value; }
    public static event onMovraAIDestroyed OnMovraAIDestroyed { add => _aiDestroyed += value; remove => _aiDestroyed -= value; }
    public static event onMovraCollision OnMovraCollision { add => _collision += value; remove => _collision -= value; }
    public static event onMovraCameraSpawned OnMovraCameraSpawned { add => _cameraSpawned += value; remove => _cameraSpawned -= value; }
    public static event onMovraUISpawned OnMovraUISpawned { add => _uiSpawned += value; remove => _uiSpawned -= value; }
    public static event onMovraUIDestroyed OnMovraUIDestroyed { add => _uiDestroyed += value; remove => _uiDestroyed -= value; }
    public static event onMovraUIInformer OnMovraUIInformer { add => _informer += value; remove => _informer -= value; }
    public static event onBehaviorChanged OnBehaviorChanged { add => _behaviorChanged += value; remove => _behaviorChanged -= value; }
    public static event onVehicleChanged OnVehicleChanged { add => _vehicleChanged += value; remove => _vehicleChanged -= value; }

    public static void Event_OnMovraSpawned(Movra_CarController car) => _spawned?.Invoke(car);
    public static void Event_OnMovraDestroyed(Movra_CarController car) => _destroyed?.Invoke(car);
    public static void Event_OnMovraAISpawned(Movra_CarController car) => _aiSpawned?.Invoke(car);
    public static void Event_OnMovraAIDestroyed(Movra_CarController car) => _aiDestroyed?.Invoke(car);
    public static void Event_OnMovraCollision(Movra_CarController car, Collision collision) => _collision?.Invoke(car, collision);
    public static void Event_OnMovraCameraSpawned(Movra_Camera camera) => _cameraSpawned?.Invoke(camera);
    public static void Event_OnMovraUISpawned(Movra_UIManager uiManager) => _uiSpawned?.Invoke(uiManager);
    public static void Event_OnMovraUIDestroyed(Movra_UIManager uiManager) => _uiDestroyed?.Invoke(uiManager);
    public static void Event_OnMovraUIInformer(string text) => _informer?.Invoke(text);
    public static void Event_OnBehaviorChanged() => _behaviorChanged?.Invoke();
    public static void Event_OnVehicleChanged() => _vehicleChanged?.Invoke();
}
