using Platform.Core;
using Platform.Rendering;

namespace Game.Population;

/// <summary>
/// One signal head: its green, yellow, red and optional arrow lamps, lit by giving a lamp the
/// glowing material and dark by giving it the unlit one. A head on a two-faced pole passes every
/// lamp change on to the face on the other side. The green can flash for a while before it ends.
/// </summary>
public sealed class TLGraphicsControl : Component
{
    public bool greenOn, yellowOn, redOn, arrowOn;
    public bool flickerGreen;
    public bool flickerGreenCurrent;
    public float flickerTime;
    public float flickerRate;
    public float flickerCurrent;
    public TLGraphicsControl? secondSide;
    public Material? greenG, yellowG, redG, arrowG;
    public Material? greenOff, yellowOff, redOff, arrowOff;
    public MeshRenderer? mshG, mshY, mshR, mshA;
    public bool twoSided;
    public bool hasArrow;

    private SemaphoreSimulator? _junction;

    /// <summary>Takes the shared lamp materials.</summary>
    public void UseLamps(SignalLamps lamps)
    {
        greenG = lamps.GreenLit; greenOff = lamps.GreenDark;
        yellowG = lamps.YellowLit; yellowOff = lamps.YellowDark;
        redG = lamps.RedLit; redOff = lamps.RedDark;
        arrowG = lamps.ArrowLit; arrowOff = lamps.ArrowDark;
        Show(mshG, greenOn, greenG, greenOff);
        Show(mshY, yellowOn, yellowG, yellowOff);
        Show(mshR, redOn, redG, redOff);
        Show(mshA, arrowOn, arrowG, arrowOff);
    }

    private static void Show(MeshRenderer? r, bool lit, Material? on, Material? off)
    {
        if (r != null && (lit ? on : off) is { } m) r.sharedMaterial = m;
    }

    private TLGraphicsControl? Other => twoSided && secondSide != null && !ReferenceEquals(secondSide, this) ? secondSide : null;

    public void EnableGreen(bool withArrow)
    {
        if (!greenOn)
        {
            Show(mshG, true, greenG, greenOff);
            greenOn = true;
            if (withArrow) EnableArrow();
        }
        Other?.EnableGreen(false);
    }

    public void EnableYellow()
    {
        if (!yellowOn && mshY != null)
        {
            Show(mshY, true, yellowG, yellowOff);
            yellowOn = true;
        }
        Other?.EnableYellow();
    }

    public void EnableRed()
    {
        if (!redOn)
        {
            Show(mshR, true, redG, redOff);
            redOn = true;
        }
        Other?.EnableRed();
    }

    public void EnableArrow()
    {
        if (hasArrow && !arrowOn)
        {
            Show(mshA, true, arrowG, arrowOff);
            arrowOn = true;
        }
        Other?.EnableArrow();
    }

    public void DisableGreen(bool withArrow)
    {
        if (greenOn)
        {
            Show(mshG, false, greenG, greenOff);
            greenOn = false;
            if (withArrow && hasArrow) DisableArrow();
        }
        Other?.DisableGreen(false);
    }

    public void DisableYellow()
    {
        if (yellowOn)
        {
            Show(mshY, false, yellowG, yellowOff);
            yellowOn = false;
        }
        Other?.DisableYellow();
    }

    public void DisableRed()
    {
        if (redOn)
        {
            Show(mshR, false, redG, redOff);
            redOn = false;
        }
        Other?.DisableRed();
    }

    public void DisableArrow()
    {
        if (arrowOn)
        {
            Show(mshA, false, arrowG, arrowOff);
            arrowOn = false;
        }
        Other?.DisableArrow();
    }

    public void FlickerGreen(float time, float rate)
    {
        Other?.FlickerGreen(time, rate);
        flickerTime = time;
        flickerRate = flickerCurrent = rate;
        flickerGreen = true;
        flickerGreenCurrent = false;
    }

    protected override void OnFrame() => Tick(Time.DeltaTime);

    /// <summary>Advances the flashing green by a time step.</summary>
    public void Tick(float dt)
    {
        if (!flickerGreen) return;
        flickerTime -= dt;
        if (flickerTime < 0f)
        {
            flickerGreen = false;
            flickerGreenCurrent = false;
            // a second face follows its primary's calls; only the primary ends the phase
            DisableGreen(hasArrow);
            var junction = _junction ??= GetComponentInParent<SemaphoreSimulator>();
            if (IsSecondFace) return;
            if (mshY == null)
            {
                EnableRed();
                if (junction is not null && junction.STAGE == 1) junction.ResetSemaphore();
            }
            else
            {
                EnableYellow();
                if (junction is not null && !junction.YELLOW_ON) junction.YELLOW_ON = true;
            }
            return;
        }
        flickerCurrent -= dt;
        if (flickerCurrent < 0f)
        {
            flickerCurrent = flickerRate;
            flickerGreenCurrent = !flickerGreenCurrent;
            Show(mshG, !flickerGreenCurrent, greenG, greenOff);
            if (hasArrow && arrowOn) Show(mshA, !flickerGreenCurrent, arrowG, arrowOff);
        }
    }

    /// <summary>True for the face on the far side of a two-faced pole (it has a primary that passes changes on).</summary>
    public bool IsSecondFace { get; set; }
}
