// Draws every picture the app ships into app/Resources. Rerun after changing a drawing with
//   dotnet run --project tools/PictureGenerator
// (from inside the repository; an optional argument gives another output folder). The output is
// the same on every run: no clock, no unseeded randomness, and the font is always DejaVu Sans.
namespace PictureGenerator;

internal static class Program
{
    private static int Main(string[] args)
    {
        var root = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(FindRepository(), "app", "Resources");
        var written = PictureSet.Write(root);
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
