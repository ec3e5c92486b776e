using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// The audio engine service. Sources, the listener and reverb zones register with it; at the end of each
/// frame it writes one consistent snapshot of their state for the mixer (source poses and velocities,
/// filters, groups, the reverb seen from the listener) and queues the frame's one-shots.
/// With a device the mixer runs on the device's thread; without one (headless, or no sound card) the
/// system runs silent and advances the mixer by game time; with no output at all (tests, tools) the
/// mixer advances only through <see cref="Render(float)"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem, IDisposable
{
    public const int SampleRate = SoftwareMixer.Rate;

    private static int _serial;

    private readonly IAudioOutput? _output;
    private readonly CommandQueue _commands = new(1024);
    private readonly SoftwareMixer _mixer;
    private MixSnapshot _back = new(SoftwareMixer.MaxEmitters, SoftwareMixer.MaxGroups);
    private long _sequence;

    private readonly AudioSource?[] _sources = new AudioSource?[SoftwareMixer.MaxEmitters];
    private readonly int[] _generations = new int[SoftwareMixer.MaxEmitters];
    // a source that goes away (disabled or destroyed) is heard for one more snapshot as stopped, so the mixer
    // fades it out over a block instead of cutting it
    private readonly EmitterParams[] _lastEmitters = new EmitterParams[SoftwareMixer.MaxEmitters];
    private readonly bool[] _draining = new bool[SoftwareMixer.MaxEmitters];
    private readonly long[] _drainFrom = new long[SoftwareMixer.MaxEmitters];
    private readonly int[] _drainPublishes = new int[SoftwareMixer.MaxEmitters];
    private readonly Stack<int> _freeSlots = new();
    private int _slotCount;
    private readonly List<AudioListener> _listeners = [];
    private readonly List<AudioReverbZone> _zones = [];
    private readonly Dictionary<AudioMixerGroup, int> _groupIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly MixCommand[] _frameCommands = new MixCommand[512];
    private int _frameCommandCount;
    private bool _deviceRunning, _silentClock, _warnedSlots, _warnedCommands, _warnedRender, _warnedNoListener;
    private double _pumpFrames;
    private float[]? _pumpBuffer;
    private Vector3 _lastListenerPosition;
    private bool _hasListenerPosition;
    private Vector3 _listenerVelocity;

    /// <summary>
    /// Where sources without a group, and mixers without an output of their own, play: null plays them
    /// to the output directly. Set it before sounds start (a group's place in the tree is fixed once heard).
    /// </summary>
    public AudioMixerGroup? DefaultOutput { get; set; }

    /// <summary>No output: the mixer advances only when <see cref="Render(float)"/> is called (tests, tools).</summary>
    public AudioSystem() : this(null) { }

    /// <summary>Plays through the given output; when it cannot start, runs silent by game time.</summary>
    public AudioSystem(IAudioOutput? output)
    {
        _output = output;
        _mixer = new SoftwareMixer(_commands);
        for (int i = SoftwareMixer.MaxEmitters - 1; i >= 0; i--) _freeSlots.Push(i);
    }

    /// <summary>After everything else, so the snapshot sees the frame's final poses.</summary>
    public override int Order => 1000;

    /// <summary>True while an audio device pulls the mixer.</summary>
    public bool IsDeviceRunning => _deviceRunning;

    /// <summary>Speed of sound for Doppler, in metres per second.</summary>
    public float SpeedOfSound { get; set; } = 343f;

    private AudioRecorder? _recorder;

    /// <summary>
    /// Records everything the mixer produces from now on: what the device plays, or without a device
    /// the mix advanced by game time, frame by frame with the simulation. Null stops (the caller disposes).
    /// </summary>
    public AudioRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder?.Flush();
            _recorder = value;
            _mixer.Recorder = value;
        }
    }

    /// <summary>Frames the mixer has produced so far.</summary>
    public long FramesRendered => Interlocked.Read(ref _mixer.FramesRendered);

    /// <summary>The stream the output device reads.</summary>
    public IAudioStream Stream => _mixer;

    public int PlayingSourceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slotCount; i++)
                if (_sources[i] is { } s && s.isPlaying) n++;
            return n;
        }
    }

    internal static int NextSerial() => Interlocked.Increment(ref _serial);

    /// <summary>The audio system of the engine that runs a component's scene, if it has one.</summary>
    internal static AudioSystem? Find(Component c) => c.SceneObject.Scene.Engine?.GetSystem<AudioSystem>();

    protected internal override void OnAttach()
    {
        if (_output is null) return;
        _deviceRunning = _output.Start(_mixer, SampleRate);
        if (_deviceRunning) Log.Info($"Audio: playing through the {_output.Description} at {SampleRate} Hz.");
        else
        {
            _silentClock = true;
            Log.Info(_output is NullAudioOutput
                ? "Audio: no audio device in use; the game runs silent."
                : $"Audio: no audio device could be opened ({_output.Description}); the game runs silent.");
        }
    }

    protected internal override void OnDetach() => Dispose();

    public void Dispose()
    {
        if (_deviceRunning)
        {
            _deviceRunning = false;
            _output!.Stop();
        }
        _output?.Dispose();
    }

    // ---- registration (game thread) ----
    internal void AddSource(AudioSource s)
    {
        if (s._slot >= 0 && ReferenceEquals(s._system, this) && ReferenceEquals(_sources[s._slot], s)) return;
        if (_freeSlots.Count == 0)
        {
            if (!_warnedSlots) Log.Warning($"Audio: more than {SoftwareMixer.MaxEmitters} audio sources are enabled; the extra ones stay silent.");
            _warnedSlots = true;
            return;
        }
        int slot = _freeSlots.Pop();
        _sources[slot] = s;
        _generations[slot]++;
        if (_generations[slot] == 0) _generations[slot] = 1;
        s._slot = slot;
        s._generation = _generations[slot];
        s._system = this;
        if (slot >= _slotCount) _slotCount = slot + 1;
    }

    internal void RemoveSource(AudioSource s)
    {
        int slot = s._slot;
        if (slot < 0 || !ReferenceEquals(_sources[slot], s)) return;
        s._slot = -1;
        if (_lastEmitters[slot].Generation == s._generation && _lastEmitters[slot].State == AudioSource.PlayState.Playing)
        {
            _draining[slot] = true;
            _drainFrom[slot] = FramesRendered;
            _drainPublishes[slot] = 0;
            return;
        }
        FreeSlot(slot);
    }

    private void FreeSlot(int slot)
    {
        _sources[slot] = null;
        _draining[slot] = false;
        _lastEmitters[slot] = default;
        _freeSlots.Push(slot);
        while (_slotCount > 0 && _sources[_slotCount - 1] is null) _slotCount--;
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal void AddZone(AudioReverbZone z)
    {
        if (!_zones.Contains(z)) _zones.Add(z);
    }

    internal void RemoveZone(AudioReverbZone z) => _zones.Remove(z);

    internal void QueueOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        if (s._slot < 0 || !ReferenceEquals(s._system, this)) return;
        PushFrameCommand(new MixCommand { Slot = s._slot, Generation = s._generation, Clip = clip, Volume = volumeScale });
    }

    internal void StopOneShots(AudioSource s)
    {
        if (s._slot < 0 || !ReferenceEquals(s._system, this)) return;
        if (Volatile.Read(ref _mixer.ShotCount[s._slot]) == 0 && !HasQueuedFor(s)) return;
        PushFrameCommand(new MixCommand { Slot = s._slot, Generation = s._generation, Clip = null });
    }

    private bool HasQueuedFor(AudioSource s)
    {
        for (int i = 0; i < _frameCommandCount; i++)
            if (_frameCommands[i].Slot == s._slot && _frameCommands[i].Generation == s._generation) return true;
        return false;
    }

    private void PushFrameCommand(in MixCommand c)
    {
        if (_frameCommandCount == _frameCommands.Length)
        {
            if (!_warnedCommands) Log.Warning($"Audio: more than {_frameCommands.Length} one-shots in one frame; the extra ones are dropped.");
            _warnedCommands = true;
            return;
        }
        _frameCommands[_frameCommandCount++] = c;
    }

    // ---- read-back for sources ----
    internal double PositionOf(AudioSource s)
    {
        int slot = s._slot;
        if (Volatile.Read(ref _mixer.PlayAck[slot]) != s._playSerial || Volatile.Read(ref _mixer.SeekAck[slot]) != s._seekSerial)
            return s._seekSample;
        return Volatile.Read(ref _mixer.Position[slot]);
    }

    internal bool HasFinished(AudioSource s)
    {
        int slot = s._slot;
        return Volatile.Read(ref _mixer.Finished[slot]) == s._playSerial && Volatile.Read(ref _mixer.PlayAck[slot]) == s._playSerial;
    }

    // ---- the frame ----
    protected internal override void Step(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _slotCount; i++)
        {
            var s = _sources[i];
            if (s is null || _draining[i] || s.IsDestroyed || s.velocityUpdateMode != AudioVelocityUpdateMode.Fixed) continue;
            UpdateVelocity(s, dt);
        }
    }

    /// <summary>A jump longer than this in one update is a teleport, not motion: no Doppler from it.</summary>
    private const float TeleportDistance = 50f;

    private static Vector3 Velocity(Vector3 from, Vector3 to, float dt) =>
        Vector3.DistanceSquared(from, to) > TeleportDistance * TeleportDistance ? Vector3.Zero : (to - from) / dt;

    private static void UpdateVelocity(AudioSource s, float dt)
    {
        var p = s.Transform.Position;
        s._velocity = s._hasLastPosition ? Velocity(s._lastPosition, p, dt) : Vector3.Zero;
        s._lastPosition = p;
        s._hasLastPosition = true;
    }

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        _hasListenerPosition = false;
        _warnedNoListener = false;
    }

    protected internal override void EndFrame()
    {
        // motion per second of real time, which is what the listener hears (slow motion lowers the shift)
        float dt = Engine.Clock.UnscaledDeltaTime;
        if (dt > 0f)
        {
            for (int i = 0; i < _slotCount; i++)
            {
                var s = _sources[i];
                if (s is null || _draining[i] || s.IsDestroyed || s.velocityUpdateMode == AudioVelocityUpdateMode.Fixed) continue;
                UpdateVelocity(s, dt);
            }
            var lis = ActiveListener();
            if (lis is not null)
            {
                var p = lis.Transform.Position;
                _listenerVelocity = _hasListenerPosition ? Velocity(_lastListenerPosition, p, dt) : Vector3.Zero;
                _lastListenerPosition = p;
                _hasListenerPosition = true;
            }
        }
        Publish();
        if (_silentClock)
        {
            _pumpFrames += Math.Min(Engine.Clock.UnscaledDeltaTime, 1f) * SampleRate;
            int frames = (int)_pumpFrames;
            if (frames > 0)
            {
                _pumpFrames -= frames;
                _pumpBuffer ??= new float[SampleRate * 2];
                _mixer.Read(_pumpBuffer.AsSpan(0, frames * 2));
            }
        }
        _recorder?.Flush();
    }

    internal AudioListener? ActiveListener()
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i] != null && _listeners[i].IsActiveAndEnabled) return _listeners[i];
        return null;
    }

    /// <summary>Writes the snapshot of the current state and hands it with the queued one-shots to the mixer.</summary>
    private void Publish()
    {
        var snap = _back;
        var lis = ActiveListener();
        if (lis is not null)
        {
            var t = lis.Transform;
            snap.Listener = new ListenerParams
            {
                Position = t.Position, Right = t.Right, Up = t.Up, Forward = t.Forward, Velocity = _listenerVelocity,
            };
        }
        else
        {
            if (!_warnedNoListener && _slotCount > 0) Log.Info("Audio: the scene has no audio listener; sounds are heard from the world origin.");
            _warnedNoListener = true;
            snap.Listener = new ListenerParams { Right = Vector3.UnitX, Up = Vector3.UnitY, Forward = Vector3.UnitZ };
        }
        snap.SpeedOfSound = SpeedOfSound;

        // the strongest zone around the listener sets the room
        float bestW = 0f;
        var room = ReverbPresets.Get(AudioReverbPreset.Off);
        var lp = snap.Listener.Position;
        foreach (var z in _zones)
        {
            if (z == null || !z.IsActiveAndEnabled) continue;
            float w = z.WeightAt(Vector3.Distance(z.Transform.Position, lp));
            if (w > bestW)
            {
                bestW = w;
                room = z.properties;
            }
        }
        snap.ReverbWet = bestW;
        if (bestW > 0f) snap.Reverb = room;

        var listener = Engine.Owned.Get<ListenerSettings>();
        bool listenerPause = listener.Pause;
        float listenerVolume = listener.Volume;
        for (int i = 0; i < _slotCount; i++)
        {
            ref var e = ref snap.Emitters[i];
            var s = _sources[i];
            if (s is null)
            {
                e = default;
                continue;
            }
            if (_draining[i] || s.IsDestroyed)
            {
                e = _lastEmitters[i];
                if (e.Generation != 0) e.State = AudioSource.PlayState.Stopped;
                _lastEmitters[i] = e;
                continue;
            }
            var state = s._state;
            if (state == AudioSource.PlayState.Playing && HasFinished(s)) state = AudioSource.PlayState.Stopped;
            if (listenerPause && !s.ignoreListenerPause && state == AudioSource.PlayState.Playing) state = AudioSource.PlayState.Paused;
            var lpf = s.SceneObject.GetComponent<AudioLowPassFilter>();
            var hpf = s.SceneObject.GetComponent<AudioHighPassFilter>();
            bool lpOn = lpf is not null && lpf.Enabled && lpf.cutoffFrequency < 21999f;
            bool hpOn = hpf is not null && hpf.Enabled && hpf.cutoffFrequency > 10.001f;
            e = new EmitterParams
            {
                Generation = s._generation,
                Clip = s.clip,
                PlaySerial = s._playSerial,
                SeekSerial = s._seekSerial,
                SeekSample = s._seekSample,
                State = state,
                Loop = s.loop,
                Volume = s.mute ? 0f : s.volume * (s.ignoreListenerVolume ? 1f : listenerVolume),
                Pitch = s.pitch,
                SpatialBlend = s.spatialBlend,
                MinDistance = s.minDistance,
                MaxDistance = s.maxDistance,
                DopplerLevel = s.dopplerLevel,
                ReverbMix = s.reverbZoneMix,
                PanStereo = s.panStereo,
                Rolloff = s.rolloffMode,
                Position = s.Transform.Position,
                Velocity = s._velocity,
                Group = GroupIndex(s.outputAudioMixerGroup ?? DefaultOutput),
                LowPass = lpOn,
                LowPassCutoff = lpOn ? lpf!.cutoffFrequency : 0f,
                LowPassQ = lpOn ? lpf!.lowpassResonanceQ : 0f,
                HighPass = hpOn,
                HighPassCutoff = hpOn ? hpf!.cutoffFrequency : 0f,
                HighPassQ = hpOn ? hpf!.highpassResonanceQ : 0f,
            };
            _lastEmitters[i] = e;
        }
        snap.EmitterCount = _slotCount;
        // free a drained slot once the mixer has played its fade (two blocks), or after a while without a mixer
        for (int i = _slotCount - 1; i >= 0; i--)
            if (_draining[i] && (FramesRendered - _drainFrom[i] >= 2 * SoftwareMixer.Block || ++_drainPublishes[i] > 30)) FreeSlot(i);

        for (int g = 0; g < _groups.Count; g++)
        {
            var grp = _groups[g];
            snap.Groups[g] = new GroupParams
            {
                Parent = GroupIndex(ParentOf(grp)),
                Volume = grp.volume, Low = grp.lowGain, Mid = grp.midGain, High = grp.highGain,
                LowPass = grp.lowPassCutoff, HighPass = grp.highPassCutoff,
            };
        }
        snap.GroupCount = _groups.Count;

        snap.Sequence = ++_sequence;
        _back = _mixer.Publish(snap);

        for (int i = 0; i < _frameCommandCount; i++)
        {
            if (!_commands.TryPush(_frameCommands[i]))
            {
                if (!_warnedCommands) Log.Warning("Audio: the mixer is not keeping up with one-shots; some are dropped.");
                _warnedCommands = true;
            }
            _frameCommands[i] = default;
        }
        _frameCommandCount = 0;
    }

    private int GroupIndex(AudioMixerGroup? g)
    {
        if (g is null) return -1;
        if (_groupIndex.TryGetValue(g, out int i)) return i;
        if (ParentOf(g) is { } parent) GroupIndex(parent); // parents always get the lower index
        if (_groups.Count >= SoftwareMixer.MaxGroups)
        {
            Log.Warning($"Audio: more than {SoftwareMixer.MaxGroups} mixer groups in use; '{g.path}' plays to the output directly.");
            _groupIndex[g] = -1;
            return -1;
        }
        i = _groups.Count;
        _groups.Add(g);
        _groupIndex[g] = i;
        return i;
    }

    /// <summary>The group a group feeds: its parent, else its mixer's output, else the default output; never a loop.</summary>
    private AudioMixerGroup? ParentOf(AudioMixerGroup g)
    {
        if (g.parent is not null) return g.parent;
        var output = g.audioMixer.outputAudioMixerGroup;
        if (output is null && DefaultOutput is { } d && d.audioMixer != g.audioMixer) output = d;
        // a chain of mixers that comes back to this one plays to the output instead
        var m = output?.audioMixer;
        for (int depth = 0; m is not null && depth < 16; depth++)
        {
            if (m == g.audioMixer) return null;
            m = m.outputAudioMixerGroup?.audioMixer ?? (DefaultOutput is { } dd && dd.audioMixer != m ? dd.audioMixer : null);
        }
        return output;
    }

    // ---- offline rendering ----
    /// <summary>Mixes the current scene's audio for the given time into a new interleaved stereo buffer at 48 kHz (offline; hides the frame-loop render hook, which this system does not use).</summary>
    public new float[] Render(float seconds)
    {
        int frames = (int)Math.Round(Math.Clamp(float.IsFinite(seconds) ? seconds : 0f, 0f, 600f) * SampleRate);
        var buf = new float[frames * 2];
        Render(buf);
        return buf;
    }

    /// <summary>Mixes into the given interleaved stereo buffer. Not available while a device pulls the mixer (the buffer is cleared).</summary>
    public void Render(Span<float> interleavedStereo)
    {
        if (_deviceRunning || _silentClock)
        {
            if (!_warnedRender) Log.Warning("Audio: offline rendering is only available without an output device; the buffer stays silent.");
            _warnedRender = true;
            interleavedStereo.Clear();
            return;
        }
        Publish();
        _mixer.Read(interleavedStereo);
    }

    /// <summary>Renders the given time to a 16-bit stereo WAV file.</summary>
    public void RenderToWav(string path, float seconds)
    {
        var buf = Render(seconds);
        using var f = File.Create(path);
        WavCodec.Write(f, buf, 2, SampleRate);
    }
}
