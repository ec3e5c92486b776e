/*
 * Pulls stereo audio through Read in any length while the rendering itself happens in whole
 * blocks, whose unread remainder waits in _block for the next call. RenderBlock fixes the order of
 * work: Drain starts or fades one-shots, RenderEmitter resamples a slot's sources into shared
 * scratch buffers and mixes them into a group or the master, and MixGroups folds groups into their
 * parents before the limiter runs. State lives per slot in _em and in a common pool of voices,
 * _shots, tied to a slot by number and generation. Emitters render one after another because they
 * share the scratch. Progress goes back to the game thread through public arrays indexed by slot.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// The mixer proper, run on the audio thread (or by offline rendering) in fixed blocks of 256 frames at
/// 48 kHz stereo. At each block it takes the newest snapshot the game thread published (triple buffer, no
/// locks), drains the command ring, renders every emitter (its clip and one-shots, resampled with 4-point
/// Hermite interpolation, filtered, panned, attenuated, gains and rate ramped over the block), feeds the
/// reverb and the group tree and writes the result. Nothing here allocates.
/// </summary>
internal sealed class SoftwareMixer : IAudioStream
{
    public const int Rate = 48000;
    public const int Block = 256;
    public const int MaxEmitters = 1024;
    public const int MaxGroups = 64;
    public const int MaxOneShots = 256;

    private struct EmitterState
    {
        /// <summary>
        /// The values last acted on. RenderEmitter compares them with the snapshot, and a
        /// difference triggers a reset, a restart or a seek exactly once.
        /// </summary>
        public int Generation, PlaySerial, SeekSerial;
        public AudioClip? Clip;
        /// <summary>
        /// HasGains is false after silence, which makes the next audible block start at its target
        /// gains instead of ramping from stale ones.
        /// </summary>
        public bool MainActive, HasGains;
        /// <summary>
        /// PauseAt remembers where a pause fade began; a negative value means no pause is pending.
        /// </summary>
        public double Position, PauseAt;
        public float Env;
        /// <summary>
        /// Values reached at the end of the last rendered block and the start of the next ramp. GL
        /// and GR serve mono scratch; in the other four the first letter is the output side and the
        /// second the source channel.
        /// </summary>
        public float Speed, GL, GR, LL, LR, RL, RR, Send;
        /// <summary>
        /// Number of live voices in _shots that match this slot and generation; zero lets
        /// RenderEmitter skip scanning the pool.
        /// </summary>
        public int Shots;
        public Biquad Lp, Hp;
        /// <summary>
        /// Settings the current coefficients were computed from. A cutoff of 0 marks the filter as
        /// off in the last rendered block.
        /// </summary>
        public float LpCut, LpQ, HpCut, HpQ;
    }

    private struct ShotVoice
    {
        public bool Live;
        public int Slot, Generation;
        public AudioClip Clip;
        public bool Loop;
        public double Position;
        /// <summary>
        /// Env is the fade level reached so far. EnvTarget of 0 condemns the voice: it is freed
        /// once Env has reached 0 too.
        /// </summary>
        public float Volume, Env, EnvTarget;
    }

    private struct GroupState
    {
        public Biquad Low, Mid, High, Lp, Hp;
        /// <summary>
        /// The first five are the parameters the coefficients were built from; Volume is where the
        /// next block's gain ramp starts.
        /// </summary>
        public float CLow, CMid, CHigh, CLp, CHp, Volume;
        public bool Init;
        public bool OnLow, OnMid, OnHigh, OnLp, OnHp;
        /// <summary>
        /// Blocks left to process. Feeding the group sets it to 8, so its filters ring on for 7
        /// more blocks (about 37 ms) after the last input, then the group costs nothing.
        /// </summary>
        public int Active;
    }

    /// <summary>
    /// _front belongs to the mixing thread alone. _pending is the exchange slot and changes hands
    /// only through Interlocked.Exchange.
    /// </summary>
    private MixSnapshot _front, _pending;
    private readonly CommandQueue _commands;
    private readonly EmitterState[] _em = new EmitterState[MaxEmitters];
    private readonly ShotVoice[] _shots = new ShotVoice[MaxOneShots];
    private readonly GroupState[] _groups = new GroupState[MaxGroups];
    private readonly float[][] _groupL = new float[MaxGroups][];
    private readonly float[][] _groupR = new float[MaxGroups][];
    private readonly float[] _scratchL = new float[Block], _scratchR = new float[Block];
    private readonly float[] _revIn = new float[Block], _masterL = new float[Block], _masterR = new float[Block];
    private readonly float[] _block = new float[Block * 2];
    /// <summary>
    /// Frames of _block already handed out. Starting at Block means nothing is left, so the first
    /// read renders.
    /// </summary>
    private int _blockPos = Block;
    /// <summary>
    /// One past the highest slot touched so far. It never shrinks, and it bounds the cleanup loop
    /// in RenderBlock.
    /// </summary>
    private int _highWater;
    private float _limiterGain = 1f;
    /// <summary>
    /// Fraction of the missing gain regained per frame: 1/2400, a time constant of 2400 frames.
    /// </summary>
    private const float LimiterRelease = 1f / (0.05f * Rate);
    private readonly RoomReverb _reverb = new(Rate, Block);

    // read back by the game thread
    public readonly double[] Position = new double[MaxEmitters];
    /// <summary>
    /// Holds the play serial last applied, so a reader can tell whether the other values for the
    /// slot already reflect its latest play request.
    /// </summary>
    public readonly int[] PlayAck = new int[MaxEmitters];
    public readonly int[] SeekAck = new int[MaxEmitters];
    /// <summary>
    /// Holds the serial of the pass that ran off its end, not a flag, so the end of an old pass
    /// can't be mistaken for the end of a newer one.
    /// </summary>
    public readonly int[] Finished = new int[MaxEmitters];
    public readonly int[] ShotCount = new int[MaxEmitters];
    public long FramesRendered;
    /// <summary>
    /// One-shots refused because every voice in the pool was live.
    /// </summary>
    public int DroppedOneShots;

    public SoftwareMixer(CommandQueue commands)
    {
        _commands = commands;
        _front = new MixSnapshot(MaxEmitters, MaxGroups);
        _pending = new MixSnapshot(MaxEmitters, MaxGroups);
        for (int g = 0; g < MaxGroups; g++)
        {
            _groupL[g] = new float[Block];
            _groupR[g] = new float[Block];
        }
    }

    /// <summary>Game thread: hands over a filled snapshot and gets back one to fill next.</summary>
    public MixSnapshot Publish(MixSnapshot filled) => Interlocked.Exchange(ref _pending, filled);

    /// <summary>Receives a copy of everything the mixer produces (recording); read on the mixing thread.</summary>
    internal volatile AudioRecorder? Recorder;

    public void Read(Span<float> interleavedStereo)
    {
        ReadCore(interleavedStereo);
        Recorder?.Add(interleavedStereo);
    }

    /// <summary>
    /// Copies from the current block and renders another whenever it runs out. A first request for
    /// 600 floats (300 frames) takes 512 from one block and 88 from the next, leaving _blockPos at
    /// 44.
    /// </summary>
    private void ReadCore(Span<float> interleavedStereo)
    {
        int i = 0;
        while (i < interleavedStereo.Length)
        {
            if (_blockPos == Block)
            {
                RenderBlock();
                _blockPos = 0;
            }
            int n = Math.Min((Block - _blockPos) * 2, interleavedStereo.Length - i);
            _block.AsSpan(_blockPos * 2, n).CopyTo(interleavedStereo.Slice(i, n));
            i += n;
            _blockPos += n / 2;
            // Setting the position to Block discards the rest of the block as well, so the next
            // read renders afresh and begins on a left sample.
            if ((n & 1) == 1) { _blockPos = Block; } // odd request length: drop the half frame
        }
    }

    private void RenderBlock()
    {
        // Swap only for a higher sequence. After a swap _pending holds the older snapshot, and
        // swapping again without a new publish would bring it back.
        if (Volatile.Read(ref _pending).Sequence > _front.Sequence) _front = Interlocked.Exchange(ref _pending, _front);
        var snap = _front;
        // Must come before the emitters, so one-shots queued by now are heard in this block.
        Drain(snap);

        _masterL.AsSpan().Clear();
        _masterR.AsSpan().Clear();
        _revIn.AsSpan().Clear();
        _reverb.SetProperties(snap.Reverb);
        // With the wet level at 0 the reverb keeps running until it reports silence, which lets
        // its tail finish.
        bool reverbOn = snap.ReverbWet > 0f || !_reverb.IsSilent;

        int count = Math.Min(snap.EmitterCount, MaxEmitters);
        for (int s = 0; s < count; s++) RenderEmitter(s, ref snap.Emitters[s], ref _em[s], snap, reverbOn);
        // Slots past the snapshot's count that still hold a generation are cleared along with
        // their voices, so they don't resume with old state if the count grows again.
        for (int s = count; s < _highWater; s++)
            if (_em[s].Generation != 0) ResetEmitter(s, 0);
        if (count > _highWater) _highWater = count;

        if (reverbOn) _reverb.Process(_revIn, _masterL, _masterR, snap.ReverbWet);
        MixGroups(snap);

        // master limiter: above full scale the gain drops at once and recovers over about 50 ms
        float lg = _limiterGain;
        for (int i = 0; i < Block; i++)
        {
            float l = _masterL[i], r = _masterR[i];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Both channels share one gain, which keeps the stereo balance. A peak of 2 sets the
            // gain to 0.5 and that sample leaves at exactly 1; the next frame starts from about
            // 0.5002.
            if (peak * lg > 1f) lg = 1f / peak;
            _block[2 * i] = l * lg;
            _block[2 * i + 1] = r * lg;
            lg += (1f - lg) * LimiterRelease;
        }
        // Each gain derives from the previous one, so a non-finite value would persist through
        // later blocks; it restarts at 1.
        _limiterGain = float.IsFinite(lg) ? lg : 1f;
        FramesRendered += Block;
    }

    /// <summary>
    /// A command without a clip fades out all voices of that slot and generation over their next
    /// rendered block; any other starts a one-shot at full envelope from sample 0.
    /// </summary>
    private void Drain(MixSnapshot snap)
    {
        while (_commands.TryPop(out var c))
        {
            // The unsigned cast rejects negative slots together with those past the end.
            if ((uint)c.Slot >= MaxEmitters) continue;
            if (c.Clip is null)
            {
                for (int i = 0; i < MaxOneShots; i++)
                    if (_shots[i].Live && _shots[i].Slot == c.Slot && _shots[i].Generation == c.Generation) _shots[i].EnvTarget = 0f;
                continue;
            }
            if (AddShot(c.Slot, c.Generation, c.Clip, 0, false, c.Volume, 1f) < 0) DroppedOneShots++;
        }
    }

    /// <summary>
    /// Takes the first free voice and returns its index, or -1 when the pool is full. Callers must
    /// check for -1 before touching the voice.
    /// </summary>
    private int AddShot(int slot, int generation, AudioClip clip, double position, bool loop, float volume, float env)
    {
        if (slot >= _highWater) _highWater = slot + 1;
        for (int i = 0; i < MaxOneShots; i++)
        {
            ref var v = ref _shots[i];
            if (v.Live) continue;
            v = new ShotVoice
            {
                Live = true, Slot = slot, Generation = generation, Clip = clip, Loop = loop, Position = position,
                Volume = volume, Env = env, EnvTarget = 1f,
            };
            // A command may arrive before the snapshot that introduces its generation. Such a
            // voice isn't counted here; ResetEmitter counts it when that generation appears.
            if (_em[slot].Generation == generation) _em[slot].Shots++;
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Moves a slot to a new generation: voices of other generations are cut, while those already
    /// queued for the new one are kept and recounted after the state is wiped.
    /// </summary>
    private void ResetEmitter(int slot, int generation)
    {
        ref var st = ref _em[slot];
        for (int i = 0; i < MaxOneShots; i++)
            if (_shots[i].Live && _shots[i].Slot == slot && _shots[i].Generation != generation) _shots[i] = default;
        st = default;
        st.Generation = generation;
        for (int i = 0; i < MaxOneShots; i++)
            if (_shots[i].Live && _shots[i].Slot == slot) st.Shots++;
        Position[slot] = 0;
        ShotCount[slot] = st.Shots;
    }

    private void RenderEmitter(int slot, ref EmitterParams p, ref EmitterState st, MixSnapshot snap, bool reverbOn)
    {
        // st refers to the same array element that ResetEmitter clears, so the comparisons below
        // already see the fresh state.
        if (p.Generation != st.Generation) ResetEmitter(slot, p.Generation);
        if (p.Generation == 0) return;

        if (p.PlaySerial != st.PlaySerial)
        {
            // a restart: the old pass fades out as a one-shot so nothing clicks
            if (st.MainActive && st.Env > 0f && st.Clip is not null)
            {
                // The fading voice takes over the old position and envelope level, so its output
                // continues where the main pass left off. If the pool is full the old pass is
                // simply cut.
                int k = AddShot(slot, st.Generation, st.Clip, st.Position, p.Loop, 1f, st.Env);
                if (k >= 0) _shots[k].EnvTarget = 0f;
            }
            st.PlaySerial = p.PlaySerial;
            // Adopts the seek serial too; otherwise the next block would see it as a new seek and
            // jump back to the start position.
            st.SeekSerial = p.SeekSerial;
            st.Clip = p.Clip;
            st.MainActive = p.Clip is not null && p.State != AudioSource.PlayState.Stopped;
            st.Position = ClampStart(p.SeekSample, p.Clip);
            st.PauseAt = -1;
            // A playing start begins at full level, so the clip's attack isn't softened by a
            // fade-in.
            st.Env = p.State == AudioSource.PlayState.Playing ? 1f : 0f;
            // SeekAck is written before PlayAck, so a reader that sees the new PlayAck through a
            // volatile read sees this SeekAck as well.
            Volatile.Write(ref SeekAck[slot], p.SeekSerial);
            Volatile.Write(ref PlayAck[slot], p.PlaySerial);
        }
        else if (p.SeekSerial != st.SeekSerial)
        {
            st.SeekSerial = p.SeekSerial;
            st.Position = ClampStart(p.SeekSample, st.Clip);
            st.PauseAt = -1;
            Volatile.Write(ref SeekAck[slot], p.SeekSerial);
        }
        // A clip changed without a new play serial ends the main pass; the new clip is only picked
        // up by the next restart.
        if (!ReferenceEquals(p.Clip, st.Clip)) st.MainActive = false;

        float envTarget = p.State == AudioSource.PlayState.Playing ? 1f : 0f;
        // Pausing fades out over one block, which moves the position on. Saving it here lets
        // playback resume where the fade began, so the faded stretch is heard again.
        if (st.MainActive && p.State == AudioSource.PlayState.Paused && st.Env > 0f && st.PauseAt < 0) st.PauseAt = st.Position;
        // A nonzero Env keeps the pass audible for the one block in which it fades out after a
        // pause or stop.
        bool mainAudible = st.MainActive && (st.Env > 0f || envTarget > 0f);
        if (!mainAudible && st.MainActive && p.State == AudioSource.PlayState.Stopped)
        {
            st.MainActive = false;
            st.Position = 0;
        }
        if (!mainAudible && st.Shots == 0)
        {
            st.HasGains = false;
            Position[slot] = st.Position;
            ShotCount[slot] = 0;
            return;
        }

        // spatial targets
        var lis = snap.Listener;
        float blend = p.SpatialBlend, vol = p.Volume;
        // Equal-power centre, used as it stands when the source sits practically on the listener
        // and no direction can be computed.
        float att = 1f, panL = 0.70710677f, panR = 0.70710677f, doppler = 1f;
        if (blend > 0f)
        {
            var rel = p.Position - lis.Position;
            float d = rel.Length();
            att = Attenuation(d, p.MinDistance, p.MaxDistance, p.Rolloff);
            if (d > 1e-4f)
            {
                var u = rel / d;
                float x = Math.Clamp(Vector3.Dot(u, lis.Right), -1f, 1f);
                // Maps left to right (-1 to 1) onto 0 to 90 degrees, so the squares of the two
                // gains add up to 1. Straight ahead gives 0.707 on both sides; fully right gives 0
                // and 1.
                float th = (x + 1f) * (MathF.PI / 4f);
                panL = MathF.Cos(th);
                panR = MathF.Sin(th);
                if (p.DopplerLevel > 0f)
                {
                    float c = snap.SpeedOfSound, lim = c * 0.9f;
                    // Only motion along the line between listener and source counts. The clamp to
                    // 90% of the speed of sound keeps the divisor below at no less than a tenth of
                    // that speed. At 340 with a source receding at 34, the rate is 340/374, about
                    // 0.91.
                    float vsAway = Math.Clamp(Vector3.Dot(p.Velocity, u) * p.DopplerLevel, -lim, lim);
                    float vlToward = Math.Clamp(Vector3.Dot(lis.Velocity, u) * p.DopplerLevel, -lim, lim);
                    doppler = (c + vlToward) / (c + vsAway);
                }
            }
            // Scales only the deviation from 1: a shift of 0.91 at half blend becomes 0.955.
            doppler = 1f + (doppler - 1f) * blend;
        }
        // Panning lowers the opposite side and never boosts: a pan of 0.5 gives 0.5 left and 1
        // right. The flat share bypasses distance and direction.
        float l2 = Math.Min(1f, 1f - p.PanStereo), r2 = Math.Min(1f, 1f + p.PanStereo), flat = 1f - blend;
        float tGL = vol * (flat * l2 + blend * att * panL);
        float tGR = vol * (flat * r2 + blend * att * panR);
        // The spatial share folds both source channels to mono at half each, then pans. A mono
        // clip copied to both channels gets both halves, hence the same level as through tGL and
        // tGR. At blend 0 the cross terms vanish and the channels stay separate.
        float tLL = vol * (flat * l2 + blend * att * panL * 0.5f), tLR = vol * blend * att * panL * 0.5f;
        float tRR = vol * (flat * r2 + blend * att * panR * 0.5f), tRL = vol * blend * att * panR * 0.5f;
        float tSend = reverbOn ? vol * p.ReverbMix * (flat + blend * att) : 0f;
        float tSpeed = p.Pitch * doppler;
        if (!st.HasGains)
        {
            st.HasGains = true;
            st.GL = tGL; st.GR = tGR; st.LL = tLL; st.LR = tLR; st.RR = tRR; st.RL = tRL; st.Send = tSend; st.Speed = tSpeed;
        }

        // sources into the emitter's scratch
        bool stereo = mainAudible && st.Clip!.channels == 2;
        // One stereo source switches the whole emitter to the two-channel path; mono sources are
        // then written to both sides. Otherwise the right scratch is left unused.
        if (st.Shots > 0)
            for (int i = 0; i < MaxOneShots && !stereo; i++)
                if (_shots[i].Live && _shots[i].Slot == slot && _shots[i].Generation == st.Generation && _shots[i].Clip.channels == 2) stereo = true;
        var sl = _scratchL.AsSpan();
        var sr = _scratchR.AsSpan();
        // One-shots add to the scratch, so it must be cleared here when no main pass overwrites
        // it. The right side only matters on the stereo path.
        if (!mainAudible)
        {
            sl.Clear();
            if (stereo) sr.Clear();
        }
        else
        {
            bool ended = Resample(st.Clip!, ref st.Position, p.Loop, st.Speed, tSpeed, st.Env, envTarget, 1f, sl, sr, stereo, clearFirst: true);
            st.Env = envTarget;
            if (ended)
            {
                st.MainActive = false;
                st.Position = 0;
                st.Env = 0f;
                Volatile.Write(ref Finished[slot], st.PlaySerial);
            }
            else if (st.Env == 0f)
            {
                // The fade to silence is complete: a stop rewinds, a pause returns to the saved
                // position.
                if (p.State == AudioSource.PlayState.Stopped) { st.MainActive = false; st.Position = 0; }
                else if (st.PauseAt >= 0) { st.Position = st.PauseAt; st.PauseAt = -1; }
            }
            else st.PauseAt = -1;
        }
        if (st.Shots > 0)
        {
            int live = 0;
            for (int i = 0; i < MaxOneShots; i++)
            {
                ref var v = ref _shots[i];
                if (!v.Live || v.Slot != slot || v.Generation != st.Generation) continue;
                // Pausing fades a voice without touching its EnvTarget, so it survives at its
                // position and fades back in when the pause ends.
                float target = p.State == AudioSource.PlayState.Paused ? 0f : v.EnvTarget;
                bool ended = false;
                if (v.Env > 0f || target > 0f)
                    ended = Resample(v.Clip, ref v.Position, v.Loop && v.EnvTarget > 0f, st.Speed, tSpeed, v.Env, target, v.Volume, sl, sr, stereo);
                v.Env = target;
                // Freed when the clip ran out or a requested fade finished. A voice silent only
                // because of a pause still has EnvTarget 1 and stays.
                if (ended || (v.Env == 0f && v.EnvTarget == 0f)) v = default;
                else live++;
            }
            st.Shots = live;
        }

        // filters
        if (p.LowPass)
        {
            if (st.LpCut != p.LowPassCutoff || st.LpQ != p.LowPassQ)
            {
                // The filter was off, so its history belongs to older audio. A mere change of
                // cutoff or Q keeps the history, as clearing it would be audible.
                if (st.LpCut == 0f) st.Lp.Reset();
                st.LpCut = p.LowPassCutoff;
                st.LpQ = p.LowPassQ;
                st.Lp.SetLowPass(Rate, p.LowPassCutoff, p.LowPassQ);
            }
        }
        else st.LpCut = 0f;
        if (p.HighPass)
        {
            if (st.HpCut != p.HighPassCutoff || st.HpQ != p.HighPassQ)
            {
                if (st.HpCut == 0f) st.Hp.Reset();
                st.HpCut = p.HighPassCutoff;
                st.HpQ = p.HighPassQ;
                st.Hp.SetHighPass(Rate, p.HighPassCutoff, p.HighPassQ);
            }
        }
        else st.HpCut = 0f;
        if (p.LowPass && p.HighPass)
        {
            Biquad.CascadeLeft(ref st.Lp, ref st.Hp, sl);
            if (stereo) Biquad.CascadeRight(ref st.Lp, ref st.Hp, sr);
        }
        else if (p.LowPass)
        {
            st.Lp.ProcessLeft(sl);
            if (stereo) st.Lp.ProcessRight(sr);
        }
        else if (p.HighPass)
        {
            st.Hp.ProcessLeft(sl);
            if (stereo) st.Hp.ProcessRight(sr);
        }

        // pan, attenuate and send, with every gain ramped over the block
        int group = p.Group >= 0 && p.Group < snap.GroupCount ? p.Group : -1;
        float[] outL = group >= 0 ? _groupL[group] : _masterL;
        float[] outR = group >= 0 ? _groupR[group] : _masterR;
        // Set each block the emitter renders, which keeps MixGroups processing this group.
        if (group >= 0) _groups[group].Active = 8;
        const float inv = 1f / Block;
        // The old level is checked as well, so a send that just dropped to 0 still gets its ramp
        // down.
        bool send = reverbOn && (tSend > 0f || st.Send > 0f);
        if (!stereo) MixMono(_scratchL, outL, outR, send ? _revIn : null, st.GL, tGL, st.GR, tGR, st.Send, tSend);
        else
        {
            float ll = st.LL, lr = st.LR, rr = st.RR, rl = st.RL;
            float dll = (tLL - ll) * inv, dlr = (tLR - lr) * inv, drr = (tRR - rr) * inv, drl = (tRL - rl) * inv;
            for (int i = 0; i < Block; i++)
            {
                // Stepping before use means frame 0 already moves by 1/256 of the difference and
                // frame 255 lands on the target.
                ll += dll; lr += dlr; rr += drr; rl += drl;
                float a = sl[i], b = sr[i];
                outL[i] += a * ll + b * lr;
                outR[i] += b * rr + a * rl;
            }
            if (send)
            {
                float g = st.Send, dg = (tSend - g) * inv;
                for (int i = 0; i < Block; i++) { g += dg; _revIn[i] += (sl[i] + sr[i]) * 0.5f * g; }
            }
        }
        // Stores the targets, not the accumulated values, so rounding in the ramps can't build up
        // over blocks.
        st.GL = tGL; st.GR = tGR; st.LL = tLL; st.LR = tLR; st.RR = tRR; st.RL = tRL; st.Send = tSend; st.Speed = tSpeed;
        Position[slot] = st.Position;
        ShotCount[slot] = st.Shots;
    }

    /// <summary>Pans a mono block into the outputs (and the reverb send) with every gain ramped linearly, a vector at a time.</summary>
    private static void MixMono(float[] src, float[] outL, float[] outR, float[]? rev, float gl0, float gl1, float gr0, float gr1, float gs0, float gs1)
    {
        const float inv = 1f / Block;
        // Block must be a multiple of the vector width, since there is no loop for a remainder;
        // the loads are unchecked, so each array must hold at least Block floats.
        int w = Vector<float>.Count;
        var ramp = new Vector<float>(RampSteps, 0);
        var vdl = new Vector<float>((gl1 - gl0) * inv);
        var vdr = new Vector<float>((gr1 - gr0) * inv);
        var vds = new Vector<float>((gs1 - gs0) * inv);
        ref float s0 = ref MemoryMarshal.GetArrayDataReference(src);
        ref float l0 = ref MemoryMarshal.GetArrayDataReference(outL);
        ref float r0 = ref MemoryMarshal.GetArrayDataReference(outR);
        for (int i = 0; i < Block; i += w)
        {
            // Lanes hold i+1, i+2 and so on, the same steps as the scalar ramps. The last lane of
            // the block holds 256 and so reaches the end gain.
            var k = new Vector<float>(i) + ramp;
            var x = Vector.LoadUnsafe(ref s0, (nuint)i);
            (Vector.LoadUnsafe(ref l0, (nuint)i) + x * (new Vector<float>(gl0) + vdl * k)).StoreUnsafe(ref l0, (nuint)i);
            (Vector.LoadUnsafe(ref r0, (nuint)i) + x * (new Vector<float>(gr0) + vdr * k)).StoreUnsafe(ref r0, (nuint)i);
            if (rev is not null)
            {
                ref float v0 = ref MemoryMarshal.GetArrayDataReference(rev);
                (Vector.LoadUnsafe(ref v0, (nuint)i) + x * (new Vector<float>(gs0) + vds * k)).StoreUnsafe(ref v0, (nuint)i);
            }
        }
    }

    /// <summary>1, 2, 3 ...: the ramp offset of each lane.</summary>
    private static readonly float[] RampSteps = BuildRamp();

    private static float[] BuildRamp()
    {
        // Must be at least as long as a vector, or building the ramp vector from it would throw.
        var r = new float[Math.Max(Vector<float>.Count, 16)];
        for (int i = 0; i < r.Length; i++) r[i] = i + 1;
        return r;
    }

    /// <summary>
    /// Keeps a start inside the clip: 5000 in a clip of 1000 samples becomes 999. An empty or
    /// missing clip and non-finite input give 0.
    /// </summary>
    private static double ClampStart(double sample, AudioClip? clip)
    {
        if (clip is null || !double.IsFinite(sample)) return 0;
        return Math.Clamp(sample, 0, Math.Max(0, clip.samples - 1));
    }

    internal static float Attenuation(float d, float min, float max, AudioRolloffMode mode)
    {
        // The floor avoids dividing by zero when the minimum distance is 0, and the next line
        // keeps the range from being inverted.
        min = Math.Max(min, 1e-3f);
        max = Math.Max(max, min);
        if (mode == AudioRolloffMode.Linear)
        {
            if (d <= min) return 1f;
            if (max <= min) return 0f;
            // With a range of 1 to 11, a distance of 6 gives 0.5 and anything past 11 gives 0.
            return Math.Clamp(1f - (d - min) / (max - min), 0f, 1f);
        }
        // Every mode but linear uses inverse distance: a minimum of 1 gives 0.25 at distance 4.
        // Past the maximum the level holds at min/max instead of reaching 0.
        return min / Math.Clamp(d, min, max);
    }

    /// <summary>
    /// Adds one clip pass into the scratch at a rate ramped from speed0 to speed1 (times the clip's rate over
    /// the mixer's) and an envelope ramped from env0 to env1. Returns true when a non-looping clip ended.
    /// The position runs in 32.32 fixed point; samples away from the clip's ends take a path without checks.
    /// </summary>
    private static bool Resample(AudioClip clip, ref double position, bool loop, float speed0, float speed1, float env0, float env1,
        float gain, Span<float> l, Span<float> r, bool stereoOut, bool clearFirst = false)
    {
        float[] data = clip.Data;
        int ch = clip.channels, len = clip.samples;
        if (len <= 0) return true;
        const double One = 4294967296.0;
        const float InvOne = 1f / 4294967296f;
        double ratio = (double)clip.frequency / Rate;
        // The upper 32 bits are the sample index and the lower 32 the fraction: 10.25 splits into
        // index 10 and t = 0.25.
        long p = (long)(position * One);
        // The step itself changes by dStep each frame, so the rate glides across the block. A
        // 44100 Hz clip at speed 1 advances 0.91875 samples per frame.
        long step = (long)(speed0 * ratio * One), dStep = (long)((speed1 - speed0) * ratio * One / Block);
        long lenFixed = (long)len << 32;
        float e = env0 * gain, de = (env1 - env0) * gain / Block;
        ref float d = ref MemoryMarshal.GetArrayDataReference(data);
        ref float lo = ref MemoryMarshal.GetReference(l);
        ref float ro = ref MemoryMarshal.GetReference(r);
        if (clearFirst)
        {
            // the usual block: mono, steady level, wholly inside the clip; written, not added, so no clearing first
            long pEnd = p + step * (Block - 1) + dStep * ((long)(Block - 1) * (Block - 2) / 2);
            // Hermite reads from one sample before the index to two after, so testing the first
            // and last frame here replaces a check per sample. The last frame lies 255 steps on,
            // with dStep counted 255 * 254 / 2 = 32385 times.
            if (ch == 1 && !stereoOut && de == 0f && step >= 0 && pEnd >= p && (p >> 32) >= 1 && (pEnd >> 32) + 2 < len)
            {
                for (int k = 0; k < Block; k++)
                {
                    int ix = (int)(p >> 32);
                    float t = (uint)p * InvOne;
                    ref float s0 = ref Unsafe.Add(ref d, ix - 1);
                    Unsafe.Add(ref lo, k) = Hermite(t, s0, Unsafe.Add(ref s0, 1), Unsafe.Add(ref s0, 2), Unsafe.Add(ref s0, 3)) * e;
                    p += step;
                    step += dStep;
                }
                position = p / One;
                return false;
            }
            l.Clear();
            if (stereoOut) r.Clear();
        }
        bool ended = false;
        int i = 0;
        // Alternates between two paths: fast runs inside the clip, and single frames near its
        // ends, where neighbours may be missing. Both advance i and p, so either can take over at
        // any frame.
        while (i < Block)
        {
            int idx = (int)(p >> 32);
            if (idx >= 1 && idx + 2 < len)
            {
                // interior: no index checks
                if (ch == 1 && !stereoOut)
                {
                    for (; i < Block; i++)
                    {
                        idx = (int)(p >> 32);
                        if (idx + 2 >= len) break;
                        float t = (uint)p * InvOne;
                        ref float s0 = ref Unsafe.Add(ref d, idx - 1);
                        e += de;
                        Unsafe.Add(ref lo, i) += Hermite(t, s0, Unsafe.Add(ref s0, 1), Unsafe.Add(ref s0, 2), Unsafe.Add(ref s0, 3)) * e;
                        p += step;
                        step += dStep;
                    }
                }
                else if (ch == 1)
                {
                    for (; i < Block; i++)
                    {
                        idx = (int)(p >> 32);
                        if (idx + 2 >= len) break;
                        float t = (uint)p * InvOne;
                        ref float s0 = ref Unsafe.Add(ref d, idx - 1);
                        e += de;
                        float v = Hermite(t, s0, Unsafe.Add(ref s0, 1), Unsafe.Add(ref s0, 2), Unsafe.Add(ref s0, 3)) * e;
                        Unsafe.Add(ref lo, i) += v;
                        Unsafe.Add(ref ro, i) += v;
                        p += step;
                        step += dStep;
                    }
                }
                else
                {
                    for (; i < Block; i++)
                    {
                        idx = (int)(p >> 32);
                        if (idx + 2 >= len) break;
                        float t = (uint)p * InvOne;
                        // Samples are interleaved, so a channel's neighbours lie two apart, with
                        // left at even offsets and right at odd ones.
                        ref float s0 = ref Unsafe.Add(ref d, (idx - 1) * 2);
                        e += de;
                        Unsafe.Add(ref lo, i) += Hermite(t, s0, Unsafe.Add(ref s0, 2), Unsafe.Add(ref s0, 4), Unsafe.Add(ref s0, 6)) * e;
                        Unsafe.Add(ref ro, i) += Hermite(t, Unsafe.Add(ref s0, 1), Unsafe.Add(ref s0, 3), Unsafe.Add(ref s0, 5), Unsafe.Add(ref s0, 7)) * e;
                        p += step;
                        step += dStep;
                    }
                }
                // Either the block is full or the run came within two samples of the end; the
                // outer loop decides which.
                continue;
            }
            // near the ends: wrap or pad with silence
            if (!loop && idx >= len) { ended = true; break; }
            // A non-looping pass ends only once the index reaches the length, so the last sample
            // still interpolates towards silence.
            float tt = (uint)p * InvOne;
            e += de;
            if (ch == 1)
            {
                float v = Hermite(tt, At(data, idx - 1, 1, 0, len, loop), At(data, idx, 1, 0, len, loop),
                    At(data, idx + 1, 1, 0, len, loop), At(data, idx + 2, 1, 0, len, loop)) * e;
                l[i] += v;
                if (stereoOut) r[i] += v;
            }
            else
            {
                // Both sides are written without testing stereoOut: the caller must set it, and
                // have r cleared, whenever a clip has two channels.
                l[i] += Hermite(tt, At(data, idx - 1, 2, 0, len, loop), At(data, idx, 2, 0, len, loop), At(data, idx + 1, 2, 0, len, loop), At(data, idx + 2, 2, 0, len, loop)) * e;
                r[i] += Hermite(tt, At(data, idx - 1, 2, 1, len, loop), At(data, idx, 2, 1, len, loop), At(data, idx + 1, 2, 1, len, loop), At(data, idx + 2, 2, 1, len, loop)) * e;
            }
            p += step;
            step += dStep;
            // A remainder rather than one subtraction, because a fast run or a short clip can
            // overshoot by more than a full length: 250.5 in 100 samples becomes 50.5.
            if (loop && p >= lenFixed) p %= lenFixed;
            i++;
        }
        position = p / One;
        return ended;
    }

    private static float At(float[] d, int idx, int ch, int c, int len, bool loop)
    {
        // The unsigned compare catches negative indices too. In a loop of 100 samples, -1 reads
        // sample 99 and 101 reads sample 1; without looping both read as silence.
        if ((uint)idx >= (uint)len)
        {
            if (!loop) return 0f;
            idx %= len;
            if (idx < 0) idx += len;
        }
        return d[idx * ch + c];
    }

    // 4-point, 3rd-order Hermite (Catmull-Rom) in its cheapest arrangement
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Hermite(float t, float xm1, float x0, float x1, float x2)
    {
        // The curve passes through x0 at t = 0 and x1 at t = 1; xm1 and x2 only shape the slopes,
        // so consecutive segments join smoothly.
        float c = (x1 - xm1) * 0.5f;
        float v = x0 - x1;
        float w = c + v;
        float a = w + v + (x2 - x0) * 0.5f;
        float b = w + a;
        return Dsp.Madd(Dsp.Madd(Dsp.Madd(a, t, -b), t, c), t, x0);
    }

    /// <summary>
    /// Holds the unfiltered input during a Stage crossfade. One pair is enough because stages run
    /// one at a time.
    /// </summary>
    private readonly float[] _dryL = new float[Block], _dryR = new float[Block];

    /// <summary>
    /// One filter of a group's chain. A filter that switches in or out fades between the dry and the filtered
    /// signal over the block (switching in starts from a clean state), so a gain that reaches neutral or a
    /// cutoff that opens fully never clicks.
    /// </summary>
    private void Stage(ref Biquad f, bool on, ref bool wasOn, Span<float> l, Span<float> r)
    {
        if (!on && !wasOn) return;
        if (on && wasOn)
        {
            f.ProcessLeft(l);
            f.ProcessRight(r);
            return;
        }
        // Only when switching in. A filter on its way out keeps its history, since it was running
        // until now and is still heard while it fades.
        if (on) f.Reset();
        l.CopyTo(_dryL);
        r.CopyTo(_dryR);
        f.ProcessLeft(l);
        f.ProcessRight(r);
        const float inv = 1f / Block;
        for (int i = 0; i < Block; i++)
        {
            // The filtered share rises from 1/256 to 1 when switching in and falls from 255/256 to
            // 0 when switching out, so the next block can go straight to the steady or skipped
            // path.
            float w = on ? (i + 1) * inv : 1f - (i + 1) * inv;
            l[i] = _dryL[i] + (l[i] - _dryL[i]) * w;
            r[i] = _dryR[i] + (r[i] - _dryR[i]) * w;
        }
        wasOn = on;
    }

    private void MixGroups(MixSnapshot snap)
    {
        int count = Math.Min(snap.GroupCount, MaxGroups);
        const float inv = 1f / Block;
        // Runs from the highest index down: a parent must have a lower index than its child, so it
        // has received all its children before it is processed itself.
        for (int g = count - 1; g >= 0; g--)
        {
            ref var gs = ref _groups[g];
            // An idle group can be skipped outright, as its buffers were cleared after its last
            // mix.
            if (gs.Active <= 0) continue;
            gs.Active--;
            ref var gp = ref snap.Groups[g];
            var l = _groupL[g].AsSpan();
            var r = _groupR[g].AsSpan();
            if (!gs.Init || gs.CLow != gp.Low || gs.CMid != gp.Mid || gs.CHigh != gp.High || gs.CLp != gp.LowPass || gs.CHp != gp.HighPass)
            {
                // The first use adopts the volume directly; ramping up from 0 would fade the group
                // in.
                if (!gs.Init) gs.Volume = gp.Volume;
                gs.Init = true;
                gs.CLow = gp.Low; gs.CMid = gp.Mid; gs.CHigh = gp.High; gs.CLp = gp.LowPass; gs.CHp = gp.HighPass;
                gs.Low.SetLowShelf(Rate, 250, gp.Low);
                gs.Mid.SetPeak(Rate, 1200, 0.7, gp.Mid);
                gs.High.SetHighShelf(Rate, 5000, gp.High);
                gs.Lp.SetLowPass(Rate, gp.LowPass, 0.7071);
                gs.Hp.SetHighPass(Rate, gp.HighPass, 0.7071);
            }
            // A shelf or peak gain of 1 is neutral and bypassed. So are a low-pass at 20 kHz or
            // above and a high-pass at 10 Hz or below.
            Stage(ref gs.Low, MathF.Abs(gp.Low - 1f) > 1e-4f, ref gs.OnLow, l, r);
            Stage(ref gs.Mid, MathF.Abs(gp.Mid - 1f) > 1e-4f, ref gs.OnMid, l, r);
            Stage(ref gs.High, MathF.Abs(gp.High - 1f) > 1e-4f, ref gs.OnHigh, l, r);
            Stage(ref gs.Lp, gp.LowPass < 20000f, ref gs.OnLp, l, r);
            Stage(ref gs.Hp, gp.HighPass > 10f, ref gs.OnHp, l, r);

            // A parent index that isn't below the group's own falls back to the master, which also
            // rules out cycles.
            int parent = gp.Parent >= 0 && gp.Parent < g ? gp.Parent : -1;
            var pl = parent >= 0 ? _groupL[parent] : _masterL;
            var pr = parent >= 0 ? _groupR[parent] : _masterR;
            // Active was already reduced above, so the extra 1 makes sure the parent still runs in
            // this block even when this is the child's last one.
            if (parent >= 0) _groups[parent].Active = Math.Max(_groups[parent].Active, gs.Active + 1);
            float v = gs.Volume, dv = (gp.Volume - v) * inv;
            for (int i = 0; i < Block; i++)
            {
                v += dv;
                pl[i] += l[i] * v;
                pr[i] += r[i] * v;
            }
            gs.Volume = gp.Volume;
            // Emitters and child groups add into these buffers, so they must be empty before the
            // next block.
            l.Clear();
            r.Clear();
        }
    }
}
