/*
 * Carries the totals of one headless run and formats them as a single printable line.
 */
namespace Platform.Hosting;

public readonly record struct HeadlessRunResult(int Frames, int Steps, double SimulatedSeconds, double WallSeconds, string Scene)
{
    public string Summary =>
        $"headless: scene '{Scene}', {Frames} frames, {Steps} physics steps, {SimulatedSeconds:F2} s simulated in {WallSeconds:F2} s";
}
