using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*'
    // xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- render-ratio
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render-ratio") { Rendering.RenderRatio.Run(); return; }
        if (args.Length > 0 && args[0] == "traffic-profile") { Population.TrafficProfile.Run(); return; }
        if (args.Length > 0 && args[0] == "traffic-render") { Population.TrafficRenderRatio.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
