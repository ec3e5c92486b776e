/*
 * Tracks the player's car, camera and canvas and the list of cars by listening to the kit's
 * events, and carries out requests to change the player, the behavior or a car's position.
 * OnCreate subscribes and applies the engine settings, OnStart launches the routine that builds
 * the terrain table, and OnDestroyed unsubscribes. Registering a player only stores the car and
 * points the camera at it; the vehicle-changed event comes from the next OnFrame that sees a
 * different car.
 */
using System.Collections;
using System.Numerics;
using Game.Camera;
using Game.UI;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>
/// The scene-wide registry of the vehicle kit: the player's car, camera and canvas, all cars, and
/// the terrain table the wheels read.
/// </summary>
public sealed class Movra_SceneManager : Movra_Singleton<Movra_SceneManager>
{
    public Movra_CarController? activePlayerVehicle;
    public Movra_Camera? activePlayerCamera;
    public Movra_UIManager? activePlayerCanvas;
    public Platform.Rendering.Camera? activeMainCamera;
    /// <summary>
    /// The car last announced by OnFrame. Deregistering does not clear it, so registering the same
    /// car again raises no change event.
    /// </summary>
    private Movra_CarController? lastActivePlayerVehicle;
    /// <summary>
    /// While true, each car reported by the spawn event takes over as player, replacing the current
    /// one.
    /// </summary>
    public bool registerLastVehicleAsPlayer = true;
    public bool disableUIWhenNoPlayerVehicle;
    public List<Movra_CarController> allVehicles = [];
    public Terrain[]? allTerrains;
    public Terrains[]? terrains;
    /// <summary>
    /// Turns true only once every entry of terrains is filled. The array itself exists earlier, so
    /// check this flag rather than the array for null.
    /// </summary>
    public bool terrainsInitialized;

    /// <summary>
    /// The handlers are kept in fields because unsubscribing needs the same delegate; a lambda
    /// written again at removal would not match.
    /// </summary>
    private Movra_Events.onMovraCameraSpawned? _onCamera;
    private Movra_Events.onMovraSpawned? _onSpawned;
    private Movra_Events.onMovraAISpawned? _onAISpawned;
    private Movra_Events.onMovraUISpawned? _onUI;
    private Movra_Events.onMovraDestroyed? _onDestroyed;
    private Movra_Events.onMovraAIDestroyed? _onAIDestroyed;

    protected override void OnCreate()
    {
        _onCamera = c => activePlayerCamera = c;
        _onSpawned = OnSpawned;
        // AI cars only join the list; unlike OnSpawned, this handler never makes one the player.
        _onAISpawned = car => { if (!allVehicles.Contains(car)) allVehicles.Add(car); };
        _onUI = ui => activePlayerCanvas = ui;
        _onDestroyed = car => allVehicles.Remove(car);
        _onAIDestroyed = car => allVehicles.Remove(car);
        Movra_Events.OnMovraCameraSpawned += _onCamera;
        Movra_Events.OnMovraSpawned += _onSpawned;
        Movra_Events.OnMovraAISpawned += _onAISpawned;
        Movra_Events.OnMovraUISpawned += _onUI;
        Movra_Events.OnMovraDestroyed += _onDestroyed;
        Movra_Events.OnMovraAIDestroyed += _onAIDestroyed;
        ApplyEngineOverrides();
    }

    protected override void OnDestroyed()
    {
        // A handler is still null if OnCreate never ran. Those left subscribed would go on being
        // called for a destroyed manager.
        if (_onCamera is not null) Movra_Events.OnMovraCameraSpawned -= _onCamera;
        if (_onSpawned is not null) Movra_Events.OnMovraSpawned -= _onSpawned;
        if (_onAISpawned is not null) Movra_Events.OnMovraAISpawned -= _onAISpawned;
        if (_onUI is not null) Movra_Events.OnMovraUISpawned -= _onUI;
        if (_onDestroyed is not null) Movra_Events.OnMovraDestroyed -= _onDestroyed;
        if (_onAIDestroyed is not null) Movra_Events.OnMovraAIDestroyed -= _onAIDestroyed;
    }

    /// <summary>
    /// Each override has its own switch, and a value whose switch is off keeps what the engine
    /// already had. Missing settings skip everything.
    /// </summary>
    private void ApplyEngineOverrides()
    {
        var settings = Movra_Settings.Instance;
        if (settings is null) return;
        if (settings.useTelemetry && !string.IsNullOrEmpty(settings.MovraTelemetry))
            Platform.Assets.Templates.Instantiate(settings.MovraTelemetry, Vector3.Zero, Quaternion.Identity);
        var engine = Platform.Core.Engine.TryCurrent;
        if (engine is null) return;
        // A zero or negative step is ignored, as the clock could not advance by it; the default
        // 0.02 gives 50 physics steps per second.
        if (settings.overrideFixedTimeStep && settings.fixedTimeStep > 0f) engine.Clock.FixedDeltaTime = settings.fixedTimeStep;
        if (settings.overrideFPS) engine.Clock.TargetFrameRate = settings.maxFPS;
        if (settings.overrideAutoSyncTransforms && engine.GetSystem<PhysicsWorld>() is { } world)
            world.AutoSyncTransforms = settings.autoSyncTransforms;
    }

    protected override void OnStart() => StartRoutine(GetAllTerrains());

    private void OnSpawned(Movra_CarController car)
    {
        if (!allVehicles.Contains(car)) allVehicles.Add(car);
        if (registerLastVehicleAsPlayer) RegisterPlayer(car);
    }

