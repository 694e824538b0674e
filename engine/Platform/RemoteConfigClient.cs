using System.Globalization;
using System.Text.Json;
using Engine.Net;
using Engine.Scenes;

namespace Engine.Platform;

/// <summary>
/// The remote configuration service: on <see cref="Fetch"/> it GETs a JSON object of keys
/// from <see cref="Url"/> on the thread pool and, on a later frame, calls
/// <see cref="FetchCompleted"/> on the frame thread. Values are read by key as string,
/// integer or boolean, each with a default. No address configured is a failed fetch, and so
/// is a document that is not an object of readable texts (invalid UTF-8, a cut surrogate
/// pair in a key or a value). A failed fetch keeps the values of the last successful one. Lives on an object kept
/// across scene loads (<see cref="Obtain"/>).
/// </summary>
public sealed class RemoteConfigClient : SceneComponent
{
    private const string NoAddress = "No remote configuration address is set.";
    private Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private WebRequest? pending;
    private bool pendingWithoutAddress;

    /// <summary>Address of the JSON object; none or empty means no service.</summary>
    public string? Url { get; set; }

    /// <summary>Seconds before a fetch is given up.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>Whether the last completed fetch succeeded.</summary>
    public bool LastFetchSucceeded { get; private set; }

    /// <summary>Whether a fetch is in flight.</summary>
    public bool IsFetching => pending != null || pendingWithoutAddress;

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
        if (IsFetching)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(Url))
        {
            // Answered on the next frame like any fetch, so that callers see one behaviour.
            pendingWithoutAddress = true;
            return;
        }

        pending = WebRequest.Get(Url);
        pending.TimeoutSeconds = Math.Max(0.01f, TimeoutSeconds);
        pending.Send();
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
        Dictionary<string, JsonElement>? fetched;
        string? error;
        if (pendingWithoutAddress)
        {
            pendingWithoutAddress = false;
            (fetched, error) = (null, NoAddress);
        }
        else if (pending is { IsDone: true } done)
        {
            pending = null;
            (fetched, error) = Read(done);
            done.Dispose();
        }
        else
        {
            return;
        }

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

    private static (Dictionary<string, JsonElement>?, string?) Read(WebRequest request)
    {
        if (request.Result != WebRequestResult.Success)
        {
            return (null, request.Error);
        }

        try
        {
            using var document = JsonDocument.Parse(request.Bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return (null, "The remote configuration is not a JSON object.");
            }

            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Texts are decoded here, once: a bad one fails the whole document now rather
                // than a reader later on the frame thread.
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    _ = property.Value.GetString();
                }

                result[property.Name] = property.Value.Clone();
            }

            return (result, null);
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or ArgumentException)
        {
            return (null, "The remote configuration is not readable: " + error.Message);
        }
    }
}
