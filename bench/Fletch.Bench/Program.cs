using BenchmarkDotNet.Running;

namespace Fletch.Bench;

// dotnet run -c Release --project bench/Fletch.Bench [-- --filter '*Physics*']
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
