/*
 * Scales the torque it receives by the current gear ratio and shares it equally among the authored
 * receivers. ReceiveOutput stores the torque; each physics step Automatic may start a shift, then
 * HandOver computes and sends the output. Most shifts run through the ShiftTo routine, which holds
 * neutral for shiftingTime before the new gear engages, while ShiftToN and OverrideGear act at
 * once. The neutral and reverse flags, shiftingNow and the lastTimeShifted countdown tie these
 * paths together: OnFrame runs the countdown and derives gearInput from the neutral flag.
 */
using System.Collections;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>
/// Multiplies torque by the current gear and divides it among the differentials; shifts
/// automatically through neutral with a lock-out after each shift.
/// </summary>
[ExecutionOrder(-7)]
public sealed class Movra_Gearbox : Movra_Component
{
    /// <summary>
    /// Row n - 1 holds the n ratios of an n-speed box, lowest gear first; InitGears copies from it,
    /// so a row's length must match its position.
    /// </summary>
    private static readonly float[][] GearTables =
    [
        [1.0f],
        [2.0f, 1.0f],
        [2.0f, 1.5f, 1.0f],
        [2.86f, 1.62f, 1.0f, 0.72f],
        [4.23f, 2.52f, 1.66f, 1.22f, 1.0f],
        [4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f],
        [4.5f, 2.5f, 1.66f, 1.23f, 1.0f, 0.9f, 0.8f],
        [4.6f, 2.5f, 1.86f, 1.43f, 1.23f, 1.05f, 0.9f, 0.72f],
    ];

    public bool overrideGear;
    public float[] gearRatios = [4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f];
    public float[]? gearRPMs;
    public int currentGear;
    public float gearInput;
    public bool reverseGearEngaged;
    public bool neutralGearEngaged;
    /// <summary>
    /// Speed at which each gear may shift up, rebuilt by Automatic in each step it gets that far,
    /// so values set from outside do not last.
    /// </summary>
    public float[]? targetSpeeds;
    public float shiftingTime = 0.2f;
    public bool shiftingNow;
    public bool dontShiftTimer = true;
    public float lastTimeShifted;
    public bool automaticTransmission = true;
    public float shiftThreshold = 0.8f;
    public float shiftUpRPM = 5500f;
    public float shiftDownRPM = 2750f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public Movra_Event_Output outputEvent = new();
    private Movra_Output output = new();

    /// <summary>
    /// Treats a null ratio array as a box without gears, which the shifting and hand-over code
    /// handles as no drive.
    /// </summary>
    private int GearCount => gearRatios?.Length ?? 0;

    public void ReceiveOutput(Movra_Output output) => receivedTorqueAsNM = output.NM;

    public void ShiftUp()
    {
        reverseGearEngaged = false;
        neutralGearEngaged = false;
        // In top gear no routine starts, yet reverse and neutral have already been cleared above.
        if (currentGear < GearCount - 1) StartRoutine(ShiftTo(currentGear + 1));
    }

    public void ShiftDown()
    {
        reverseGearEngaged = false;
        neutralGearEngaged = false;
        if (currentGear - 1 >= 0) StartRoutine(ShiftTo(currentGear - 1));
    }

    public void ShiftReverse()
    {
        reverseGearEngaged = true;
        neutralGearEngaged = false;
        // Gear 0 also supplies the ratio for reverse; HandOver only flips the sign of the torque.
        currentGear = 0;
        StartRoutine(ShiftTo(-1));
    }

    public void ShiftToGear(int gear)
    {
        reverseGearEngaged = false;
        neutralGearEngaged = false;
        StartRoutine(ShiftTo(gear));
    }

    public void ShiftToN()
    {
        // Takes effect without the routine, so it neither sets shiftingNow nor starts the
        // lock-out.
        currentGear = 0;
        reverseGearEngaged = false;
        neutralGearEngaged = true;
    }

    /// <summary>Fills the ratios from the table for 1 to 8 gears; any other count gives zero ratios.</summary>
    public void InitGears(int totalGears)
    {
        if (totalGears < 0)
        {
            Log.Warning($"A gearbox cannot have {totalGears} gears.");
            return;
        }
        gearRatios = new float[totalGears];
        if (totalGears >= 1 && totalGears <= 8) Array.Copy(GearTables[totalGears - 1], gearRatios, totalGears);
        else Log.Warning($"No gear table for {totalGears} gears; all ratios are 0 and the car has no drive.");
    }

    public void OverrideGear(int targetGear, bool targetReverseGear)
    {
        // Stored unclamped; Automatic and HandOver clamp the index before using it on the ratios.
        currentGear = targetGear;
        reverseGearEngaged = targetReverseGear;
    }

