using BenchmarkDotNet.Running;

namespace Engine.Bench;

public static class Program
{
    public static void Main(string[] pArgs) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(pArgs);
}
