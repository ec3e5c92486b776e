using BenchmarkDotNet.Attributes;
using Game.Replay;
using Game.Vehicle;
using Platform.Core;

namespace Benchmarks.Replay;

/// <summary>
/// The recorder's own cost for one car and one physics step (the physics step itself excluded):
/// sampling into the preallocated lists, sampling while also appending to a replay file, and
/// playing a sample back. Goal: at most 2 µs each, no allocation while recording.
/// </summary>
[MemoryDiagnoser]
public class RecorderBenchmark
{
    private const int Steps = 1000;
    private Engine _engine = null!;
    private Movra_Recorder _recorder = null!;
    private string _file = "";

    [Params(false, true)]
    public bool ToFile;

    [GlobalSetup]
    public void Setup()
    {
        var car = Core.TestTrackCar.Spawn(out _engine);
        _engine.RunFrame(0.02f);
        _recorder = car.OtherAddonsManager!.Recorder!;
        _file = Path.Combine(Path.GetTempPath(), $"movra-bench-{Environment.ProcessId}.mvr");
        _recorder.initialCapacity = Steps * 2;
        _recorder.followRecordedPose = true;
        if (ToFile) _recorder.saveFile = _file;
        _recorder.Record();
        for (int i = 0; i < Steps; i++) _recorder.RecordStep();
        _recorder.Record();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.Stop();
        _engine.Dispose();
        File.Delete(_file);
    }

    [IterationSetup(Target = nameof(RecordStep))]
    public void StartRecording()
    {
        _engine.MakeCurrent();
        _recorder.Record();
    }

    [IterationCleanup(Target = nameof(RecordStep))]
    public void StopRecording() => _recorder.Stop();

    [Benchmark(OperationsPerInvoke = Steps)]
    public void RecordStep()
    {
        for (int i = 0; i < Steps; i++) _recorder.RecordStep();
    }

    [IterationSetup(Target = nameof(PlayStep))]
    public void StartPlaying()
    {
        _engine.MakeCurrent();
        _recorder.Stop();
        _recorder.Play();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void PlayStep()
    {
        for (int i = 0; i < Steps - 1; i++) _recorder.PlayStep();
    }
}
