using System.Reflection;

namespace Quorvel.Bench;

/// <summary>A benchmark run from the command line by name.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the benchmark, prints its figures, and returns 0 when its target is met.</summary>
    int Run(string[] args);
}

internal static class Program
{
    private static int Main(string[] args)
    {
        var benchmarks = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || benchmarks.All(b => b.Name != args[0]))
        {
            Console.WriteLine("Usage: dotnet run --project bench -c Release -- <benchmark> [options]");
            foreach (var b in benchmarks)
            {
                Console.WriteLine($"  {b.Name,-16}{b.Description}");
            }

            return args.Length == 0 ? 0 : 2;
        }

        return benchmarks.First(b => b.Name == args[0]).Run(args[1..]);
    }
}
