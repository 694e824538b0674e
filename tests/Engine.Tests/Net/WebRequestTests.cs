/*
 * Checks web requests against a local server, the file system and addresses that cannot work. A
 * test prepares a request, sends it, blocks until it completes and then looks at the result,
 * status, body and error text. Failures are reported through the request and not thrown, with HTTP
 * errors, where a server did answer, kept apart from transport errors. The last test runs a scene
 * in a headless host to show how a task waits for a request across frames.
 */
using System.Collections;
using Engine.Headless;
using Engine.Net;
using Engine.Scenes;

namespace Engine.Tests.Net;

public sealed class WebRequestTests
{
    /// <summary>
    /// An upper limit, so that a request that never completes fails its test instead of hanging the
    /// run. It is well above the one-second time-out tested below.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_post_sends_its_form_fields_in_order_and_reads_the_answer()
    {
        using var server = LocalHttpServer.Replying((request, body) => (200, request.HttpMethod + " " + request.ContentType + " " + body));

        using var request = WebRequest.Post(server.Url("/scripts/q.php"), [new("auth", "k&y="), new("text", "Été à 5 €"), new("hash", "ab")]).Send();

        Assert.True(request.WaitForCompletion(Patience));
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        // The server echoes what it received. The "&" and "=" inside a value are escaped so they
        // cannot be taken for separators, a space becomes "+", and other characters are sent as
        // their UTF-8 bytes: "é" as %C3%A9.
        Assert.Equal("POST application/x-www-form-urlencoded auth=k%26y%3D&text=%C3%89t%C3%A9+%C3%A0+5+%E2%82%AC&hash=ab", request.Text);
        Assert.Null(request.Error);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData("declared too long", true, 3000, null)]
    [InlineData("too long, no length", false, 3000, null)]
    [InlineData("within the cap", true, 1000, null)]
    [InlineData("cut short", true, 1000, 400)]
    public void An_answer_past_its_cap_or_short_of_its_declared_length_is_no_answer(string what, bool declared, int length, int? cutAfter)
    {
        using var server = new LocalHttpServer(async ctx =>
        {
            if (declared)
            {
                ctx.Response.ContentLength64 = length;
            }
            else
            {
                // Without a declared length, the client can find out that the answer is too long
                // only by counting the bytes as they arrive.
                ctx.Response.SendChunked = true;
            }

            await ctx.Response.OutputStream.WriteAsync(new byte[cutAfter ?? length]);
            // Sends the first 400 of the 1000 promised bytes on their way before the connection is
            // broken off.
            await ctx.Response.OutputStream.FlushAsync();
            if (cutAfter != null)
            {
                ctx.Response.Abort();
                return;
            }

            ctx.Response.Close();
        });

        using var request = WebRequest.Get(server.Url("/clip.mp3"));
        // The cap lies between the two lengths used, 1000 and 3000, and is set before sending.
        request.MaxBytes = 2000;
        request.Send();

        Assert.True(request.WaitForCompletion(Patience));
        bool kept = what == "within the cap";
        Assert.Equal(kept ? WebRequestResult.Success : WebRequestResult.TransportError, request.Result);
        // A failed answer leaves no bytes behind, not even the 400 that were sent before the cut.
        Assert.Equal(kept ? length : 0, request.Bytes.Length);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_status_of_400_or_more_is_an_http_error_with_its_body(int status)
    {
        using var server = LocalHttpServer.Replying((_, _) => (status, "nope"));

        using var request = WebRequest.Get(server.Url("/x")).Send();

        Assert.True(request.WaitForCompletion(Patience));
        Assert.Equal(WebRequestResult.HttpError, request.Result);
        Assert.True(request.IsHttpError);
        // Unlike a transport error, an HTTP error keeps the status and the body the server sent.
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("nope", request.Text);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/etc/hostname")] // a bare path is a local file to the URI parser on Unix
    [InlineData("relative/path")]
    [InlineData("ftp://127.0.0.1/x")]
    public void An_address_that_is_not_http_https_or_file_is_refused_without_reading_anything(string url)
    {
        using var request = WebRequest.Get(url).Send();

        // A refused address still completes like any other request, so code that waits for it does
        // not hang.
        Assert.True(request.WaitForCompletion(Patience));
        Assert.True(request.IsTransportError);
        Assert.Empty(request.Bytes);
        Assert.StartsWith("Unsupported address", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void No_listener_is_a_transport_error()
    {
        using var request = WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.FreePort()}/").Send();

        Assert.True(request.WaitForCompletion(Patience));
        Assert.True(request.IsTransportError);
        // No answer came, so there is no status to report and it stays 0.
        Assert.Equal(0, request.StatusCode);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_server_slower_than_the_time_out_is_a_transport_error()
    {
        using var release = new ManualResetEventSlim();
        using var server = LocalHttpServer.Replying((_, _) =>
        {
            // Holds the answer back until the client has given up, so the outcome does not depend
            // on a guessed delay.
            release.Wait(Patience);
            return (200, "late");
        });

        using var request = WebRequest.Get(server.Url("/slow"));
        request.TimeoutSeconds = 1;
        request.Send();

        Assert.True(request.WaitForCompletion(Patience));
        // Lets the waiting handler finish once the client's result is settled.
        release.Set();
        Assert.True(request.IsTransportError);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void File_addresses_are_read_and_a_missing_file_is_a_transport_error()
    {
        string path = Path.GetTempFileName();
        File.WriteAllBytes(path, [1, 2, 3]);
        try
        {
            // The path is turned into a file address first, because a bare path is refused.
            using var read = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
            using var missing = WebRequest.Get(new Uri(path + ".absent").AbsoluteUri).Send();

            Assert.True(read.WaitForCompletion(Patience) && missing.WaitForCompletion(Patience));
            Assert.Equal(WebRequestResult.Success, read.Result);
            Assert.Equal(new byte[] { 1, 2, 3 }, read.Bytes);
            Assert.True(missing.IsTransportError);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_task_yielding_a_request_resumes_on_the_first_frame_after_the_answer()
    {
        using var release = new ManualResetEventSlim();
        using var server = LocalHttpServer.Replying((_, _) =>
        {
            release.Wait(Patience);
            return (200, "réponse");
        });
        var scenes = new SceneRegistry();
        Fetcher? fetcher = null;
        scenes.Register("S", scene => fetcher = scene.CreateObject("F").AddComponent<Fetcher>());
        var host = new HeadlessHost(scenes);
        host.Start("S");
        // Start runs in the first frame and not when the scene is loaded, so the address set here
        // is in time for the request.
        fetcher!.Url = server.Url("/");

        host.RunFrames(5);
        Assert.NotNull(fetcher.Request);
        // Five frames passed with the server held back: the request is out, but the task has not
        // moved past its yield.
        Assert.Null(fetcher.Answer);

        release.Set();
        Assert.True(fetcher.Request!.WaitForCompletion(Patience));
        // The answer has arrived, but the task goes on only when a frame runs; one is enough.
        host.RunFrames(1);
        Assert.Equal("réponse", fetcher.Answer);
    }

    private sealed class Fetcher : SceneComponent
    {
        public string Url { get; set; } = "";

        public WebRequest? Request { get; private set; }

        public string? Answer { get; private set; }

        protected internal override void Start() => StartTask(Fetch());

        private IEnumerator Fetch()
        {
            Request = WebRequest.Get(Url).Send();
            // Suspends the task until the request completes, so Text is read only after the answer
            // is there.
            yield return Request;
            Answer = Request.Text;
        }
    }
}
