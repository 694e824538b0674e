using System.Text;
using Engine.Tasks;

namespace Engine.Net;

/// <summary>
/// One HTTP GET or POST (form fields in the order given), or a read of a <c>file://</c>
/// address. It runs on the thread pool once <see cref="Send"/> is called; the frame thread
/// polls it, typically by yielding it from a resumable task (it is an
/// <see cref="IYieldInstruction"/> that waits until the request is done). Results are
/// read once <see cref="IsDone"/> is true.
/// </summary>
public sealed class WebRequest : IYieldInstruction, IDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly IReadOnlyList<KeyValuePair<string, string>>? fields;
    private readonly CancellationTokenSource abort = new();
    private readonly ManualResetEventSlim finished = new(false);
    private volatile bool done;
    private volatile float downloadProgress;
    private bool sent;

    private WebRequest(string method, string url, IReadOnlyList<KeyValuePair<string, string>>? fields)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        Method = method;
        Url = url;
        this.fields = fields;
    }

    public string Method { get; }

    public string Url { get; }

    /// <summary>Seconds after which the request is abandoned as a transport error; 0 or less waits without limit.</summary>
    public float TimeoutSeconds { get; set; }

    /// <summary>
    /// The largest body accepted, in bytes; 0 or less accepts any. A larger answer (by its
    /// declared length or as it arrives) ends as a transport error without being kept.
    /// </summary>
    public long MaxBytes { get; set; }

    /// <summary>True once the request has ended, whatever the result.</summary>
    public bool IsDone => done;

    public WebRequestResult Result { get; private set; }

    public bool IsTransportError => Result == WebRequestResult.TransportError;

    public bool IsHttpError => Result == WebRequestResult.HttpError;

    /// <summary>Why the request failed (null on success); never holds the form fields.</summary>
    public string? Error { get; private set; }

    /// <summary>HTTP status of the answer; 0 without an answer and for files.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body received (empty when there was none).</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>Share of the body received, 0 to 1 (stays 0 while the length is unknown; 1 when done).</summary>
    public float DownloadProgress => downloadProgress;

    bool IYieldInstruction.KeepWaiting => !done;

    /// <summary>A GET of <paramref name="url"/> (http, https or file).</summary>
    public static WebRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of form fields (application/x-www-form-urlencoded), sent in the order given.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> formFields) =>
        new("POST", url, formFields.ToList());

    /// <summary>Starts the request on the thread pool and returns it, so that a task can yield it at once.</summary>
    /// <exception cref="InvalidOperationException">The request was already sent.</exception>
    public WebRequest Send()
    {
        if (sent)
        {
            throw new InvalidOperationException("A web request is sent only once.");
        }

        sent = true;
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>
    /// Blocks the calling thread until the request is done or <paramref name="timeout"/> has
    /// passed; true when it is done. Only for reads that the design makes blocking (a shipped
    /// file at start-up), never in a frame.
    /// </summary>
    public bool WaitForCompletion(TimeSpan timeout)
    {
        if (!sent)
        {
            throw new InvalidOperationException("The web request was not sent.");
        }

        return finished.Wait(timeout);
    }

    /// <summary>Abandons the request; it ends as a transport error.</summary>
    public void Abort() => abort.Cancel();

    public void Dispose()
    {
        abort.Cancel();
        if (done)
        {
            abort.Dispose();
            finished.Dispose();
        }
    }

    private async Task RunAsync()
    {
        using var timeout = TimeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, abort.Token);
        var token = linked.Token;
        try
        {
            // Only explicit http, https and file addresses: a bare path ("/x/y") is a local
            // file to the URI parser on Unix, and a missing base address must not become a file read.
            if (!IsSupported(Url, out var uri))
            {
                Fail("Unsupported address: " + Url);
                return;
            }

            if (uri.IsFile)
            {
                Bytes = await File.ReadAllBytesAsync(uri.LocalPath, token).ConfigureAwait(false);
                Result = WebRequestResult.Success;
                return;
            }

            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (fields != null)
            {
                message.Content = new FormUrlEncodedContent(fields);
            }

            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            if (MaxBytes > 0 && length > MaxBytes)
            {
                Fail($"The answer declares {length} bytes, more than the {MaxBytes} accepted.");
                return;
            }

            using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            using var received = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                received.Write(buffer, 0, n);
                if (MaxBytes > 0 && received.Length > MaxBytes)
                {
                    Fail($"The answer is longer than the {MaxBytes} bytes accepted.");
                    return;
                }

                if (length > 0)
                {
                    downloadProgress = Math.Min(1f, received.Length / (float)length.Value);
                }
            }

            if (length is { } declared && received.Length != declared)
            {
                // A body cut short (or run long) is no answer, whatever the status says.
                Fail($"The answer holds {received.Length} bytes of the {declared} it declares.");
                return;
            }

            Bytes = received.ToArray();
            if (StatusCode >= 400)
            {
                Result = WebRequestResult.HttpError;
                Error = $"HTTP/{response.Version} {StatusCode} {response.ReasonPhrase}";
            }
            else
            {
                Result = WebRequestResult.Success;
            }
        }
        catch (OperationCanceledException)
        {
            Fail(abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (Exception error)
        {
            // Off the frame thread nobody could catch it: every failure becomes the request's error.
            Fail(error.Message);
        }
        finally
        {
            if (Result == WebRequestResult.Success)
            {
                downloadProgress = 1f;
            }

            done = true;
            finished.Set();
        }
    }

    private static bool IsSupported(string url, out Uri uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!))
        {
            return false;
        }

        return uri.Scheme is "http" or "https"
            || (uri.IsFile && url.StartsWith("file:", StringComparison.OrdinalIgnoreCase));
    }

    private void Fail(string message)
    {
        Result = WebRequestResult.TransportError;
        Error = message;
        StatusCode = 0;
    }
}
