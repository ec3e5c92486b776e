namespace Platform.Core;

/// <summary>
/// An engine service that takes part in the frame (physics, audio, input, UI, rendering).
/// The loop calls the hooks in frame order; systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    public virtual int Order => 0;

    protected internal virtual void OnAttach() { }
    protected internal virtual void OnDetach() { }
    protected internal virtual void OnSceneLoading(Scene scene) { }
    protected internal virtual void OnSceneUnloaded(Scene scene) { }

    /// <summary>1: read devices.</summary>
    protected internal virtual void PollInput() { }

    /// <summary>2: inside each physics step, after the components' per-step calls.</summary>
    protected internal virtual void Step(float dt) { }

    /// <summary>3: before the components' per-frame calls (event dispatch).</summary>
    protected internal virtual void BeforeFrame() { }

    /// <summary>4: after the after-frame calls (layout, listener placement).</summary>
    protected internal virtual void AfterFrame() { }

    /// <summary>5: draw; interpolation is the fraction of a step since the last one.</summary>
    protected internal virtual void Render(float interpolation) { }

    /// <summary>5: hand the frame's results on (audio snapshot, preference flush).</summary>
    protected internal virtual void EndFrame() { }
}
