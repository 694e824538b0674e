namespace PictureGenerator;

internal static class HomeArt
{
    public static void Write(Func<string, string> output)
    {
    }
}
