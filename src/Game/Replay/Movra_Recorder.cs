using Game.Input;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Replay;

/// <summary>
/// Records a car's drive, one sample per physics step, and plays a recording back on this car:
/// the recorded inputs through the input and gear overrides, the recorded velocities forced onto the
/// body, the car placed at the first pose. A finished recording joins <see cref="Movra_Records"/> and,
/// when the engine has a replay folder (or <see cref="saveFile"/> is set), is also appended to a file
/// while it runs.
/// </summary>
[ExecutionOrder(50)]
public class Movra_Recorder : Movra_Component
{
    /// <summary>The clip to play, and the last clip saved.</summary>
    public RecordedClip? recorded;
    public RecorderMode mode = RecorderMode.Neutral;
    /// <summary>Playback also steers the body onto the recorded pose every step, so it matches on any car, in any state.</summary>
    public bool followRecordedPose;
    /// <summary>The file the next recording goes to (replaced when it exists); null: a new file in the replay folder.</summary>
    public string? saveFile;
    /// <summary>Steps the lists hold before they grow (one minute at 50 steps a second).</summary>
    public int initialCapacity = 3000;

    private List<VehicleInput>? Inputs;
    private List<VehicleTransform>? Transforms;
    private List<VehicleVelocity>? Rigidbodies;
    private readonly Movra_Inputs _playbackInputs = new();
    private ReplayWriter? _writer;
    private int _inputIndex, _velocityIndex;
    private Movra_InputManager.onRecord? _onRecord;
    private Movra_InputManager.onReplay? _onReplay;

    /// <summary>Samples taken by the recording in progress.</summary>
    public int RecordedSteps => Inputs?.Count ?? 0;

    /// <summary>The file the recording in progress is written to, if any.</summary>
    public string? RecordingFile => _writer?.Path;

    /// <summary>The playback's next step (0 before the first).</summary>
    public int PlaybackStep => _velocityIndex;

    protected override void OnStart() => EnsureLists();

