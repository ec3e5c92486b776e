using Platform.Core;
using LightSource = Platform.Rendering.Light;

namespace Game.Customization;

/// <summary>Flashes the police light bar: red in even seconds, blue in odd ones, one 1/20 s tick out of three.</summary>
public sealed class Movra_VehicleUpgrade_PoliceSiren : Component
{
    public enum SirenMode { Off = 0, On = 1 }

    public SirenMode sirenMode = SirenMode.Off;
    public LightSource[] redLights = [];
    public LightSource[] blueLights = [];

    public void SetSiren(bool state) => sirenMode = state ? SirenMode.On : SirenMode.Off;

    protected override void OnFrame() => Step(Time.Elapsed, Time.DeltaTime);

    /// <summary>One frame at game clock <paramref name="clock"/> (public for tests).</summary>
    public void Step(float clock, float dt)
    {
        if (sirenMode == SirenMode.Off)
        {
            Toward(redLights, 0f, 50f, dt);
            Toward(blueLights, 0f, 50f, dt);
            return;
        }
        int s = (int)clock % 2;
        int k = (int)(clock * 20f) % 3;
        if (s == 0 && k == 0)
        {
            Toward(redLights, 1f, 50f, dt);
            return;
        }
        Toward(redLights, 0f, 10f, dt);
        if (k == 0) Toward(blueLights, 1f, 50f, dt);
        else Toward(blueLights, 0f, 10f, dt);
    }

    private static void Toward(LightSource[] lights, float v, float rate, float dt)
    {
        float f = Math.Clamp(dt * rate, 0f, 1f);
        foreach (var l in lights)
            if (l != null) l.intensity += (v - l.intensity) * f;
    }
}
