/*
 * Runs the remote configuration client in a headless game against a local HTTP server. Start
 * builds the game and collects the completed fetches in a list, and FetchAndWait steps frames
 * until that list grows. The failure tests fetch twice, a good document and then a bad answer, to
 * show that the values of the first one stay readable.
 */
using System.Text;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Tests;

public class RemoteConfigClientTests
{
    /// <summary>
    /// C# escapes nothing in a raw string, so the JSON itself holds two backslashes and an n.
    /// Decoded, that is one backslash and an n, not a line break.
    /// </summary>
    private const string Json = """{"majData": 3, "texte": "Bonjour\\nà tous", "son": true, "sonTexte": "False", "nombreTexte": "42", "vide": null}""";

    private static (HeadlessHost Host, RemoteConfigClient Client, List<RemoteConfigResponse> Responses) Start(string? url, float timeout = 5)
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", s => s.CreateObject("root"));
        var host = new HeadlessHost(scenes);
        host.Start("S");
        var client = RemoteConfigClient.Obtain(host.Game);
        client.Url = url;
        client.TimeoutSeconds = timeout;
        var responses = new List<RemoteConfigResponse>();
        // Subscribed before any fetch, so the list holds each completion from the first one on.
        client.FetchCompleted += responses.Add;
        return (host, client, responses);
    }

    private static void FetchAndWait(HeadlessHost host, RemoteConfigClient client, List<RemoteConfigResponse> responses)
    {
        // Counted before Fetch, so that a completion cannot slip in ahead of the count.
        int before = responses.Count;
        client.Fetch();
        // Real time, not game time: the request goes through a real socket, and the limit turns a
        // hang into a failed test.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (responses.Count == before)
        {
            Assert.True(DateTime.UtcNow < deadline, "the fetch never completed");
            // Completion is reported while frames run, so waiting without them would never end.
            // The short sleep leaves the server time to answer.
            host.RunFrames(1);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_fetched_object_is_read_by_key_with_defaults_and_survives_scene_loads()
    {
        using var server = LocalHttpServer.Answering(200, Encoding.UTF8.GetBytes(Json));
        var (host, client, responses) = Start(server.BaseUrl + "config.json");

        FetchAndWait(host, client, responses);

        Assert.True(responses.Single().Succeeded);
        Assert.True(client.LastFetchSucceeded);
        Assert.Equal(3, client.GetInt("majData"));
        // The document holds the text "42", which is read as a number; "texte" below cannot be, so
        // it gives the default.
        Assert.Equal(42, client.GetInt("nombreTexte"));
        Assert.Equal(-1, client.GetInt("texte", -1));
        Assert.Equal("Bonjour\\nà tous", client.GetString("texte"));
        Assert.Equal("3", client.GetString("majData"));
        // A key whose value is null gives the default, just like a key that is absent.
        Assert.Equal("d", client.GetString("vide", "d"));
        Assert.Equal("d", client.GetString("absent", "d"));
        Assert.True(client.GetBool("son"));
        // The default is true, so false can only come from the text "False".
        Assert.False(client.GetBool("sonTexte", true));
        Assert.True(client.GetBool("absent", true));
        host.Game.LoadScene("S");
        host.RunFrames(1);
        Assert.Same(client, RemoteConfigClient.Obtain(host.Game));
    }

    /// <summary>
    /// The error statuses carry a valid object, so the status alone must fail them. The 200 answers
    /// fail by their body, an array or no JSON at all, and the last one by its delay.
    /// </summary>
    [Theory]
    [InlineData(404, "{}", 0)]
    [InlineData(500, "{}", 0)]
    [InlineData(200, "[1, 2]", 0)]
    [InlineData(200, "not json", 0)]
    [InlineData(200, "{}", 3000)]
    public void A_failed_fetch_is_reported_and_keeps_the_values_of_the_last_good_one(int status, string body, int delayMs)
    {
        byte[] good = Encoding.UTF8.GetBytes(Json);
        byte[] bad = Encoding.UTF8.GetBytes(body);
        int calls = 0;
        using var server = new LocalHttpServer(async ctx =>
        {
            // The first request gets the good document and later ones the case under test. The
            // counter is interlocked because the handler runs outside the test's own thread.
            bool first = Interlocked.Increment(ref calls) == 1;
            if (!first && delayMs > 0)
            {
                await Task.Delay(delayMs);
            }

            ctx.Response.StatusCode = first ? 200 : status;
            await ctx.Response.OutputStream.WriteAsync(first ? good : bad);
            ctx.Response.Close();
        });
        var (host, client, responses) = Start(server.BaseUrl);
        FetchAndWait(host, client, responses);
        Assert.True(responses[^1].Succeeded);

        // Only the second fetch is short of time: a busy machine must not time the good one out.
        client.TimeoutSeconds = 0.5f;
        // In the delayed case the server waits 3000 ms against a limit of 500 ms, so the fetch
        // times out.
        FetchAndWait(host, client, responses);

        Assert.False(responses[^1].Succeeded);
        Assert.False(client.LastFetchSucceeded);
        Assert.NotNull(responses[^1].Error);
        Assert.Equal(3, client.GetInt("majData"));
    }

    /// <summary>
    /// The bodies are given as bytes because encoding a C# string as UTF-8 could not produce an
    /// invalid one.
    /// </summary>
    [Theory]
    [InlineData("value with an invalid byte", new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0xFF, 0x22, 0x7D })]
    [InlineData("key with an invalid byte", new byte[] { 0x7B, 0x22, 0xC3, 0x22, 0x3A, 0x31, 0x7D })]
    [InlineData("value with a cut surrogate pair", new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x33, 0x64, 0x22, 0x7D })]
    [InlineData("key with a cut surrogate pair", new byte[] { 0x7B, 0x22, 0x5C, 0x75, 0x64, 0x63, 0x30, 0x30, 0x22, 0x3A, 0x31, 0x7D })]
    public void A_document_with_unreadable_text_is_a_failed_fetch_that_keeps_the_last_good_values(string what, byte[] bad)
    {
        int calls = 0;
        using var server = new LocalHttpServer(async ctx =>
        {
            byte[] body = Interlocked.Increment(ref calls) == 1 ? Encoding.UTF8.GetBytes(Json) : bad;
            // No status is set, so the answer goes out as 200 and only the body can make the fetch
            // fail.
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        var (host, client, responses) = Start(server.BaseUrl);
        FetchAndWait(host, client, responses);

        FetchAndWait(host, client, responses);

        Assert.False(responses[^1].Succeeded, what);
        Assert.StartsWith("The remote configuration is not readable", responses[^1].Error);
        Assert.Equal(3, client.GetInt("majData"));
        Assert.Equal("Bonjour\\nà tous", client.GetString("texte"));
    }

    [Fact]
    public void Without_an_address_the_fetch_fails_on_a_later_frame()
    {
        var (host, client, responses) = Start(null);
        client.Fetch();
        // The failure is not raised inside Fetch, so a caller may still subscribe after calling
        // it.
        Assert.Empty(responses);

        host.RunFrames(1);

        Assert.False(responses.Single().Succeeded);
        Assert.Equal("x", client.GetString("BandeauTexte1iOS", "x"));
    }
}
