using Raylib_cs;

namespace PictureGenerator;

/// <summary>Every picture the app ships, drawn into one resources folder.</summary>
public static class PictureSet
{
    /// <summary>Draws all pictures under <paramref name="root"/> and returns their paths relative to it, with '/' separators.</summary>
    public static IReadOnlyList<string> Write(string root)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var written = new List<string>();
        string Output(string relative)
        {
            written.Add(relative);
            return Path.Combine(root, relative);
        }
        Icons.Write(Output);
        AppIcon.Write(Output);
        Stamps.Write(Output);
        HomeArt.Write(Output);
        CacesDiagrams.Write(Output);
        NetworkDiagrams.Write(Output);
        CourseArt.Write(Output);
        CourseSheetArt.Write(Output);
        return written;
    }
}
