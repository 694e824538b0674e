/*
 * Draws nothing: Write takes the path resolver and returns at once.
 */
namespace PictureGenerator;

internal static class Diagrams
{
    public static void Write(Func<string, string> output)
    {
    }
}
