using System.Collections;
using App.Data;
using ContentServer;

namespace App.Tests.Update;

/// <summary>
/// The reference content and narration server, started in this process on 127.0.0.1 on a free
/// port, with the app's settings pointed at it. Serves the update sets shipped with the server
/// or those of a folder the test writes.
/// </summary>
internal sealed class ContentServerHost : IDisposable
{
    private readonly StringWriter log = new();

    public ContentServerHost(string? dataFolder = null, Action<ServerOptions>? configure = null)
    {
        NarrationCache = Directory.CreateTempSubdirectory("caces-t2s-").FullName;
        Options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = dataFolder ?? ShippedData,
            NarrationCache = NarrationCache,
            StallSeconds = 5,
        };
        configure?.Invoke(Options);
        Server = ReferenceServer.StartAsync(Options, log).GetAwaiter().GetResult();
        AppSettings.Use(null, null, new Hashtable
        {
            [AppSettings.EnvironmentName("contentServerUrl")] = Server.BaseUrl,
            [AppSettings.EnvironmentName("narrationServerUrl")] = Server.BaseUrl,
            [AppSettings.EnvironmentName("remoteSettingsUrl")] = Server.RemoteSettingsUrl,
        });
    }

    /// <summary>The update sets, media and remote settings kept with the server in the repository.</summary>
    public static string ShippedData => Path.Combine(AppContext.BaseDirectory, "data");

    public ServerOptions Options { get; }

    public ReferenceServer Server { get; }

    public string NarrationCache { get; }

    /// <summary>The server's log lines so far, one per request.</summary>
    public List<string> Lines
    {
        get
        {
            lock (log)
            {
                return [.. log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)];
            }
        }
    }

    /// <summary>The log lines of requests to <paramref name="script"/> ("questions", "cours", "bundle-version", …).</summary>
    public List<string> Requests(string script) => Lines.Where(l => l.Split(' ') is { Length: > 3 } f && f[2] == script).ToList();

    /// <summary>Writes update set <paramref name="version"/> of a kind ("questions" or "cours") into a data folder.</summary>
    public static void WriteSet(string dataFolder, string kind, int version, string rowsJson)
    {
        Directory.CreateDirectory(Path.Combine(dataFolder, kind));
        File.WriteAllText(Path.Combine(dataFolder, kind, version + ".json"), rowsJson);
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        AppSettings.Reset();
        try
        {
            Directory.Delete(NarrationCache, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
