using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Not a timing loop: whole levels played by the hint's follower, measured once.
        if (args.Length > 0 && args[0] == "--hint-goals")
        {
            Hint.HintGoals.Run(args.Length > 1 ? args[1] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
