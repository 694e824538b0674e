// Draws every picture the app ships into app/Resources. Rerun after changing a drawing with
//   dotnet run --project tools/PictureGenerator
// (from the repository root; an optional argument gives another output folder). The output is the
// same on every run: no clock, no unseeded randomness, and the font is always DejaVu Sans.
using Raylib_cs;

namespace PictureGenerator;

internal static class Program
{
    private static int Main(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var root = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(FindRepository(), "app", "Resources");
        var written = new List<string>();
        string Output(string relative)
        {
            written.Add(relative);
            return Path.Combine(root, relative);
        }
        Icons.Write(Output);
        Stamps.Write(Output);
        HomeArt.Write(Output);
        CacesDiagrams.Write(Output);
        NetworkDiagrams.Write(Output);
        Console.WriteLine($"{written.Count} pictures written under {root}");
        return 0;
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Caces.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("run from inside the repository (Caces.slnx not found)");
    }
}
