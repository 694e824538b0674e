namespace Benchmarks;

/// <summary>
/// One benchmark, run by <c>dotnet run --project tests/Benchmarks -c Release -- NAME</c>.
/// Any public class implementing it with a parameterless constructor is found by name.
/// </summary>
public interface IBenchmark
{
    /// <summary>The name given on the command line (lower case, no blanks).</summary>
    string Name { get; }

    /// <summary>One line saying what is measured and the goal.</summary>
    string Description { get; }

    /// <summary>Runs and prints its figures; the arguments after the name are passed on.</summary>
    void Run(string[] args);
}
