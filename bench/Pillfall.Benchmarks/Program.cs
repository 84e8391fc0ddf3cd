using BenchmarkDotNet.Running;
using Pillfall.Benchmarks.Compare;
using Pillfall.Benchmarks.RealtimeDb;
using Pillfall.Benchmarks.Screen;

namespace Pillfall.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // The desktop frame-cost run needs a window of its own, not a benchmark process.
        if (args.Length > 0 && args[0] == FrameCostHarness.Command) return FrameCostHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == DrawListHarness.Command) return DrawListHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == DatabaseCompareHarness.Command) return DatabaseCompareHarness.Run(args[1..]);
        if (args.Length > 0 && args[0] == PutLoad.Command) return PutLoad.Run(args[1..]);
        if (args.Length > 0 && args[0] == ScaleLoad.Command) return ScaleLoad.Run(args[1..]);
        return RunBenchmarks(args);
    }

    // A method of its own: compiling Main then loads no benchmark library, so a harness run measures only the game.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunBenchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
