using BenchmarkDotNet.Running;

namespace Velmorra.Bench;

public static class Program
{
    /// <summary>
    /// dotnet run -c Release --project bench/Velmorra.Bench -- --filter '*FrameLoop*'
    /// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Velmorra.Bench -- window [SCENE]
    /// dotnet run -c Release --project bench/Velmorra.Bench -- level [SCENE...]
    /// dotnet run -c Release --project bench/Velmorra.Bench -- soak [MINUTES] [SCENE...]
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window")
        {
            return WindowFrames.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "level")
        {
            return Levels.LevelFrames.Run(args.Skip(1).ToArray());
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            return Levels.LevelSoak.Run(args.Skip(1).ToArray());
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
