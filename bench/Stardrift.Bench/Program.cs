using BenchmarkDotNet.Running;

namespace Stardrift.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The soak is a long run of its own, not a timed micro-benchmark.
        if (args.Length > 0 && args[0] == "soak") return SoakRun.Run(args);
        if (args.Length > 0 && args[0] == "profile") return ProfileRun.Run(args);
        if (args.Length > 0 && args[0] == "level-soak") return LevelSoak.Run(args);
        if (args.Length > 0 && args[0] == "lab") return LabProfile.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
