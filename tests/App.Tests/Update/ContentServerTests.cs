/*
 * Runs the reference content server inside the test process and checks its answers over real HTTP,
 * from the content scripts and bundles to the admin switch and narration. Most requests are form
 * posts carrying a key in the auth field, with addresses built from the running server because its
 * port is chosen at start. One test goes through the app instead: the T2S component downloads a
 * clip, which is compared with the copy in the server's cache. The last test only parses options
 * and sends no request.
 */
using System.Collections;
using System.Net;
using App.Data;
using App.Narration;
using ContentServer;
using Engine.Audio;
using Engine.Headless;
using Engine.Scenes;

namespace App.Tests.Update;

public sealed class ContentServerTests : IDisposable
{
    private static readonly HttpClient Http = new();
    /// <summary>
    /// The order of these two fields matters: TestFolder resets the app settings to the built-in
    /// ones, and ContentServerHost then points them at its server. The other way round, the app
    /// would lose the server address.
    /// </summary>
    private readonly TestFolder folder = new();
    private readonly ContentServerHost server = new(configure: o => o.AdminKey = "admin-test");

    /// <summary>
    /// Released in reverse order of creation: the server stops before the folders and static state
    /// of the app are cleared.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Computed on each use, since the base address is known only once the server has started on a
    /// free port.
    /// </summary>
    private string Scripts => server.Server.BaseUrl + server.Options.ScriptsPath;

    private string Narration => server.Server.BaseUrl + "/t2s_" + AppSettings.NarrationDirectory + "/myT2S_polly_n.php";

    /// <summary>
    /// Pairs a script with the kind of key it expects. The data is static and cannot know the
    /// server address, so "narration" is a marker that the test swaps for the full address.
    /// </summary>
    public static TheoryData<string, string> Posts => new()
    {
        { "/questions_v3_b72KLUW8H.php", "content" },
        { "/not.php", "content" },
        { "/bundle_update/100/bundle_7pz58mwqrtgy.php", "content" },
        { "narration", "narration" },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public async Task Every_script_refuses_a_wrong_or_missing_key_and_an_oversized_body(string path, string keyKind)
    {
        string url = path == "narration" ? Narration : Scripts + path;
        string key = keyKind == "content" ? AppSettings.ContentServerKey : AppSettings.NarrationServerKey;
        string text = "Bonjour";
        // One form serves both kinds of script: version is for the content scripts, text, hash and
        // langue for narration. A null key is posted as an empty auth field.
        Dictionary<string, string> Form(string? auth) => new()
        {
            ["auth"] = auth ?? "",
            ["version"] = "9",
            ["text"] = text,
            ["hash"] = NarrationService.Hash(text),
            ["langue"] = "fr-FR",
        };

        // The accepted request comes first, so the refusals after it can only come from the
        // changed key and not from a malformed form.
        Assert.Equal(HttpStatusCode.OK, (await Http.PostAsync(url, new FormUrlEncodedContent(Form(key)))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Http.PostAsync(url, new FormUrlEncodedContent(Form("mauvaise clé")))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Http.PostAsync(url, new FormUrlEncodedContent(Form(null)))).StatusCode);
        // The key is right here, so the 413 is due to the size alone: 70,000 characters of text.
        var huge = Form(key);
        huge["text"] = new string('a', 70_000);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Http.PostAsync(url, new FormUrlEncodedContent(huge))).StatusCode);

