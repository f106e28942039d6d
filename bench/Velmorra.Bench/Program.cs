using BenchmarkDotNet.Running;

namespace Velmorra.Bench;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/Velmorra.Bench -- --filter '*FrameLoop*'</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
