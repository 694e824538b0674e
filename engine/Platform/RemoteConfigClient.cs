using System.Globalization;
using System.Text.Json;
using Engine.Scenes;

namespace Engine.Platform;

/// <summary>
/// The remote configuration service: on <see cref="Fetch"/> it GETs a JSON object of keys
/// from <see cref="Url"/> on the thread pool and, on a later frame, calls
/// <see cref="FetchCompleted"/> on the frame thread. Values are read by key as string,
/// integer or boolean, each with a default. No address configured is a failed fetch. A
/// failed fetch keeps the values of the last successful one. Lives on an object kept
/// across scene loads (<see cref="Obtain"/>).
/// </summary>
public sealed class RemoteConfigClient : SceneComponent
{
    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private Task<(Dictionary<string, JsonElement>? Values, string? Error)>? pending;

    /// <summary>Address of the JSON object; none or empty means no service.</summary>
    public string? Url { get; set; }

    /// <summary>Seconds before a fetch is given up.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>Whether the last completed fetch succeeded.</summary>
    public bool LastFetchSucceeded { get; private set; }

    /// <summary>Whether a fetch is in flight.</summary>
    public bool IsFetching => pending != null;

    /// <summary>Called on the frame thread when a fetch ends, successful or not.</summary>
    public event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>The client of the running engine, created on an object kept across loads on first use.</summary>
    public static RemoteConfigClient Obtain(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var existing = game.Persistent.FindComponent<RemoteConfigClient>(includeInactive: true);
        if (existing != null)
        {
            return existing;
        }

        var obj = game.Persistent.CreateObject("RemoteConfig");
        return obj.AddComponent<RemoteConfigClient>();
    }

    /// <summary>Starts a fetch; a fetch already in flight is kept and no second one starts.</summary>
    public void Fetch()
    {
        if (pending != null)
        {
            return;
        }

        string? url = Url;
        float timeout = TimeoutSeconds;
        pending = string.IsNullOrWhiteSpace(url)
            ? Task.FromResult<(Dictionary<string, JsonElement>?, string?)>((null, "No remote configuration address is set."))
            : Task.Run(() => DownloadAsync(url, timeout));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value of <paramref name="key"/> as text (numbers and booleans as written), or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
            _ => defaultValue,
        }
        : defaultValue;

    /// <summary>The value of <paramref name="key"/> as a 32-bit integer (a number or decimal text), or <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n))
        {
            return n;
        }

        return v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) ? n : defaultValue;
    }

    /// <summary>The value of <paramref name="key"/> as a boolean (true/false, or that text in any case), or <paramref name="defaultValue"/>.</summary>
    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(v.GetString(), out bool b) => b,
            _ => defaultValue,
        };
    }

    protected internal override void Update()
    {
        if (pending is not { IsCompleted: true } done)
        {
            return;
        }

        pending = null;
        // The task catches its own errors; awaiting a completed task does not block.
        var (fetched, error) = done.GetAwaiter().GetResult();
        LastFetchSucceeded = fetched != null;
        if (fetched != null)
        {
            values = fetched;
        }
        else
        {
            Log.Warning("Remote configuration not fetched: " + error);
        }

        FetchCompleted?.Invoke(new RemoteConfigResponse(LastFetchSucceeded, error));
    }

    private static async Task<(Dictionary<string, JsonElement>?, string?)> DownloadAsync(string url, float timeoutSeconds)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.01f, timeoutSeconds)));
        try
        {
            using var response = await Http.GetAsync(url, cts.Token).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                return (null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            }

            string body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, "The remote configuration is not a JSON object.");
            }

            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                result[property.Name] = property.Value.Clone();
            }

            return (result, null);
        }
        catch (OperationCanceledException)
        {
            return (null, "Request timeout");
        }
        catch (Exception error) when (error is HttpRequestException or IOException or JsonException or InvalidOperationException)
        {
            return (null, error.Message);
        }
    }
}
