using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Benchmarks -- --filter '*'
    // xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- render-ratio
    // xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- dynamic-mesh-check
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render-ratio") { Rendering.RenderRatio.Run(); return; }
        if (args.Length > 0 && args[0] == "animator-profile") { Animation.AnimatorProfile.Run(); return; }
        if (args.Length > 0 && args[0] == "traffic-profile") { Population.TrafficProfile.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600); return; }
        if (args.Length > 0 && args[0] == "people-profile") { Population.People.PeopleProfile.Run(args.Length > 1 && args[1] == "simplified", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 600,
            args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1f); return; }
        if (args.Length > 0 && args[0] == "traffic-render") { Population.TrafficRenderRatio.Run(); return; }
        if (args.Length > 0 && args[0] == "dynamic-mesh-check") { Environment.ExitCode = Rendering.DynamicMeshCheck.Run(args.Length > 1 ? args[1] : null); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
