/*
 * Runs the content server from the command line until the process is told to stop. The exit code
 * is 0 after the help text or a normal shutdown, and 2 when the options, the data or the address
 * cannot be used.
 */
namespace ContentServer;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine(ServerOptions.Usage);
            return 0;
        }

        ServerOptions options;
        ReferenceServer server;
        try
        {
            options = ServerOptions.Parse(args, Environment.GetEnvironmentVariables());
            server = await ReferenceServer.StartAsync(options, Console.Out);
        }
        catch (Exception error) when (error is ArgumentException or InvalidDataException or IOException)
        {
            // Expected start-up errors end here, such as an unknown flag, a malformed version file
            // or a port already in use; other exceptions propagate.
            Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }

        Console.WriteLine($"Serving {options.DataFolder} on {server.BaseUrl}");
        Console.WriteLine($"  app settings: contentServerUrl={server.BaseUrl} narrationServerUrl={server.BaseUrl} remoteSettingsUrl={server.RemoteSettingsUrl}");
        if (!Engine.Audio.SpeechSynthesizer.IsAvailable)
        {
            Console.WriteLine("  espeak-ng or an mp3 encoder (lame, ffmpeg) is missing: the narration script answers 503.");
        }

        await server.WaitForShutdownAsync();
        await server.DisposeAsync();
        return 0;
    }
}
