using EndToEnd.Tests.Vehicle;
using Xunit;
using Xunit.Abstractions;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Customization;

/// <summary>The top upgrade of each kind, measured as a road test would against the car as built.</summary>
public sealed class UpgradePerformanceTests(ITestOutputHelper output)
{
    // the hatchback's stock engine leaves the most to gain; every car stops near the tyres' limit,
    // so the stronger brakes win only the little that the stock torque left unused
    private const string Car = "Hatchback";

    [Fact]
    public void The_top_engine_upgrade_makes_zero_to_100_faster()
    {
        float stock = HandlingDrives.ZeroTo100(Car);
        float tuned = HandlingDrives.ZeroTo100(Car, 0.02f, Step(0.05f, "\"call\": \"Upgrade:engine:5\""));
        output.WriteLine($"0-100 km/h: {stock:0.00} s stock, {tuned:0.00} s at engine level 5");
        Assert.True(tuned < stock * 0.9f, $"0-100 {tuned:0.00} s upgraded vs {stock:0.00} s");
    }

    [Fact]
    public void The_top_handling_upgrade_raises_the_grip_held_on_a_steady_circle()
    {
        float stock = HandlingDrives.Skidpad(Car);
        float tuned = HandlingDrives.Skidpad(Car, Step(0.2f, "\"call\": \"Upgrade:handling:5\""));
        output.WriteLine($"skidpad: {stock:0.000} g stock, {tuned:0.000} g at handling level 5");
        // sport tyres with 6 % more cornering grip: a clear gain, and not a racing car
        Assert.InRange(tuned / stock, 1.04f, 1.12f);
    }

    // Stock brakes lock the tyres, so with ABS the stop is the tyres' grip and more torque alone cannot
    // shorten it; the top level's sharper ABS calibration holds the wheels nearer their peak slip.
    [Fact]
    public void The_top_brake_upgrade_stops_from_100_in_less_distance()
    {
        float stock = BrakeFrom100(Car, "start", abs: true, 0f).distance;
        float tuned = BrakeFrom100(Car, "start", abs: true, 0f, extraSteps: Step(0.1f, "\"call\": \"Upgrade:brake:5\"")).distance;
        output.WriteLine($"100-0 km/h: {stock:0.0} m stock, {tuned:0.0} m at brake level 5");
        Assert.True(tuned < stock - 0.2f, $"100-0 {tuned:0.0} m upgraded vs {stock:0.0} m");
    }
}