    private void EnsureLists()
    {
        int capacity = Math.Max(initialCapacity, 16);
        Inputs ??= new List<VehicleInput>(capacity);
        Transforms ??= new List<VehicleTransform>(capacity);
        Rigidbodies ??= new List<VehicleVelocity>(capacity);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _onRecord ??= OnRecordPressed;
        _onReplay ??= OnReplayPressed;
        Movra_InputManager.OnRecord += _onRecord;
        Movra_InputManager.OnReplay += _onReplay;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_onRecord is not null) Movra_InputManager.OnRecord -= _onRecord;
        if (_onReplay is not null) Movra_InputManager.OnReplay -= _onReplay;
        CloseFile();
    }

    protected override void OnDestroyed() => CloseFile();

    public override void Reload()
    {
        if (mode == RecorderMode.Play) Override(false);
        mode = RecorderMode.Neutral;
    }

    private bool Controllable => CarController is { } car && car.canControl && !car.externalControl;

    private void OnRecordPressed()
    {
        if (Controllable) Record();
    }

    private void OnReplayPressed()
    {
        if (Controllable) Play();
    }

    /// <summary>Starts a recording, or stops and saves the one in progress.</summary>
    public virtual void Record()
    {
        if (mode == RecorderMode.Record)
        {
            mode = RecorderMode.Neutral;
            SaveRecord();
            return;
        }
        if (mode == RecorderMode.Play) Override(false);
        mode = RecorderMode.Record;
        EnsureLists();
        Inputs!.Clear();
        Transforms!.Clear();
        Rigidbodies!.Clear();
        OpenFile();
    }

    /// <summary>Turns the recording into a clip, names it and appends it to the records.</summary>
    public void SaveRecord()
    {
        Log.Info("Record saved!");
        EnsureLists();
        var records = Movra_Records.Instance.records;
        var clip = new RecordedClip
        {
            inputs = [.. Inputs!],
            transforms = [.. Transforms!],
            rigids = [.. Rigidbodies!],
            recordName = records.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + CarName,
        };
        recorded = clip;
        records.Add(clip);
        CloseFile();
    }

    /// <summary>Starts playing <see cref="recorded"/>, or stops the playback in progress.</summary>
    public virtual void Play()
    {
        if (recorded is null) return;
        if (mode == RecorderMode.Record) CloseFile();
        mode = mode == RecorderMode.Play ? RecorderMode.Neutral : RecorderMode.Play;
        Override(mode == RecorderMode.Play);
        if (mode != RecorderMode.Play) return;
        _inputIndex = 0;
        _velocityIndex = 0;
        if (recorded.transforms is { Length: > 0 } poses && CarController is { } car)
        {
            var body = car.Rigid;
            if (body != null)
            {
                body.position = poses[0].position;
                body.rotation = poses[0].rotation;
            }
            else
            {
                car.Transform.Position = poses[0].position;
                car.Transform.Rotation = poses[0].rotation;
            }
        }
    }

    public virtual void Play(RecordedClip recordedClip)
    {
        recorded = recordedClip;
        Log.Info("Replaying record " + recordedClip?.recordName);
        if (recordedClip is null) return;
        Play();
    }

    public virtual void Stop()
    {
        if (mode == RecorderMode.Record) CloseFile();
        mode = RecorderMode.Neutral;
        Override(false);
    }

    /// <summary>Sets (or clears) the input and gear overrides of the components the car has.</summary>
    private void Override(bool on)
    {
        var car = CarController;
        if (car == null) return;
        if (car.Inputs is { } input)
        {
            input.overrideInternalInputs = on;
            input.overrideExternalInputs = on;
        }
        if (car.Gearbox is { } gearbox) gearbox.overrideGear = on;
    }

    protected override void OnStep()
    {
        if (mode == RecorderMode.Record) RecordStep();
        else if (mode == RecorderMode.Play) PlayStep();
    }

    /// <summary>Appends this step's sample (and writes it to the file). No allocation within the capacity.</summary>
    public void RecordStep()
    {
        var car = CarController;
        if (car == null) return;
        EnsureLists();
        var input = new VehicleInput
        {
            throttleInput = car.throttleInput_V,
            brakeInput = car.brakeInput_V,
            steerInput = car.steerInput_V,
            handbrakeInput = car.handbrakeInput_V,
            clutchInput = car.clutchInput_V,
            nosInput = car.nosInput_V,
            direction = car.direction,
            currentGear = car.currentGear,
            changingGear = car.shiftingNow,
            lowBeamHeadLightsOn = car.lowBeamLights,
            highBeamHeadLightsOn = car.highBeamLights,
            indicatorsLeft = car.indicatorsLeftLights,
            indicatorsRight = car.indicatorsRightLights,
            indicatorsAll = car.indicatorsAllLights,
        };
        var body = car.Rigid;
        var pose = body != null ? new VehicleTransform(body.position, body.rotation) : new VehicleTransform(car.Transform.Position, car.Transform.Rotation);
        var velocity = body != null ? new VehicleVelocity(body.velocity, body.angularVelocity) : default;
        Inputs!.Add(input);
        Transforms!.Add(pose);
        Rigidbodies!.Add(velocity);
        _writer?.Append(input, pose, velocity);
    }

    /// <summary>Applies the next sample of the clip; the end of either array returns the car to its driver.</summary>
    public void PlayStep()
    {
        var clip = recorded;
        var car = CarController;
        if (clip is null || car == null) { Stop(); return; }
        Override(true);

        var inputs = clip.inputs ?? [];
        if (_inputIndex >= inputs.Length) { Stop(); return; }
        ApplyInput(car, inputs[_inputIndex++]);

        var rigids = clip.rigids ?? [];
        if (_velocityIndex >= rigids.Length) { Stop(); return; }
        var body = car.Rigid;
        if (body != null)
        {
            var velocity = rigids[_velocityIndex].velocity;
            var angular = rigids[_velocityIndex].angularVelocity;
            var poses = clip.transforms;
            if (followRecordedPose && poses is not null && _velocityIndex < poses.Length)
                AddPoseCorrection(body, poses[_velocityIndex], ref velocity, ref angular);
            body.velocity = velocity;
            body.angularVelocity = angular;
        }
        _velocityIndex++;
    }

    /// <summary>
    /// Steers the body back onto the recorded pose within this step through its velocities (cheaper
    /// than a teleport, and the contacts see a moving body): the offset from the recorded pose,
    /// divided by the step, is added to the recorded velocities. Errors never add up.
    /// </summary>
    private static void AddPoseCorrection(Rigidbody body, in VehicleTransform target, ref System.Numerics.Vector3 velocity, ref System.Numerics.Vector3 angular)
    {
        float dt = Time.FixedDeltaTime;
        if (!(dt > 0f)) return;
        velocity += (target.position - body.position) / dt;
        var delta = target.rotation * System.Numerics.Quaternion.Conjugate(body.rotation);
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        angular += new System.Numerics.Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
    }

    private void ApplyInput(Movra_CarController car, in VehicleInput sample)
    {
        var record = _playbackInputs;
        record.throttleInput = sample.throttleInput;
        record.brakeInput = sample.brakeInput;
        record.steerInput = sample.steerInput;
        record.handbrakeInput = sample.handbrakeInput;
        record.clutchInput = sample.clutchInput;
        record.nosInput = sample.nosInput;
        car.Inputs?.OverrideInputs(record);

        // a clip from another car (or a file) may name a gear this gearbox lacks
        int gear = sample.currentGear;
        var gearbox = car.Gearbox;
        if (gearbox != null)
        {
            int count = gearbox.gearRatios?.Length ?? 0;
            gear = Math.Clamp(gear, 0, Math.Max(count - 1, 0));
            gearbox.OverrideGear(gear, sample.direction != 1);
        }
        car.direction = sample.direction;
        car.currentGear = gear;
        car.shiftingNow = sample.changingGear;

        if (car.Lights is { } lights)
        {
            lights.lowBeamHeadlights = sample.lowBeamHeadLightsOn;
            lights.highBeamHeadlights = sample.highBeamHeadLightsOn;
            lights.indicatorsLeft = sample.indicatorsLeft;
            lights.indicatorsRight = sample.indicatorsRight;
            lights.indicatorsAll = sample.indicatorsAll;
        }
    }

    /// <summary>The car's name without the copy suffix the engine gives instances.</summary>
    public string CarName
    {
        get
        {
            return TemplateName(CarController is { } car ? car.SceneObject.Name : SceneObject.Name);
        }
    }

    /// <summary>An instance's name without the copy suffix: the template it came from.</summary>
    public static string TemplateName(string name) =>
        name.EndsWith("(Clone)", StringComparison.Ordinal) ? name[..^7].TrimEnd() : name;

    private void OpenFile()
    {
        CloseFile();
        string? path = saveFile ?? ReplayLibrary.NewFilePath(CarName);
        if (path is null) return;
        var header = new ReplayHeader(CarName, SceneObject.Scene?.Name ?? "", Movra_Records.Instance.records.Count + "_" + CarName, Time.FixedDeltaTime);
        _writer = ReplayWriter.Create(path, header, overwrite: saveFile is not null);
        if (_writer != null) Log.Info("Recording to " + Platform.Storage.Echo.Short(Path.GetFileName(path)));
    }

    private void CloseFile()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
