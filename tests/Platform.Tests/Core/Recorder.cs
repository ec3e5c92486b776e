using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>A component that writes every life-cycle call into a shared journal.</summary>
public class Recorder : Component
{
    [ThreadStatic] public static List<string>? Ambient;
    public List<string>? journal;
    public string label = "";
    public Action<Recorder, string>? hook;

    private void Note(string what)
    {
        (journal ?? Ambient)?.Add($"{label}.{what}");
        hook?.Invoke(this, what);
    }

    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void OnStep() => Note("step");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnDisable() => Note("disable");
    protected override void OnDestroyed() => Note("destroy");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder;

[ExecutionOrder(100)]
public sealed class LateRecorder : Recorder;

/// <summary>Added while a frame runs; labels itself so its create and enable calls are recorded.</summary>
[ExecutionOrder(100)]
public sealed class AddedLater : Recorder
{
    public AddedLater() => label = "n";
}
