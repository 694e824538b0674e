using Engine.Net;
using Engine.Platform;
using Engine.Tasks;

namespace Engine.Bundles;

/// <summary>
/// Gets one version of a bundle: from the <see cref="BundleCache"/> when that version is
/// cached (at once, without the network), otherwise by an HTTP GET on the thread pool whose
/// body is stored in the cache under the version and then opened. A task yields the request
/// to wait for it. The bundle's name in the cache is the last segment of the address.
/// </summary>
public sealed class BundleRequest : IYieldInstruction
{
    private readonly BundleCache cache;
    private volatile bool done;
    private WebRequest? download;

    private BundleRequest(string url, uint version, BundleCache cache)
    {
        Url = url;
        Version = version;
        this.cache = cache;
        BundleName = NameOf(url);
    }

    public string Url { get; }

    public uint Version { get; }

    /// <summary>The name under which the cache keeps the bundle.</summary>
    public string BundleName { get; }

    public bool IsDone => done;

    public bool KeepWaiting => !done;

    /// <summary>True when the version came from the cache.</summary>
    public bool FromCache { get; private set; }

    /// <summary>No answer from the server (refused, unreachable, timed out) or a body that is no bundle.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool IsHttpError { get; private set; }

    /// <summary>The HTTP status, 0 without an answer (and for cached versions).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>What went wrong, for the log; none on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The opened bundle once the request succeeded.</summary>
    public AssetBundle? Bundle { get; private set; }

    /// <summary>Download progress from 0 to 1 (1 once done).</summary>
    public float Progress
    {
        get
        {
            if (done)
            {
                return 1f;
            }

            // The body is checked and stored after it has arrived: stay below 1 until then.
            return Math.Min(download?.DownloadProgress ?? 0f, 0.99f);
        }
    }

    /// <summary>
    /// Starts getting <paramref name="version"/> of the bundle at <paramref name="url"/>.
    /// <paramref name="timeoutSeconds"/> ≤ 0 means no time-out.
    /// </summary>
    public static BundleRequest Get(string url, uint version, BundleCache cache, float timeoutSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(cache);
        var request = new BundleRequest(url, version, cache);
        if (request.TryCached())
        {
            return request;
        }

        request.download = WebRequest.Get(url);
        request.download.TimeoutSeconds = timeoutSeconds;
        request.download.Send();
        _ = Task.Run(request.StoreWhenDownloaded);
        return request;
    }

    /// <summary>The cache name of the bundle at an address: its last path segment.</summary>
    /// <exception cref="ArgumentException">The address is not absolute or does not end in a plain name.</exception>
    public static string NameOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            throw new ArgumentException($"'{url}' is not an absolute address.", nameof(url));
        }

        string name = Uri.UnescapeDataString(uri.AbsolutePath.TrimEnd('/').Split('/')[^1]);
        return BundleCache.IsValidName(name) ? name : throw new ArgumentException($"'{url}' does not end in a bundle name.", nameof(url));
    }

    private bool TryCached()
    {
        string path = cache.PathOf(BundleName, Version);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            Bundle = AssetBundle.OpenFile(path);
        }
        catch (InvalidDataException error)
        {
            // A damaged cached copy would be trusted forever; drop it and download again.
            Log.Warning($"Cached bundle {path} is damaged, downloading it again: {error.Message}");
            File.Delete(path);
            return false;
        }

        if (Bundle == null)
        {
            return false;
        }

        FromCache = true;
        done = true;
        return true;
    }

    /// <summary>On the thread pool: waits for the body, checks that it is a bundle, stores it in the cache and opens it.</summary>
    private void StoreWhenDownloaded()
    {
        var web = download!;
        try
        {
            web.WaitForCompletion(Timeout.InfiniteTimeSpan);
            ResponseCode = web.StatusCode;
            if (web.Result == WebRequestResult.HttpError)
            {
                IsHttpError = true;
                Error = web.Error;
                return;
            }

            if (web.Result != WebRequestResult.Success)
            {
                IsNetworkError = true;
                Error = web.Error;
                return;
            }

            AssetBundle opened;
            try
            {
                opened = AssetBundle.FromBytes(BundleName, web.Bytes);
            }
            catch (InvalidDataException error)
            {
                IsNetworkError = true;
                Error = $"The answer of {Url} is not a bundle: {error.Message}";
                return;
            }

            opened.Unload();
            Bundle = AssetBundle.OpenFile(cache.Store(BundleName, Version, web.Bytes));
        }
        catch (IOException error)
        {
            IsNetworkError = true;
            Error = error.Message;
        }
        finally
        {
            web.Dispose();
            done = true;
        }
    }
}
