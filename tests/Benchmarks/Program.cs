namespace Benchmarks;

/// <summary>
/// Runs one benchmark by name: dotnet run --project tests/Benchmarks -c Release -- NAME [ARGS].
/// A benchmark is either an entry of <see cref="All"/> or a class implementing
/// <see cref="IBenchmark"/>, which is found without being listed here.
/// </summary>
internal static class Program
{
    private static readonly Dictionary<string, (string What, Action Run)> All = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frame"] = ("engine CPU time per frame, 2,000 objects vs an empty frame (needs a display)", FrameBenchmark.Run),
    };

    private static int Main(string[] args)
    {
        var classes = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .ToDictionary(b => b.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length >= 1 && classes.TryGetValue(args[0], out var chosen))
        {
            chosen.Run(args[1..]);
            return 0;
        }

        if (args.Length == 1 && All.TryGetValue(args[0], out var benchmark))
        {
            benchmark.Run();
            return 0;
        }

        Console.Error.WriteLine("Usage: dotnet run --project tests/Benchmarks -c Release -- NAME [ARGS]");
        var lines = All.Select(e => (Name: e.Key, What: e.Value.What)).Concat(classes.Values.Select(b => (b.Name, What: b.Description)));
        foreach (var (name, what) in lines.OrderBy(l => l.Name, StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"  {name,-12} {what}");
        }

        return 2;
    }
}