        // The log names the script and the status, never the key.
        Assert.DoesNotContain(server.Lines, l => l.Contains(key, StringComparison.Ordinal) || l.Contains(AppSettings.ContentServerDirectory, StringComparison.Ordinal));
        // The spaces around 403 make it match a whole field of the log line rather than digits
        // inside another value.
        Assert.Contains(server.Lines, l => l.Contains(" 403 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The version posted is the one the client already has. From 9 the answer holds the three rows
    /// of the newer set and version 10; from 10 it still says version 10 but with no rows.
    /// </summary>
    [Fact]
    public async Task The_envelope_brings_the_rows_newer_than_the_version_posted_and_the_bundle_is_the_same_at_both_addresses()
    {
        async Task<System.Text.Json.JsonElement> Envelope(int version)
        {
            var answer = await Http.PostAsync(Scripts + "/questions_v3_b72KLUW8H.php", new FormUrlEncodedContent(new Dictionary<string, string> { ["auth"] = AppSettings.ContentServerKey, ["version"] = version.ToString(System.Globalization.CultureInfo.InvariantCulture) }));
            return System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync()).RootElement;
        }

        var fromNine = await Envelope(9);
        // Compares names in sequence, so a change in the order of the envelope's properties fails
        // the test as well.
        Assert.Equal(["valid_image", "version", "ledata"], fromNine.EnumerateObject().Select(p => p.Name));
        Assert.Equal(10, fromNine.GetProperty("version").GetInt32());
        Assert.Equal(["90001", "90002", "90003"], fromNine.GetProperty("ledata").EnumerateArray().Select(r => r[0].GetString()));
        var fromTen = await Envelope(10);
        Assert.Equal(10, fromTen.GetProperty("version").GetInt32());
        Assert.Equal(0, fromTen.GetProperty("ledata").GetArrayLength());

        // The address with the version number and the one without must give identical bytes, and
        // those bytes must load as a bundle.
        byte[] versioned = await Http.GetByteArrayAsync(Scripts + "/bundle_update/100/android/caces_server");
        byte[] plain = await Http.GetByteArrayAsync(Scripts + "/bundle_update/android/caces_server");
        Assert.Equal(versioned, plain);
        Assert.NotNull(Engine.Bundles.AssetBundle.FromBytes("caces_server", versioned));
    }

    /// <summary>
    /// Failures are switched by script name: "cours" governs the answers of not.php. The content
    /// key is refused with 403 and changes nothing, as the normal answer right after it shows.
    /// </summary>
    [Fact]
    public async Task The_admin_endpoint_switches_failures_with_its_own_key_only()
    {
        string url = Scripts + "/not.php";
        var form = new Dictionary<string, string> { ["auth"] = AppSettings.ContentServerKey, ["version"] = "1" };
        async Task<HttpStatusCode> Admin(string key, string mode) =>
            (await Http.PostAsync(server.Server.BaseUrl + "/admin/fail", new FormUrlEncodedContent(new Dictionary<string, string> { ["auth"] = key, ["mode"] = mode, ["script"] = "cours" }))).StatusCode;

        Assert.Equal(HttpStatusCode.Forbidden, await Admin(AppSettings.ContentServerKey, "http500"));
        Assert.Equal(HttpStatusCode.OK, (await Http.PostAsync(url, new FormUrlEncodedContent(form))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, await Admin("admin-test", "http500"));
        Assert.Equal(HttpStatusCode.InternalServerError, (await Http.PostAsync(url, new FormUrlEncodedContent(form))).StatusCode);
        // A new mode replaces the previous one: after "bad" the script answers with HTML instead
        // of the 500. An unknown mode gets a 400, and "none" brings the normal answers back.
        Assert.Equal(HttpStatusCode.OK, await Admin("admin-test", "bad"));
        Assert.StartsWith("<html>", await (await Http.PostAsync(url, new FormUrlEncodedContent(form))).Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.BadRequest, await Admin("admin-test", "explose"));
        Assert.Equal(HttpStatusCode.OK, await Admin("admin-test", "none"));
        Assert.Equal(HttpStatusCode.OK, (await Http.PostAsync(url, new FormUrlEncodedContent(form))).StatusCode);
    }

    [Fact]
    public void A_narration_round_trip_gives_a_clip_the_audio_layer_decodes_and_the_server_keeps_it()
    {
        Assert.True(SpeechSynthesizer.IsAvailable, "espeak-ng and lame (or ffmpeg) must be installed; .ci/run installs them");
        // The instance is static and may be left from another test; it is cleared so that the
        // component created by this scene becomes the one in use, and cleared again at the end.
        T2S.instance = null;
        var scenes = new SceneRegistry();
        scenes.Register("S", s => s.CreateObject("Narration").AddComponent<T2S>());
        var host = new HeadlessHost(scenes);
        host.Start("S");
        host.RunFrames(1);
        string text = "Le CACES R489 est valable cinq ans.";

        // The download is a task of the component and advances only as the host runs frames, so
        // the loop below drives it for up to 20 seconds. If it has not finished by then, the
        // missing clip makes the checks after the loop fail.
        var task = T2S.instance!.StartTask(T2S.instance.FnDownloadSound(text, 10, ""));
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!task.IsDone && DateTime.UtcNow < end)
        {
            host.RunFrames(1);
            Thread.Sleep(2);
        }

        // The app names its file after the MD5 of the text as written, while the server uses the
        // digest of the normalised text. The two names differ although the bytes must be equal.
        string file = Path.Combine(T2S.AudioFolder, Commun.Md5Sum(text) + ".mp3");
        var clip = AudioClip.LoadMp3(file);
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 1.0, 8.0);

        // The server spoke the normalised text and keeps the clip under its digest.
        string spoken = T2S.RegexatororT2S(text);
        // Makes sure that normalising really changes this sentence; otherwise the lookup below
        // would not show which text the server used for its digest.
        Assert.NotEqual(text, spoken);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(server.NarrationCache, NarrationService.Hash(spoken) + ".mp3")));
        T2S.instance = null;
    }

    /// <summary>
    /// The first two cases send a digest that does not belong to the text, one well formed and one
    /// shaped like a path. A null hash stands for the correct digest, so in the last two cases only
    /// the blank text or the language can cause the refusal.
    /// </summary>
    [Theory]
    [InlineData("Bonjour", "0123456789abcdef0123456789abcdef", "fr-FR", HttpStatusCode.BadRequest)]
    [InlineData("Bonjour", "../../etc/passwd", "fr-FR", HttpStatusCode.BadRequest)]
    [InlineData("   ", null, "fr-FR", HttpStatusCode.BadRequest)]
    [InlineData("Hello", null, "en-US", HttpStatusCode.BadRequest)]
    public async Task The_narration_script_refuses_a_digest_that_is_not_the_text_s_an_empty_text_and_other_languages(string text, string? hash, string language, HttpStatusCode status)
    {
        var answer = await Http.PostAsync(Narration, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["auth"] = AppSettings.NarrationServerKey,
            ["text"] = text,
            ["hash"] = hash ?? NarrationService.Hash(text),
            ["langue"] = language,
        }));

        Assert.Equal(status, answer.StatusCode);
        // A refused request must leave no file in the cache, so the checks come before anything is
        // stored.
        Assert.Empty(Directory.GetFiles(server.NarrationCache));
    }

    /// <summary>
    /// The content key is given both ways and the flag wins; the narration key has no flag, so the
    /// environment value is used.
    /// </summary>
    [Fact]
    public void Command_line_flags_win_over_the_environment()
    {
        var options = ServerOptions.Parse(["--content-key", "flag", "--fail", "stall:bundle"], new Hashtable { ["CACES_CONTENT_SERVER_KEY"] = "env", ["CACES_NARRATION_SERVER_KEY"] = "envN" });

        Assert.Equal(("flag", "envN"), (options.ContentKey, options.NarrationKey));
        // The --fail value is a mode and a script name joined by a colon. Scripts that are not
        // named keep None, and an unknown script name is rejected while parsing.
        Assert.Equal(FailureMode.Stall, options.Failures.For("bundle"));
        Assert.Equal(FailureMode.None, options.Failures.For("questions"));
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(["--fail", "http500:inconnu"], new Hashtable()));
    }
}
