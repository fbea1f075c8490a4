namespace Ambulans.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        System.Console.WriteLine("Ambulans benchmarks: see bench/README.md");
        return 0;
    }
}
