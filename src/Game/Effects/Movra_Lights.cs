/*
 * Holds the light state of one car and the list of lights that belong to it. Lights enter through
 * RegisterLight; each frame OnFrame drops null entries, copies brake and reverse from the car,
 * then advances the blink clock. The beam flags and indicator switches are never written in this
 * class, so their values come from outside.
 */
using Game.Vehicle;
using Platform.Core;

namespace Game.Effects;

/// <summary>
/// The car's light state: beams, brake and reverse (from the car each frame), indicators and hazards
/// with their blink phase. Lights below the car register into it and follow this state.
/// </summary>
[ExecutionOrder(-2)]
public class Movra_Lights : Movra_Component
{
    public readonly List<Movra_Light> lights = [];
    public bool lowBeamHeadlights;
    public bool highBeamHeadlights;
    public bool brakeLights;
    public bool reverseLights;
    public bool indicatorsLeft;
    public bool indicatorsRight;
    public bool indicatorsAll;
    public float indicatorTimer;
    public bool tailLightFound;
    public bool highBeamLightFound;

    public Movra_Light[] Headlights => Of(Movra_Light.LightType.Headlight_LowBeam, Movra_Light.LightType.Headlight_HighBeam);
    public Movra_Light[] Brakelights => Of(Movra_Light.LightType.Brakelight, Movra_Light.LightType.Taillight);
    public Movra_Light[] Reverselights => Of(Movra_Light.LightType.Reverselight, Movra_Light.LightType.Reverselight);
    public Movra_Light[] Indicatorlights => Of(Movra_Light.LightType.IndicatorLeftLight, Movra_Light.LightType.IndicatorRightLight);

    /// <summary>
    /// Scans the list and allocates a new array on each call, so keep the result instead of reading
    /// a property repeatedly. Passing one type twice, as Reverselights does, still adds each light
    /// once.
    /// </summary>
    private Movra_Light[] Of(Movra_Light.LightType a, Movra_Light.LightType b)
    {
        var list = new List<Movra_Light>();
        foreach (var l in lights)
            if (l != null && (l.lightType == a || l.lightType == b)) list.Add(l);
        return [.. list];
    }

    public virtual void RegisterLight(Movra_Light light)
    {
        if (light == null || lights.Contains(light)) return;
        lights.Add(light);
        if (light.lightType == Movra_Light.LightType.Headlight_HighBeam) highBeamLightFound = true;
        if (light.lightType == Movra_Light.LightType.Taillight) tailLightFound = true;
    }

    public override void Reload() => indicatorTimer = 0f;

    protected override void OnFrame()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = lights.Count - 1; i >= 0; i--)
            if (lights[i] == null) lights.RemoveAt(i);
        var car = CarController;
        if (car != null)
        {
            brakeLights = car.brakeInput_V >= 0.1f;
            reverseLights = car.reversingNow;
        }
        if (indicatorsLeft || indicatorsRight || indicatorsAll)
        {
            // The phase climbs towards 1 second and then drops to 0, discarding the overshoot:
            // 0.99 plus a 0.02 s frame gives 0, not 0.01.
            indicatorTimer += Time.DeltaTime;
            if (indicatorTimer >= 1f) indicatorTimer = 0f;
        }
        else indicatorTimer = 0f;
    }

    /// <summary>How many registered lights are broken.</summary>
    public int BrokenCount
    {
        get
        {
            int n = 0;
            foreach (var l in lights)
                if (l != null && l.broken) n++;
            return n;
        }
    }
}
