namespace Benchmarks;

/// <summary>A temporary folder for one benchmark, deleted when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("caces-bench-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
