using System.Diagnostics;
using Platform.Assets;
using Platform.Storage;

namespace Platform.Core;

/// <summary>
/// Runs the frame loop over the active scene. One frame:
/// 1. poll input; 2. as many fixed physics steps as the accumulated scaled time allows, each:
/// pending starts, per-step calls, systems' step (wheels, forces, world step, sync, contacts), then
/// routines waiting for the step; 3. pending starts, systems' pre-frame dispatch, per-frame calls,
/// then routines waiting for a frame or seconds and delayed destroys; 4. after-frame calls and the
/// systems' after-frame work; 5. removal of what was destroyed, rendering, end-of-frame hand-off.
/// A scene load requested during a frame happens at the start of the next one.
/// The engine owns all run-time state: scenes, systems, templates, assets, display size,
/// preferences and whatever higher layers keep in <see cref="Owned"/>. The static helpers game
/// code uses (Time, Physics, Prefs ...) forward to the engine current on the calling thread; an
/// engine becomes current through <see cref="MakeCurrent"/>, a scene load or a frame, never by
/// being constructed.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<EngineSystem> _systems = [];
    private SceneDefinition? _pendingLoad;
    private readonly Stopwatch _phaseWatch = new();

    public Engine(params EngineSystem[] systems)
    {
        foreach (var s in systems) AddSystem(s);
        ActiveScene = new Scene("Empty", -1, this);
    }

    /// <summary>The engine running on this thread: the last one made current, loaded a scene or ran a frame here.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static Engine? TryCurrent => _current;

    public GameTime Clock { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public TemplateStore Templates { get; } = new();
    public AssetStore Assets { get; } = new();
    public DisplaySize Display { get; } = new();

    /// <summary>State higher layers keep per engine (the game's event hub, listener settings ...).</summary>
    public OwnedState Owned { get; } = new();

    /// <summary>The player's preferences: in memory only unless given a store (game setup opens the one in the data folder).</summary>
    public PreferenceStore Preferences { get; set; } = PreferenceStore.InMemory();
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<EngineSystem> Systems => _systems;
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Seed mixed into each loaded scene's random generator; same seed, same run.</summary>
    public int RandomSeed { get; set; }

    /// <summary>Time spent in the last frame's phases, in milliseconds.</summary>
    public double LastStepMilliseconds { get; private set; }
    public double LastFrameLogicMilliseconds { get; private set; }
    public double LastRenderMilliseconds { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public void MakeCurrent() => _current = this;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        system.OnAttach();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void RequestQuit() => QuitRequested = true;

    // ---- scenes ----
    /// <summary>Loads a registered scene; the overrides change its variant (for example "view" or "night").</summary>
    public bool LoadScene(string name, SceneParameters? overrides = null)
    {
        var def = Scenes.Find(name);
        if (def is null)
        {
            Log.Error($"Scene '{name}' is not registered.");
            return false;
        }
        return Load(overrides is null ? def : def with { Parameters = def.Parameters.With(overrides) });
    }

    public bool LoadScene(int buildIndex)
    {
        var def = Scenes.Find(buildIndex);
        if (def is null)
        {
            Log.Error($"No scene with build index {buildIndex}.");
            return false;
        }
        return Load(def);
    }

    /// <summary>Loads the active scene again, the same variant.</summary>
    public void ReloadScene()
    {
        var def = ActiveScene.Definition;
        if (def is null) Log.Error($"Scene '{ActiveScene.Name}' cannot be reloaded: it is not registered.");
        else Load(def);
    }

    // false when the scene's code threw (a load deferred to the next frame counts as done)
    private bool Load(SceneDefinition def)
    {
        if (InFrame) { _pendingLoad = def; return true; }
        return LoadNow(def);
    }

    private bool LoadNow(SceneDefinition def)
    {
        _current = this;
        var old = ActiveScene;
        old.Unload();
        foreach (var s in _systems) s.OnSceneUnloaded(old);
        var scene = new Scene(def, this, StableHash.Seed(def.Name, RandomSeed));
        ActiveScene = scene;
        foreach (var s in _systems) s.OnSceneLoading(scene);
        Clock.MarkSceneLoaded();
        bool built = true;
        using (scene.BeginBuild())
        {
            try { def.Build(scene); }
            catch (Exception e)
            {
                Log.Error($"Scene '{def.Name}' failed to build: {e}");
                built = false;
            }
        }
        SceneLoaded?.Invoke(scene);
        return built;
    }

    /// <summary>Replaces the active scene with an empty one built by the given code (tests, tools).</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        var def = Scenes.Find(name) ?? Scenes.Register(name, build);
        LoadNow(def with { Build = build });
        return ActiveScene;
    }

    // ---- the frame ----
    public void RunFrame(float unscaledDelta)
    {
        _current = this;
        if (_pendingLoad is { } pending)
        {
            _pendingLoad = null;
            LoadNow(pending);
        }
        var scene = ActiveScene;
        InFrame = true;
        try
        {
            Clock.BeginFrame(unscaledDelta);
            foreach (var s in _systems) s.PollInput();

            _phaseWatch.Restart();
            while (Clock.TryBeginStep())
            {
                try
                {
                    scene.RunPendingStarts();
                    scene.StepCalls.Walk(static c => c.CallStep());
                    float dt = Clock.FixedDeltaTime;
                    foreach (var s in _systems) s.Step(dt);
                    scene.Routines.ResumeAfterStep();
                }
                finally { Clock.EndStep(); }
            }
            LastStepMilliseconds = _phaseWatch.Elapsed.TotalMilliseconds;

            _phaseWatch.Restart();
            scene.RunPendingStarts();
            foreach (var s in _systems) s.BeforeFrame();
            scene.FrameCalls.Walk(static c => c.CallFrame());
            scene.Routines.ResumeAfterFrame();
            scene.RunScheduledDestroys(Clock.Time);

            scene.AfterFrameCalls.Walk(static c => c.CallAfterFrame());
            foreach (var s in _systems) s.AfterFrame();
            scene.ProcessDestroyQueue();
            LastFrameLogicMilliseconds = _phaseWatch.Elapsed.TotalMilliseconds;

            _phaseWatch.Restart();
            float alpha = Clock.StepInterpolation;
            foreach (var s in _systems) s.Render(alpha);
            LastRenderMilliseconds = _phaseWatch.Elapsed.TotalMilliseconds;
            foreach (var s in _systems) s.EndFrame();
        }
        finally
        {
            InFrame = false;
            Clock.EndFrame();
        }
    }

    public void Dispose()
    {
        // the teardown's callbacks run against this engine, whichever was current
        var previous = _current;
        _current = this;
        try
        {
            ActiveScene.Unload();
            foreach (var s in _systems) s.OnSceneUnloaded(ActiveScene);
            for (int i = _systems.Count - 1; i >= 0; i--) _systems[i].OnDetach();
            _systems.Clear();
        }
        finally { _current = ReferenceEquals(previous, this) ? null : previous; }
    }
}