    public float[] GearRPMs
    {
        get
        {
            // Builds a new array on each read, so keep the result instead of reading the property
            // in a loop. An entry is maximum engine RPM over the ratio: 7000 / 2.5 = 2800. Without
            // an engine the entries stay 0.
            gearRPMs = new float[GearCount];
            var engine = CarController?.GetComponentInChildren<Movra_Engine>(true);
            if (engine != null)
                for (int i = 0; i < gearRPMs.Length; i++)
                    gearRPMs[i] = gearRatios[i] == 0f ? 0f : engine.maxEngineRPM / gearRatios[i];
            return gearRPMs;
        }
    }

    public override void Reload()
    {
        shiftingNow = false;
        lastTimeShifted = 0f;
        producedTorqueAsNM = 0f;
        currentGear = 0;
        gearInput = 0f;
        reverseGearEngaged = false;
        neutralGearEngaged = false;
    }

    /// <summary>The shift routine: through neutral for the shifting time, then gear g (-1 reverse, -2 neutral).</summary>
    public IEnumerator ShiftTo(int gear)
    {
        // Starts the lock-out, which OnFrame counts down in seconds. It begins with the shift, so
        // at the default shiftingTime of 0.2 about 0.55 seconds remain once the gear is in.
        lastTimeShifted = 0.75f;
        shiftingNow = true;
        neutralGearEngaged = true;
        yield return Wait.Seconds(shiftingTime);
        if (gear == -1)
        {
            reverseGearEngaged = true;
            neutralGearEngaged = false;
        }
        else
        {
            reverseGearEngaged = false;
            neutralGearEngaged = gear == -2;
        }
        shiftingNow = false;
        // The codes -1 and -2 clamp to gear 0, and a gear above the top becomes the top one. The
        // inner Max keeps the upper bound at 0 for a box without gears.
        currentGear = Mathx.Clamp(gear, 0, Math.Max(GearCount - 1, 0));
    }

    protected override void OnFrame()
    {
        if (lastTimeShifted > 0f) lastTimeShifted -= Time.DeltaTime;
        lastTimeShifted = Mathx.Clamp(lastTimeShifted, 0f, 10f);
        gearInput = neutralGearEngaged ? 0f : 1f;
    }

    protected override void OnStep()
    {
        if (automaticTransmission) Automatic();
        HandOver();
    }

    private void Automatic()
    {
        var car = CarController;
        // Only automatic shifting stops under overrideGear; HandOver still runs with whatever gear
        // is set.
        if (overrideGear || car == null) return;
        int n = GearCount;
        if (n == 0) return;
        float rpm = car.engineRPM;
        if (targetSpeeds is null || targetSpeeds.Length != n) targetSpeeds = new float[n];
        // Splits the top speed evenly over the gears. At 240 with 6 gears and a threshold of 0.8,
        // gear 0 may shift up from 32, gear 1 from 64 and so on to 192.
        for (int i = 0; i < n; i++) targetSpeeds[i] = car.maximumSpeed / n * (i + 1) * shiftThreshold;
        // Index of the first gear whose target speed is still above the car's; with the targets
        // above, a speed of 70 gives gear 2, so a downshift can skip gears.
        int eligible = 0;
        for (int i = 0; i < n; i++)
            if (car.speed < targetSpeeds[i]) { eligible = i; break; }

        int gear = Mathx.Clamp(currentGear, 0, n - 1);
        // The top gear has no next gear to shift into.
        bool up = currentGear < n - 1 && !reverseGearEngaged && rpm >= shiftUpRPM &&
                  car.wheelRPM2Speed >= targetSpeeds[gear] && car.speed >= targetSpeeds[gear];
        bool down = currentGear >= 1 && !reverseGearEngaged && rpm <= shiftDownRPM && eligible != currentGear;
        // With dontShiftTimer off the lock-out is wiped each step, and only a shift still in
        // progress blocks the next one.
        if (!dontShiftTimer) lastTimeShifted = 0f;
        if (shiftingNow || lastTimeShifted > 0.02f) return;
        if (down)
        {
            reverseGearEngaged = false;
            neutralGearEngaged = false;
            StartRoutine(ShiftTo(eligible));
        }
        if (up) ShiftUp();
    }

    private void HandOver()
    {
        int n = GearCount;
        float ratio = n == 0 ? 0f : gearRatios[Mathx.Clamp(currentGear, 0, n - 1)];
        producedTorqueAsNM = receivedTorqueAsNM * ratio * gearInput;
        if (reverseGearEngaged) producedTorqueAsNM = -producedTorqueAsNM;
        // Checked directly because gearInput changes only in OnFrame, and a physics step can come
        // before that.
        if (neutralGearEngaged) producedTorqueAsNM = 0f;
        output ??= new Movra_Output();
        // The share keeps the total constant: 300 Nm in a 2.5 gear makes 750, or 375 for each of
        // two receivers.
        int listeners = outputEvent.PersistentListenerCount;
        // Without authored receivers there is nobody to share the torque with.
        output.NM = listeners > 0 ? producedTorqueAsNM / listeners : 0f;
        outputEvent.Invoke(output);
    }
}
