/*
 * Prints the replay figures for the lone argument replay-figures, otherwise runs BenchmarkDotNet's
 * switcher.
 */
using BenchmarkDotNet.Running;

namespace Sightline.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["replay-figures"]) { ReplayFigures.Run(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