    protected override void OnFrame()
    {
        if (activePlayerVehicle != null)
        {
            // Comparing once per frame merges several registrations within a frame into one event,
            // and losing the player raises none.
            if (activePlayerVehicle != lastActivePlayerVehicle) Movra_Events.Event_OnVehicleChanged();
            lastActivePlayerVehicle = activePlayerVehicle;
        }
        var main = Platform.Rendering.Camera.main;
        if (main != activeMainCamera) activeMainCamera = main;
    }

    /// <summary>
    /// Leaves control and engine state as they are; the longer overloads set them and therefore
    /// need a non-null car.
    /// </summary>
    public void RegisterPlayer(Movra_CarController playerVehicle)
    {
        activePlayerVehicle = playerVehicle;
        if (activePlayerCamera != null) activePlayerCamera.SetTarget(playerVehicle);
    }

    public void RegisterPlayer(Movra_CarController playerVehicle, bool isControllable)
    {
        activePlayerVehicle = playerVehicle;
        playerVehicle.canControl = isControllable;
        if (activePlayerCamera != null) activePlayerCamera.SetTarget(playerVehicle);
    }

    public void RegisterPlayer(Movra_CarController playerVehicle, bool isControllable, bool engineState)
    {
        activePlayerVehicle = playerVehicle;
        playerVehicle.canControl = isControllable;
        playerVehicle.SetEngine(engineState);
        if (activePlayerCamera != null) activePlayerCamera.SetTarget(playerVehicle);
    }

    public void DeRegisterPlayer()
    {
        // Control is withdrawn before the reference is dropped, because afterwards the car can no
        // longer be reached from here. Its engine is not touched.
        if (activePlayerVehicle != null) activePlayerVehicle.canControl = false;
        activePlayerVehicle = null;
        if (activePlayerCamera != null) activePlayerCamera.RemoveTarget();
    }

    public void CheckCanvas() { }

    /// <summary>
    /// Static, so it works without a manager in the scene. overrideBehavior is switched on because
    /// SelectedBehaviorType returns null while it is off, and the event comes last so that
    /// listeners read the new selection.
    /// </summary>
    public static void SetBehavior(int behaviorIndex)
    {
        var settings = Movra_Settings.Instance;
        if (settings is null) return;
        settings.overrideBehavior = true;
        settings.behaviorSelectedIndex = behaviorIndex;
        Movra_Events.Event_OnBehaviorChanged();
    }

    public void ChangeCamera()
    {
        if (activePlayerCamera != null) activePlayerCamera.ChangeCamera();
    }

    public void Transport(Vector3 position, Quaternion rotation)
    {
        if (activePlayerVehicle != null) Transport(activePlayerVehicle, position, rotation, true);
    }

    public void Transport(Movra_CarController vehicle, Vector3 position, Quaternion rotation) =>
        Transport(vehicle, position, rotation, true);

    /// <summary>
    /// Clears motion first if asked, then moves the car. A car without a body still has its
    /// transform moved.
    /// </summary>
    public void Transport(Movra_CarController vehicle, Vector3 position, Quaternion rotation, bool resetVelocity)
    {
        if (vehicle == null) return;
        if (resetVelocity)
        {
            if (vehicle.Rigid is { } body)
            {
                body.velocity = Vector3.Zero;
                body.angularVelocity = Vector3.Zero;
            }
            // Wheel torque is cleared along with the velocities, so torque left from before the
            // move does not drive the car off again.
            foreach (var wheel in vehicle.AllWheelColliders)
                if (wheel != null && wheel.WheelCollider is { } physical) physical.motorTorque = 0f;
        }
        vehicle.Transform.SetPositionAndRotation(position, rotation);
        if (vehicle.Rigid is { } rb)
        {
            // The body's pose is written as well as the transform's, so the move does not depend
            // on AutoSyncTransforms, which the settings can turn off.
            rb.position = position;
            rb.rotation = rotation;
        }
    }

    /// <summary>Builds the terrain table from the scene's active terrains.</summary>
    public IEnumerator GetAllTerrains()
    {
        yield return Wait.ForStep;
        allTerrains = FindObjectsOfType<Terrain>();
        yield return Wait.ForStep;
        // With no terrain in the scene the table stays null and terrainsInitialized stays false.
        if (allTerrains is null || allTerrains.Length == 0) yield break;
        // Entry i describes allTerrains[i], so the two arrays must keep the same order and length.
        terrains = new Terrains[allTerrains.Length];
        bool missing = false;
        for (int i = 0; i < allTerrains.Length; i++)
        {
            // This first pass checks all terrains before any is read, so every one lacking data is
            // logged, with a frame's pause after each.
            if (allTerrains[i].terrainData is null)
            {
                Log.Error("Terrain data of the " + allTerrains[i].SceneObject.Name + " is missing! Check the terrain data...");
                missing = true;
                yield return null;
            }
        }
        // One terrain without data abandons the whole table, which also makes the null-forgiving
        // read of terrainData below valid.
        if (missing) yield break;
        for (int i = 0; i < allTerrains.Length; i++)
        {
            var t = allTerrains[i];
            var data = t.terrainData!;
            int w = data.alphamapWidth, h = data.alphamapHeight;
            var weights = data.GetAlphamaps(0, 0, w, h);
            // The texture count is the number of weights divided by the map's cells: a 512 by 512
            // map with 1,048,576 weights gives 4. An empty map gives 0 instead of dividing by
            // zero.
            terrains[i] = new Terrains
            {
                terrain = t,
                mTerrainData = data,
                terrainCollider = t.GetComponent<TerrainCollider>()?.material,
                alphamapWidth = w,
                alphamapHeight = h,
                mSplatmapData = weights,
                mNumTextures = w * h == 0 ? 0 : weights.Length / (w * h),
            };
        }
        terrainsInitialized = true;
    }
}
