/*
 * Adds a stereo room tail to the mix from a mono input. SetProperties turns the room values into
 * gains, delays and feedback factors and has to run before Process, since the gains are zero until
 * then. Process writes the input to a pre-delay ring, reads early taps and a late feed from it,
 * sends that feed through parallel combs and then serial all-passes per channel, and adds the
 * result to the outputs under a wet ramp. Ring positions, filter states and the wet level carry
 * over between blocks, so one instance serves one stream.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Audio;

/// <summary>
/// Stereo room reverb: pre-delay with early reflection taps, eight damped feedback combs per channel whose
/// feedback gives the requested low-frequency decay time (and the shorter high-frequency one), four all-pass
/// diffusers per channel and a high cut on the output. All buffers are allocated once.
/// </summary>
internal sealed class RoomReverb
{
    /// <summary>
    /// Lengths in samples at 44.1 kHz, scaled by the constructor: 1116 becomes 1214 at 48 kHz. They
    /// differ so that the combs' echoes do not line up.
    /// </summary>
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private static readonly float[] TapTimes = [1f, 1.7f, 2.6f, 3.7f];
    private static readonly float[] TapGains = [1f, 0.75f, 0.55f, 0.4f];
    /// <summary>
    /// Lengthens the right channel's lines so its tail differs from the left's.
    /// </summary>
    private const int Spread = 23;
    private const int Combs = 8;

    private readonly int _rate;
    private readonly float[] _pre;
    private int _preWrite;
    private readonly float[][] _comb = new float[Combs * 2][];
    private readonly int[] _combIdx = new int[Combs * 2];
    private readonly float[] _combFilt = new float[Combs * 2];
    private readonly float[] _combG = new float[Combs * 2];
    private readonly float[] _combD = new float[Combs * 2];
    private readonly float[][] _ap = new float[8][];
    private readonly int[] _apIdx = new int[8];
    private readonly float[] _late;
    private readonly float[] _outL, _outR;
    private float _hfL, _hfR;

    private ReverbProperties _props;
    private bool _haveProps;
    private float _wet, _lateGain, _earlyGain, _hfGain, _apFeedback;
    private int _earlyDelay, _lateDelay;

    public RoomReverb(int rate, int maxBlock)
    {
        _rate = rate;
        // Holds the longest late delay, 0.4 s, with some to spare, plus one block.
        _pre = new float[(int)(rate * 0.45) + maxBlock + 8];
        double scale = rate / 44100.0;
        for (int c = 0; c < Combs; c++)
        {
            _comb[c] = new float[(int)(CombTunings[c] * scale)];
            _comb[c + Combs] = new float[(int)((CombTunings[c] + Spread) * scale)];
        }
        for (int a = 0; a < 4; a++)
        {
            _ap[a] = new float[(int)(AllPassTunings[a] * scale)];
            _ap[a + 4] = new float[(int)((AllPassTunings[a] + Spread) * scale)];
        }
        _late = new float[maxBlock];
        _outL = new float[maxBlock];
        _outR = new float[maxBlock];
    }

    public bool IsSilent => _wet == 0f;

    /// <summary>Sets the room; called once per block, cheap when nothing changed.</summary>
    public void SetProperties(in ReverbProperties p)
    {
        if (_haveProps && p == _props) return;
        _props = p;
        _haveProps = true;
        float t60 = Math.Clamp(p.decayTime, 0.1f, 20f);
        float hfRatio = Math.Clamp(p.decayHFRatio, 0.1f, 2f);
        double sumLoss = 0;
        for (int i = 0; i < Combs * 2; i++)
        {
            int len = _comb[i].Length;
            // One pass lasts len samples, so t60 seconds hold t60 * rate / len passes, which
            // together give 10^-3, or -60 dB. With len 1116, t60 1 s and 44.1 kHz, g is about
            // 0.84.
            double g = Math.Pow(10.0, -3.0 * len / (t60 * _rate));
            double r = hfRatio >= 1f ? 1.0 : Math.Pow(10.0, -3.0 * len / (t60 * hfRatio * _rate)) / g;
            _combG[i] = (float)g;
            // The damping filter passes the lowest frequencies at gain 1 and the highest at (1 -
            // d) / (1 + d), which this makes equal to r: r = 0.5 gives d = 1/3 and (2/3) / (4/3) =
            // 0.5.
            _combD[i] = (float)((1 - r) / (1 + r));
            sumLoss += 1 - g * g;
        }
        // A comb's impulse energy is about 1 / (1 - g * g), so this keeps the late level roughly
        // steady as the decay time changes; the second root allows for eight summed combs.
        float norm = (float)Math.Sqrt(sumLoss / (Combs * 2)) / MathF.Sqrt(Combs);
        _lateGain = Db(p.room) * Db(p.reverb) * norm;
        _earlyGain = Db(p.room) * Db(p.reflections) * 0.5f;
        _hfGain = Db(p.roomHF);
        // Runs from 0.25 at no diffusion to 0.55 with both values at 100, below the 1 at which the
        // all-pass loops would stop decaying.
        _apFeedback = 0.25f + 0.3f * Math.Clamp(p.diffusion, 0f, 100f) / 100f * (0.5f + 0.5f * Math.Clamp(p.density, 0f, 100f) / 100f);
        _earlyDelay = Math.Max(1, (int)(Math.Clamp(p.reflectionsDelay, 0f, 0.3f) * _rate));
        _lateDelay = Math.Max(1, (int)((Math.Clamp(p.reflectionsDelay, 0f, 0.3f) + Math.Clamp(p.reverbDelay, 0f, 0.1f)) * _rate));
    }

    private float Tap(int write, int delay, int len)
    {
        int idx = write - delay;
        return _pre[idx < 0 ? idx + len : idx];
    }

    private bool _cleared = true;

    /// <summary>Forgets the old tail so a room entered later does not replay it.</summary>
    private void Clear()
    {
        Array.Clear(_pre);
        foreach (var b in _comb) Array.Clear(b);
        foreach (var b in _ap) Array.Clear(b);
        Array.Clear(_combFilt);
        _hfL = _hfR = 0f;
        _cleared = true;
    }

    private static float Db(float db) => db <= -100f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Reverberates the mono input and adds it to the outputs; wet ramps to the target over the block.</summary>
    public void Process(ReadOnlySpan<float> input, Span<float> outL, Span<float> outR, float wetTarget)
    {
        int n = input.Length;
        // A fade to zero still runs one block, ramping down from _wet; the next block lands here,
        // clears the buffers once and then costs almost nothing.
        if (wetTarget <= 0f && _wet <= 0f)
        {
            if (!_cleared) Clear();
            _wet = 0f;
            return;
        }
        _cleared = false;
        int preLen = _pre.Length;
        var late = _late.AsSpan(0, n);
        var l = _outL.AsSpan(0, n);
        var r = _outR.AsSpan(0, n);
        l.Clear();
        r.Clear();

        // pre-delay line, early taps (alternating sides) and the late-reverb feed
        int tapMax = preLen - n - 1;
        Span<int> taps = stackalloc int[4];
        // Limits delays to what the ring holds. At 48 kHz a 0.3 s reflection delay gives 14400,
        // then 24480 for the second tap, over the 21607 allowed for a full block, so the later
        // taps share tapMax.
        for (int t = 0; t < 4; t++) taps[t] = Math.Min(tapMax, (int)(_earlyDelay * TapTimes[t]));
        int lateD = Math.Min(tapMax, _lateDelay);
        float g0 = TapGains[0] * _earlyGain, g1 = TapGains[1] * _earlyGain, g2 = TapGains[2] * _earlyGain, g3 = TapGains[3] * _earlyGain;
        for (int i = 0; i < n; i++)
        {
            int w = _preWrite;
            _pre[w] = input[i];
            l[i] = Tap(w, taps[0], preLen) * g0 + Tap(w, taps[2], preLen) * g2;
            r[i] = Tap(w, taps[1], preLen) * g1 + Tap(w, taps[3], preLen) * g3;
            late[i] = Tap(w, lateD, preLen);
            _preWrite = w + 1 == preLen ? 0 : w + 1;
        }

        Span<float> tmpL = stackalloc float[n];
        Span<float> tmpR = stackalloc float[n];
        tmpL.Clear();
        tmpR.Clear();
        for (int c = 0; c < Combs * 2; c++)
        {
            var buf = _comb[c];
            int idx = _combIdx[c], len = buf.Length;
            float filt = _combFilt[c], g = _combG[c], d = _combD[c], d1 = 1f - d;
            var dst = c < Combs ? tmpL : tmpR;
            ref float bufRef = ref MemoryMarshal.GetArrayDataReference(buf);
            int i = 0;
            // Splits the block at the ring's end: len 1214, idx 1200 and n 512 give runs of 14 and
            // 498. The unchecked references below rely on each run staying inside buf.
            while (i < n)
            {
                // run up to the wrap point without checks
                int run = Math.Min(n - i, len - idx);
                ref float bp = ref Unsafe.Add(ref bufRef, idx);
                for (int k = 0; k < run; k++)
                {
                    ref float cell = ref Unsafe.Add(ref bp, k);
                    float y = cell;
                    filt = y * d1 + filt * d;
                    cell = late[i + k] + filt * g;
                    dst[i + k] += y;
                }
                i += run;
                idx += run;
                if (idx == len) idx = 0;
            }
            if (MathF.Abs(filt) < 1e-20f) filt = 0f;
            _combIdx[c] = idx;
            _combFilt[c] = filt;
        }
        for (int a = 0; a < 8; a++)
        {
            var buf = _ap[a];
            int idx = _apIdx[a], len = buf.Length;
            float fb = _apFeedback;
            var x = a < 4 ? tmpL : tmpR;
            for (int i = 0; i < n; i++)
            {
                // a true all-pass: (-g + z^-L) / (1 - g z^-L), unit energy
                float vd = buf[idx];
                float vn = x[i] + fb * vd;
                x[i] = vd - fb * vn;
                buf[idx] = vn;
                if (++idx == len) idx = 0;
            }
            _apIdx[a] = idx;
        }

        float w0 = _wet, dw = (wetTarget - _wet) / n;
        const float hfCoef = 0.48f; // one-pole split near 5 kHz at 48 kHz
        float hfL = _hfL, hfR = _hfR, hg = _hfGain;
        for (int i = 0; i < n; i++)
        {
            // Using i + 1 lands the last sample on the target, where the next block starts, so the
            // level has no step: 0 to 1 over four samples gives 0.25, 0.5, 0.75, 1.
            float w = w0 + dw * (i + 1);
            float vl = l[i] + tmpL[i] * _lateGain;
            float vr = r[i] + tmpR[i] * _lateGain;
            hfL += (vl - hfL) * hfCoef;
            hfR += (vr - hfR) * hfCoef;
            // hfL holds the lows and vl - hfL the highs; hg = 1 restores vl, hg = 0 leaves only
            // the lows.
            outL[i] += (hfL + (vl - hfL) * hg) * w;
            outR[i] += (hfR + (vr - hfR) * hg) * w;
        }
        _hfL = MathF.Abs(hfL) < 1e-20f ? 0f : hfL;
        _hfR = MathF.Abs(hfR) < 1e-20f ? 0f : hfR;
        _wet = wetTarget;
    }
}
