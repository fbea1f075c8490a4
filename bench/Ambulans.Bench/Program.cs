/*
 * Finds the benchmarks in this assembly, lists them when no name is given, and otherwise runs the
 * named one, or all in name order, passing on the remaining arguments.
 */
using System.Reflection;

namespace Ambulans.Bench;

/// <summary>One benchmark; found by reflection, run by name: `dotnet run -c Release --project bench/Ambulans.Bench -- NAME [args]`.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

internal static class Program
{
    private static int Main(string[] args)
    {
        // Each benchmark needs a parameterless constructor, and all are created even for the help
        // text. The interface itself counts as abstract and drops out.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t))
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("Ambulans benchmarks. Usage: Ambulans.Bench NAME [args]  (or 'all')");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"unknown benchmark {args[0]}"); return 2; }
        var rc = 0;
        // Combines the exit codes bit by bit, so a failure does not stop later benchmarks and is
        // not lost: 1 and 2 give 3.
        foreach (var b in chosen) rc |= b.Run(args.Skip(1).ToArray());
        return rc;
    }
}
