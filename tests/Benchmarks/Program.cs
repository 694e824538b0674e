namespace Benchmarks;

/// <summary>Runs one benchmark by name: dotnet run --project tests/Benchmarks -c Release -- NAME.</summary>
internal static class Program
{
    private static readonly Dictionary<string, (string What, Action Run)> All = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frame"] = ("engine CPU time per frame, 2,000 objects vs an empty frame (needs a display)", FrameBenchmark.Run),
    };

    private static int Main(string[] args)
    {
        if (args.Length == 1 && All.TryGetValue(args[0], out var benchmark))
        {
            benchmark.Run();
            return 0;
        }

        Console.Error.WriteLine("Usage: dotnet run --project tests/Benchmarks -c Release -- NAME");
        foreach (var (name, (what, _)) in All)
        {
            Console.Error.WriteLine($"  {name,-12} {what}");
        }

        return 2;
    }
}
