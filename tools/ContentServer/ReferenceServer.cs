/*
 * Answers HTTP requests for question and course sets, a media archive, remote settings and spoken
 * clips, and can fail on demand. StartAsync constructs the server, which loads its data and maps
 * the routes, and then opens the port. A request passes through the logging middleware to a
 * handler, which records its name in context.Items["script"], checks the key when a form is
 * posted, and replies through Answer. When ReadForm returns null or Failed returns true, the
 * handler must return without writing more. Concurrent requests share the Failures object in the
 * options and the Log writer, which is locked around writes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace ContentServer;

/// <summary>
/// The reference content and narration server: the questions and courses scripts, the bundle
/// version script and the media bundle, the remote settings document and the narration
/// script, each checking its access key and each able to fail on request. One log line per
/// request names the script, never the key, the text or the secret path codes.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    private const string BadBody = "<html><body><h1>Maintenance</h1></body></html>";

    private readonly WebApplication app;
    private readonly ServerOptions options;
    private readonly UpdateSets questions;
    private readonly UpdateSets courses;
    private readonly MediaBundle bundle;
    private readonly NarrationService narration;
    private readonly byte[]? remoteSettings;

    /// <summary>
    /// Loads the data before the web host is built, so a malformed folder throws before any port is
    /// opened. The media zip and the remote settings stay in memory, so edits to them on disk show
    /// only after a restart.
    /// </summary>
    private ReferenceServer(ServerOptions options, TextWriter log)
    {
        this.options = options;
        Log = log;
        questions = UpdateSets.Load(Path.Combine(options.DataFolder, "questions"));
        courses = UpdateSets.Load(Path.Combine(options.DataFolder, "cours"));
        bundle = MediaBundle.Build(Path.Combine(options.DataFolder, "media"));
        string remote = Path.Combine(options.DataFolder, "remote-settings.json");
        // Null stands for "no document" and makes Remote answer 404; a missing file does not stop
        // the server from starting.
        remoteSettings = File.Exists(remote) ? File.ReadAllBytes(remote) : null;
        narration = new NarrationService(options.NarrationCache);

        // Args is left empty because ServerOptions has already parsed the command line; the web
        // host must not read those flags as its own configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // The framework's loggers can print request paths, which contain the path codes. Without
        // them, the middleware in Map decides what is logged about a request.
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Urls);
        // Kestrel enforces this limit while the body is read, so an oversized form surfaces as a
        // BadHttpRequestException with status 413 inside ReadForm.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        app = builder.Build();
        Map();
    }

    /// <summary>Where the log lines go.</summary>
    public TextWriter Log { get; }

    /// <summary>The address the server listens on, without a trailing "/".</summary>
    public string BaseUrl =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

    /// <summary>The failures asked for; tests and the admin endpoint change them while the server runs.</summary>
    public Failures Failures => options.Failures;

    /// <summary>The address of the remote settings document.</summary>
    public string RemoteSettingsUrl => BaseUrl + "/remote/" + options.AppName + ".json";

    /// <summary>Starts a server and returns once it listens.</summary>
    /// <exception cref="InvalidDataException">An update set or the media version file is malformed.</exception>
    public static async Task<ReferenceServer> StartAsync(ServerOptions options, TextWriter? log = null)
    {
        // The constructor only prepares the server. BaseUrl is dependable after StartAsync, when
        // the server has replaced a requested port 0 with the port it really bound.
        var server = new ReferenceServer(options, log ?? TextWriter.Null);
        await server.app.StartAsync();
        return server;
    }

    /// <summary>Runs until the process is stopped (Ctrl+C).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>
    /// Stopping comes first, so the server no longer accepts requests when its services are
    /// released. A caller can therefore dispose a running server without waiting for a shutdown
    /// signal.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// Builds the route strings once from the options, so later changes to the application name or
    /// path codes have no effect. The keys and the stall time, in contrast, are read from the
    /// options during each request.
    /// </summary>
    private void Map()
    {
        // Registered ahead of the routes so that it wraps them all. The line is written after next
        // returns, because only then are the script name, the status and the duration known.
        app.Use(async (context, next) =>
        {
            var timer = Stopwatch.StartNew();
            await next(context);
            // A request that matches no route never sets this item, so it is logged as "unknown"
            // and its path is kept out of the log.
            string script = context.Items["script"] as string ?? "unknown";
            // Requests finish in parallel and a TextWriter is not generally thread-safe; the lock
            // keeps lines whole, including those Narration writes.
            lock (Log)
            {
                Log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ} {context.Request.Method} {script} {context.Response.StatusCode} {timer.ElapsedMilliseconds} ms"));
                Log.Flush();
            }
        });

        string scripts = options.ScriptsPath;
        string bundleFolder = scripts + "/bundle_update";
        app.MapPost(scripts + "/questions_v3_" + options.QuestionsScriptCode + ".php", ctx => Envelope(ctx, "questions", questions));
        app.MapPost(scripts + "/not.php", ctx => Envelope(ctx, "cours", courses));
        app.MapPost(bundleFolder + "/{appVersion}/bundle_" + options.BundleScriptCode + ".php", BundleVersion);
        app.MapGet(bundleFolder + "/{appVersion}/android/" + options.AppName + "_server", Bundle);
        // The same archive without a version segment. The two patterns differ in their number of
        // segments, so they cannot both match one request.
        app.MapGet(bundleFolder + "/android/" + options.AppName + "_server", Bundle);
        app.MapGet("/remote/" + options.AppName + ".json", Remote);
        app.MapPost("/t2s_" + options.NarrationDirectory + "/myT2S_polly_n.php", Narration);
        app.MapPost("/admin/fail", Admin);
    }

    /// <summary>
    /// Serves both the questions and the courses route; the script name selects the failure setting
    /// and the log label, and the sets supply the body.
    /// </summary>
    private async Task Envelope(HttpContext context, string script, UpdateSets sets)
    {
        // The key is checked before the failure is played, so a wrong key gets 403 even while the
        // script is set to stall or return 500.
        var form = await ReadForm(context, script, options.ContentKey);
        if (form == null || await Failed(context, script))
        {
            return;
        }

        // Accepts digits with an optional leading sign, so "12" and "-1" pass, while a missing
        // field, " 12" and "1.5" get 400.
        if (!int.TryParse(form["version"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int version))
        {
            await Answer(context, 400, "text/plain", "version must be a whole number");
            return;
        }

        await Answer(context, 200, "application/json", sets.Envelope(version));
    }

    private async Task BundleVersion(HttpContext context)
    {
        bool allowed = await ReadForm(context, "bundle-version", options.ContentKey) != null;
        // Replaces the plain name that ReadForm has just set, so it must follow that call. It also
        // precedes the early return, so refused requests are logged with the app version too.
        context.Items["script"] = "bundle-version app=" + context.GetRouteValue("appVersion");
        if (!allowed || await Failed(context, "bundle-version"))
        {
            return;
        }

        // Build gives a null archive when the media folder does not exist. An existing folder with
        // no media still yields a zip, and so a version.
        if (bundle.Zip == null)
        {
            await Answer(context, 404, "text/plain", "no media bundle");
            return;
        }

        await Answer(context, 200, "text/plain", bundle.Version.ToString(CultureInfo.InvariantCulture));
    }

    private async Task Bundle(HttpContext context)
    {
        // The route value is null on the address without a version. A request under
        // "/1.2/android/" is logged as "bundle app=1.2", the other as "bundle".
        context.Items["script"] = context.GetRouteValue("appVersion") is { } appVersion ? "bundle app=" + appVersion : "bundle";
        if (await Failed(context, "bundle"))
        {
            return;
        }

        if (bundle.Zip == null)
        {
            await Answer(context, 404, "text/plain", "no media bundle");
            return;
        }

        await Answer(context, 200, "application/zip", bundle.Zip);
    }

    private async Task Remote(HttpContext context)
    {
        context.Items["script"] = "remote";
        // A GET carries no form, so the failure setting is the first thing consulted here.
        if (await Failed(context, "remote"))
        {
            return;
        }

        if (remoteSettings == null)
        {
            await Answer(context, 404, "text/plain", "no remote settings");
            return;
        }

        await Answer(context, 200, "application/json", remoteSettings);
    }

    /// <summary>
    /// Checks run from cheap to costly: key, requested failure, text length, digest, language, and
    /// only then the clip, which may need a speech program to run.
    /// </summary>
    private async Task Narration(HttpContext context)
    {
        var form = await ReadForm(context, "narration", options.NarrationKey);
        if (form == null || await Failed(context, "narration"))
        {
            return;
        }

        string text = form["text"].ToString();
        string hash = form["hash"].ToString();
        string language = form["langue"].ToString();
        // Trim only detects blank text. The length limit, the digest and the speech all use the
        // text exactly as received, so surrounding spaces count.
        if (text.Trim().Length == 0 || text.Length > Engine.Audio.SpeechSynthesizer.MaxTextLength)
        {
            await Answer(context, 400, "text/plain", "text must hold 1 to " + Engine.Audio.SpeechSynthesizer.MaxTextLength + " characters");
            return;
        }

        // The cache is keyed by the server's own digest: a client cannot file a clip under another text's name.
        if (!string.Equals(hash, NarrationService.Hash(text), StringComparison.Ordinal))
        {
            await Answer(context, 400, "text/plain", "hash must be the MD5 of the text");
            return;
        }

        // A prefix test that ignores case: "fr", "fr-FR" and "FR-ca" pass, while "en" or a missing
        // field is refused.
        if (!language.StartsWith("fr", StringComparison.OrdinalIgnoreCase))
        {
            await Answer(context, 400, "text/plain", "only French (fr-FR) is spoken");
            return;
        }

        byte[] clip;
        try
        {
            // A cached clip returns at once; otherwise the call may wait for a free synthesis
            // slot. The token ends the waiting when the client disconnects.
            clip = await narration.ClipAsync(text, context.RequestAborted);
        }
        catch (InvalidOperationException error)
        {
            lock (Log)
            {
                // No flush is needed here, because the middleware flushes the writer with the
                // request's own line once this handler returns.
                Log.WriteLine("narration failed: " + error.Message);
            }

            await Answer(context, 503, "text/plain", "speech is not available on this server");
            return;
        }

        await Answer(context, 200, "audio/mpeg", clip);
    }

    private async Task Admin(HttpContext context)
    {
        // With no admin key configured the form is not even read, so the name that ReadForm would
        // have recorded is set by hand below.
        var form = options.AdminKey == null ? null : await ReadForm(context, "admin", options.AdminKey);
        if (options.AdminKey == null)
        {
            context.Items["script"] = "admin";
            await Answer(context, 404, "text/plain", "the admin endpoint is off (start with --admin-key)");
            return;
        }

        if (form == null)
        {
            return;
        }

        try
        {
            // An empty or missing script field means "all", which also clears the settings of
            // single scripts. The mode is parsed before Set runs and Set checks the name before
            // changing anything, so a 400 leaves the failures as they were.
            options.Failures.Set(form["script"].ToString() is { Length: > 0 } s ? s : "all", Failures.ParseMode(form["mode"].ToString()));
        }
        catch (ArgumentException error)
        {
            await Answer(context, 400, "text/plain", error.Message);
            return;
        }

        await Answer(context, 200, "text/plain", "ok");
    }

    /// <summary>The form of a POST whose "auth" is <paramref name="key"/>; none, answered, when the body is too big, malformed or the key wrong.</summary>
    private static async Task<IFormCollection?> ReadForm(HttpContext context, string script, string key)
    {
        // Set before any check so that refused requests are logged under their script name as
        // well.
        context.Items["script"] = script;
        IFormCollection form;
        try
        {
            if (!context.Request.HasFormContentType)
            {
                await Answer(context, 400, "text/plain", "a form body is expected");
                return null;
            }

            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (BadHttpRequestException error)
        {
            // Kestrel reports a body over MaxBodyBytes as 413; its other complaints about the
            // request keep their own status code.
            await Answer(context, error.StatusCode, "text/plain", error.StatusCode == 413 ? "body too large" : "bad request");
            return null;
        }
        catch (InvalidDataException)
        {
            // The form reader throws this when its own limits are passed, such as too many fields,
            // even if the body is within MaxBodyBytes.
            await Answer(context, 413, "text/plain", "form too large");
            return null;
        }

        byte[] given = Encoding.UTF8.GetBytes(form["auth"].ToString());
        byte[] expected = Encoding.UTF8.GetBytes(key);
        // Compares keys of equal length in a time that does not depend on where they differ; keys
        // of different lengths are simply unequal.
        if (!System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(given, expected))
        {
            await Answer(context, 403, "text/plain", "forbidden");
            return null;
        }

        return form;
    }

    /// <summary>Plays the failure asked for <paramref name="script"/>; true when it answered instead of the script.</summary>
    private async Task<bool> Failed(HttpContext context, string script)
    {
        // The setting is looked up on each request, so a change through the admin endpoint applies
        // to the next one.
        switch (options.Failures.For(script))
        {
            case FailureMode.Http500:
                await Answer(context, 500, "text/plain", "internal error (asked for)");
                return true;
            case FailureMode.Stall:
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(options.StallSeconds), context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    // The client gave up, as it should.
                    return true;
                }

                // After the full wait the handler goes on and sends its normal answer, late; a
                // client with a longer time-out than StallSeconds still succeeds.
                return false;
            case FailureMode.BadBody:
                // The status says success, so a client notices this failure only by checking the
                // content type or the body.
                await Answer(context, 200, "text/html", BadBody);
                return true;
            default:
                return false;
        }
    }

    private static Task Answer(HttpContext context, int status, string type, string text) =>
        Answer(context, status, type, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Status and headers must be set before the first write, which sends them. The length is
    /// counted in bytes, which is why the text overload encodes first: "é" is one character but two
    /// bytes.
    /// </summary>
    private static async Task Answer(HttpContext context, int status, string type, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }
}
