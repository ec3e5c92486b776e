using Platform.Audio;
using Platform.Core;
using Platform.Maths;

namespace Tarvel;

public static partial class DynamicSoundController
{
    /// <summary>Writes the off-load blend (0..1, from the off-load to the on-load curve by the load) to "OffLoadSimulation".</summary>
    public static float OffLoadSimulator(float[] dynamicFloats, AudioMixerGroup? audioMixer, KeyedCurve offLoadAnimCurve, KeyedCurve onLoadAnimCurve)
    {
        float c = dynamicFloats[0];
        float off = offLoadAnimCurve.Evaluate(c);
        float v = Mathx.Clamp01(off + (onLoadAnimCurve.Evaluate(c) - off) * Mathx.Clamp01(dynamicFloats[2]));
        audioMixer?.SetFloat(OffLoadSimulation, v);
        return v;
    }

    /// <summary>
    /// The direction equaliser: brighter with the listener ahead of the engine, fuller behind it. Does nothing
    /// at 1 RPM or less. A listener at the engine's own position counts as beside it.
    /// </summary>
    public static void DynamicSoundMixing(DynamicSoundState state, float currentRPM, bool dynamicMedBoost, float maximumMedBoost,
        float highFreqMin, AudioListener? audioListener, AudioMixerGroup? audioMixer, SceneObject engineSound)
    {
        if (!(currentRPM > 1f) || audioListener is null || audioListener.IsDestroyed) return;
        var listener = audioListener.Transform.Position;
        state.difference = engineSound.Transform.InverseTransformPoint(listener);
        state.distance = (listener - engineSound.Transform.Position).Length();
        float z = state.distance > 1e-6f ? Math.Clamp(state.difference.Z / state.distance, -1f, 1f) : 0f;

        state.highFreq = z * 0.25f + 1f;
        audioMixer?.SetFloat(HighFrequency, state.highFreq > highFreqMin ? state.highFreq : highFreqMin);

        state.lowFreq = z * -0.5f + 1f;
        if (state.lowFreq > 0.75f && state.lowFreq < 1.1f) audioMixer?.SetFloat(LowFrequency, state.lowFreq);

        if (dynamicMedBoost)
        {
            if (state.lowFreq >= 1f && state.lowFreq <= maximumMedBoost) state.medFreq = state.lowFreq;
            audioMixer?.SetFloat(MedFrequency, state.medFreq > maximumMedBoost ? maximumMedBoost : state.medFreq);
        }
        else audioMixer?.SetFloat(MedFrequency, 1f);
    }

    /// <summary>Sets the three equaliser gains back to neutral.</summary>
    public static void ResetDynamicSoundMixing(AudioMixerGroup? audioMixer)
    {
        if (audioMixer is null) return;
        audioMixer.SetFloat(HighFrequency, 1f);
        audioMixer.SetFloat(LowFrequency, 1f);
        audioMixer.SetFloat(MedFrequency, 1f);
    }

    /// <summary>
    /// The simulated engine load: it rises toward 1 while the pedal is pressed and falls toward 0 when it is
    /// released (at the rate t = clamp01(dt × simSpeed)); a shaking press wobbles the RPM ratio and lets the
    /// load follow a slow swell instead. Returns the RPM ratio and the load.
    /// </summary>
    public static (float clipsValue, float engineLoad) DynamicEngineLoad(DynamicSoundState state, EngineShake engineShakeSetting,
        ShakeLengthType shakeLengthSetting, ShakeRateType shakeRateSetting, bool gasPedalPressing, float gasPedalValue, float maxRPMLimit,
        float engineCurrentRPM, float clipsValue, float gasPedalSimSpeed, float carCurrentSpeed, float shakeVolumeChange,
        float shakeCarMinSpeed, float shakeCarMinRPM, float shakeLength, float shakeRate, float _oscillateRange, float randomChance,
        float deltaTime, double time)
    {
        _ = clipsValue;
        float ratio = BasicClipsValue(engineCurrentRPM, maxRPMLimit);
        float t = Mathx.Clamp01(deltaTime * gasPedalSimSpeed);
        float load = gasPedalValue;
        if (engineShakeSetting == EngineShake.Off)
            return (ratio, gasPedalPressing ? load + (1f - load) * t : load - load * t);
        if (!gasPedalPressing)
        {
            state.randomShakeOnce = 0f;
            state.lenght = 0f;
            state.gasJustPressed = 1;
            if (engineShakeSetting == EngineShake.Random) state.randomShakingValue = 0f;
            return (ratio, load - load * t);
        }

        if (state.randomShakeOnce == 0f) state.randomShakeOnce = 1f;
        if (state.gasJustPressed == 1) state.gasJustPressed = 2;
        if (state.gasJustPressed == 2)
            state.gasJustPressed = engineCurrentRPM > shakeCarMinRPM && carCurrentSpeed > shakeCarMinSpeed ? 4 : 3;

        if (shakeLengthSetting == ShakeLengthType.Fix) state.shakeLengthInternal = shakeLength;
        else if (state.randomShakeOnce == 1f)
        {
            state.shakeLengthInternal = Rng.Range(0.5f, 2.0f);
            state.randomShakeOnce = 2f;
        }

        bool allowed = true;
        if (engineShakeSetting == EngineShake.Random)
        {
            if (state.randomShakingValue == 0f) state.randomShakingValue = Rng.Range(0.1f, 1.0f);
            allowed = state.randomShakingValue < randomChance;
        }

        if (!(allowed && carCurrentSpeed > shakeCarMinSpeed && engineCurrentRPM > shakeCarMinRPM && state.gasJustPressed == 4
              && state.lenght < state.shakeLengthInternal))
            return (ratio, load + (1f - load) * t);

        float k = Mathx.Clamp01((float)Math.Sin(time - Math.PI) + 1f);
        double x = time * (shakeRateSetting == ShakeRateType.Fix ? shakeRate : Rng.Range(10, 100));
        state.clipsValue2 = ratio + _oscillateRange / -10f * (float)Math.Sin(x);
        float floor = 1f - shakeVolumeChange;
        load = floor + (ratio - floor) * k;
        state.lenght += engineShakeSetting == EngineShake.Random ? Rng.Range(0.01f, 0.12f) : Rng.Range(0.001f, 0.1f);
        return (state.clipsValue2, load);
    }
}
