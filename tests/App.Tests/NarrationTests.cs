/*
 * Checks how T2S turns the texts of a question or an explanation into mp3 clips and plays them. A
 * test plants clips with Cache or starts a local server with Serve, then passes a reading to Run,
 * which steps a headless host until the task ends. The first use of Narration, Quiz or Host builds
 * that host through EnsureHost, so the server has to be chosen before. RecordingDevice logs clips
 * instead of sounding them, and the asserts compare that log with the posts received and the files
 * in AudioFolder. T2S.instance, MutualData and the settings are static, so the constructor sets
 * them afresh for a test.
 */
using System.Collections;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using App.Courses;
using App.Data;
using App.Narration;
using Engine.Audio;
using Engine.Bundles;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;
using static App.Tests.NarrationServer;
using static Tests.Shared.TestFiles;

namespace App.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they share
/// static fields, the settings and, in one test, the PATH of the whole process.
/// </summary>
[Collection("Narration")]
public sealed class NarrationTests : IDisposable
{
    /// <summary>
    /// Simulated seconds per frame. The host's clock advances by this much whatever the real time
    /// spent, and the timing asserts use it as their tolerance.
    /// </summary>
    private const float FrameTime = 0.01f;
    private static readonly byte[] ShortClip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.5s-mono.mp3"));
    private static readonly byte[] LongClip = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-1.2s-stereo.mp3"));
    private readonly TestFolder folder = new();
    private readonly List<IDisposable> toDispose = [];
    private readonly RecordingDevice device = new();
    /// <summary>
    /// Stays null until EnsureHost runs; Serve relies on that to check that no host started with an
    /// earlier server setting.
    /// </summary>
    private HeadlessHost? host;
    private Driver? driver;

    public NarrationTests()
    {
        T2S.instance = null;
        AssetBundleInstance.instance = null;
        // Matches the 7 that most tests pass to ReadQuestion. A reading plays its clips only while
        // this index still equals the one it was given.
        MutualData.currentRowIndexQCM = 7;
        UseServerAt("");
    }

    private static string AudioFolder => Path.Combine(PlatformPaths.PersistentDataPath, "audio");

    /// <summary>The live narration; the host starts on first use, after the test chose its server.</summary>
    private T2S Narration
    {
        get
        {
            EnsureHost();
            return T2S.instance!;
        }
    }

    private Driver Quiz
    {
        get
        {
            EnsureHost();
            return driver!;
        }
    }

    private HeadlessHost Host
    {
        get
        {
            EnsureHost();
            return host!;
        }
    }

    public void Dispose()
    {
        foreach (var d in toDispose)
        {
            d.Dispose();
        }

        // These fields outlive the test object, so a narration, a speech override or a bundle set
        // left here would leak into the next test.
        T2S.instance = null;
        T2S.UseLocalSpeech(null);
        AssetBundleInstance.instance = null;
        folder.Dispose();
    }

    /// <summary>
    /// The letter comes from the slot, not from how many answers were read: in the second case slot
    /// 1 is "null", yet "B" in slot 2 is still followed by "réponse B.". Slot 3 holds a second
    /// question in the third case and gets no letter, so slots 4 and 5 carry C and D. Null, empty
    /// and "null" slots are skipped together with their letter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "La CMU d'un chariot ?", "1000 kg", "Un EPI<br>adapté", "null", "", null }, new[] { "La CMU d'un chariot ?", "1000 kg", "réponse A.", "Un EPI<br>adapté", "réponse B." })]
    [InlineData(new[] { "Q1", "null", "B", null, "C", "null" }, new[] { "Q1", "B", "réponse B.", "C", "réponse C." })]
    [InlineData(new[] { "Q1", "A", "B", "Et le CACES ?", "C", "D" }, new[] { "Q1", "A", "réponse A.", "B", "réponse B.", "Et le CACES ?", "C", "réponse C.", "D", "réponse D." })]
    public void A_question_is_downloaded_in_full_then_read_clip_after_clip_in_slot_order(string?[] slots, string[] read)
    {
        using var server = Serve(_ => new Reply(200, ShortClip));

        Run(Narration.ReadQuestion(slots, 7));

        var posts = server.Posts;
        // The server gets the text rewritten for speech, in reading order, while the file names
        // further down use the text before rewriting.
        Assert.Equal(read.Select(T2S.RegexatororT2S), server.Texts);
        foreach (var (path, fields) in posts)
        {
            Assert.Equal("/t2s_9kTq7WmE/myT2S_polly_n.php", path);
            Assert.Equal(["auth", "text", "hash", "langue"], fields.Select(f => f.Key));
            Assert.Equal("Hp4tWq9zLm2xBc7Ny", fields[0].Value);
            // The hash field is computed over the rewritten text that is sent, so it can differ
            // from the hash in the clip's file name.
            Assert.Equal(Md5(fields[1].Value), fields[2].Value);
            Assert.Equal("fr-FR", fields[3].Value);
        }

        // Files carry the identifier of the text as the app holds it, before it is rewritten for speech.
        Assert.Equal(read.Select(t => Md5(t) + ".mp3").Distinct().Order(), Directory.GetFiles(AudioFolder).Select(Path.GetFileName).Order());
        Assert.Equal(read.Select(t => Md5(t) + ".mp3"), device.Played.Select(p => p.Clip));
        // PostsSoFar is taken when a clip starts. Its being the full count even for the first clip
        // proves that playback waited for the whole set of downloads.
        Assert.All(device.Played, p => Assert.Equal(read.Length, p.PostsSoFar));
    }

    /// <summary>
    /// The third case answers 200 but cuts the body at 1000 bytes, so a good status alone must not
    /// be enough to keep a file. The label "réponse A." is still asked for and read although its
    /// answer failed.
    /// </summary>
    [Theory]
    [InlineData(404, null)]
    [InlineData(500, null)]
    [InlineData(200, 1000)]
    public void A_refused_or_broken_download_writes_nothing_and_the_reading_goes_on(int status, int? cutAfter)
    {
        using var server = Serve(text => text == "1000 kg" ? new Reply(status, LongClip, 0, cutAfter) : new Reply(200, ShortClip));

        Run(Narration.ReadQuestion(["Question", "1000 kg", "", "null", null, null], 7));

        Assert.Equal(["Question", "1000 kg", "réponse A."], server.Texts);
        Assert.Equal([Md5("Question") + ".mp3", Md5("réponse A.") + ".mp3"], device.Played.Select(p => p.Clip));
        Assert.Equal(2, Directory.GetFiles(AudioFolder).Length);
    }

    [Fact]
    public void A_download_is_abandoned_after_two_seconds()
    {
        using var server = Serve(text => new Reply(200, ShortClip, text == "1000 kg" ? 6000 : 0));
        // Real time is measured because the limit applies to a real network answer, not to the
        // simulated clock.
        var clock = Stopwatch.StartNew();

        // RunUntil sleeps at least 1 ms per frame, so 3000 frames leave about 3 s or more; the
        // default 2000 could run out right at the two-second limit.
        Run(Narration.ReadQuestion(["Question", "1000 kg", null, null, null, null], 7), maxFrames: 3000);

        // The upper bound stays under the 6 s the server waits, which shows that the reading gave
        // up rather than received the late answer.
        Assert.InRange(clock.Elapsed.TotalSeconds, 1.9, 5);
        Assert.False(File.Exists(Path.Combine(AudioFolder, Md5("1000 kg") + ".mp3")));
        Assert.Equal([Md5("Question") + ".mp3", Md5("réponse A.") + ".mp3"], device.Played.Select(p => p.Clip));
    }

    [Fact]
    public void A_question_left_while_its_clips_download_plays_nothing()
    {
        using var server = Serve(_ => new Reply(200, ShortClip, 50));
        var reading = Quiz.StartTask(Narration.ReadQuestion(["Question", "A", "B", null, null, null], 7));
        RunUntil(() => server.Posts.Count > 0, 2000);

        // Changed once a first post has arrived, so the reading is caught in its download phase
        // with row 7 no longer shown.
        MutualData.currentRowIndexQCM = 8;
        RunUntil(() => reading.IsDone, 3000);

        // "Question", "A", "réponse A.", "B" and "réponse B." make five. The downloads finish and
        // stay in the folder for later; only the playing is dropped.
        Assert.Equal(5, server.Posts.Count);
        Assert.Equal(5, Directory.GetFiles(AudioFolder).Length);
        Assert.Empty(device.Played);
    }

    [Fact]
    public void Each_clip_follows_the_previous_one_after_its_length_and_a_short_pause()
    {
        // With the three clips already in the folder nothing has to be fetched, so the gaps
        // between starts come from playback alone.
        Cache("Question", LongClip);
        Cache("1000 kg", ShortClip);
        Cache("réponse A.", LongClip);
        // Lengths are taken from the decoded clips, since the duration in a fixture's name need
        // not be exact.
        var longLength = AudioClip.DecodeMp3("long", LongClip)!.Length;
        var shortLength = AudioClip.DecodeMp3("short", ShortClip)!.Length;

        Run(Narration.ReadQuestion(["Question", "1000 kg", null, null, null, null], 7));

        var starts = device.Played.Select(p => p.Time).ToList();
        Assert.Equal(3, starts.Count);
        // The pause ends on the first frame past it; the reading resumes on the frame after.
        Assert.InRange(starts[1] - starts[0], longLength + 0.15, longLength + 0.15 + (2 * FrameTime) + 1e-6);
        Assert.InRange(starts[2] - starts[1], shortLength + 0.15, shortLength + 0.15 + (2 * FrameTime) + 1e-6);
        Assert.False(Narration.audioSource!.IsPlaying);
    }

    [Fact]
    public void Clips_come_from_the_bundles_first_then_the_data_folder_then_the_shipped_data()
    {
        // A post would get an error here, and the test also requires that none is sent: clips
        // found locally must not reach the network.
        using var server = Serve(_ => new Reply(500, []));
        var local = AssetBundle.FromBytes("caces_local", Zip((Md5("Question") + ".mp3", ShortClip)));
        var remote = AssetBundle.FromBytes("remote", Zip((Md5("1000 kg") + ".mp3", ShortClip)));
        toDispose.Add(local);
        toDispose.Add(remote);
        AssetBundleInstance.instance = new AssetBundleResources { local_ab = local, remote_ab = remote };
        // Puts a longer clip of the same name in the data folder. Hearing the short one for
        // "Question" then proves that the bundle was looked at first.
        Cache("Question", LongClip);
        string shipped = Path.Combine(PlatformPaths.StreamingAssetsPath, "audio", Md5("réponse A.") + ".mp3");
        Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
        File.WriteAllBytes(shipped, LongClip);

        Run(Narration.ReadQuestion(["Question", "1000 kg", null, null, null, null], 7));

        Assert.Empty(server.Posts);
        var shortFrames = AudioClip.DecodeMp3("s", ShortClip)!.FrameCount;
        var longFrames = AudioClip.DecodeMp3("l", LongClip)!.FrameCount;
        // Frame counts tell the sources apart: short from the local bundle, short from the remote
        // bundle, long from the shipped folder.
        Assert.Equal([shortFrames, shortFrames, longFrames], device.Played.Select(p => p.Frames));
    }

    [Theory]
    [InlineData("an HTML page")]
    [InlineData("an empty body")]
    [InlineData("a redirect without a place")]
    [InlineData("an answer past the cap")]
    [InlineData("a clip cut short")]
    public void An_answer_that_is_no_whole_mp3_is_not_kept_and_the_reading_goes_on(string answer)
    {
        // The case past the cap repeats the clip one time more than fits. With a cap of 100 and a
        // clip of 30 bytes, 100 / 30 + 1 gives 4 copies, or 120 bytes; integer division makes the
        // result exceed the cap for any clip length.
        var reply = answer switch
        {
            "an HTML page" => new Reply(200, Encoding.UTF8.GetBytes("<html>quota dépassé</html>")),
            "an empty body" => new Reply(200, []),
            "a redirect without a place" => new Reply(302, []),
            "an answer past the cap" => new Reply(200, [.. Enumerable.Repeat(LongClip, (T2S.MaxClipBytes / LongClip.Length) + 1).SelectMany(b => b)]),
            _ => new Reply(200, LongClip, 0, LongClip.Length / 2),
        };
        using var server = Serve(text => text == "1000 kg" ? reply : new Reply(200, ShortClip));
        using var capture = Log.Capture();

        Run(Narration.ReadQuestion(["Question", "1000 kg", null, null, null, null], 7));

        Assert.False(File.Exists(Path.Combine(AudioFolder, Md5("1000 kg") + ".mp3")));
        // The log line has to contain the hash, so that a rejected answer can be traced to its
        // clip.
        Assert.Contains(capture.Lines, l => l.Contains(Md5("1000 kg"), StringComparison.Ordinal));
        Assert.Equal([Md5("Question") + ".mp3", Md5("réponse A.") + ".mp3"], device.Played.Select(p => p.Clip));
    }

    [Fact]
    public void A_damaged_clip_of_the_cache_is_removed_when_it_fails_to_play_and_fetched_again_next_time()
    {
        using var server = Serve(_ => new Reply(200, ShortClip));
        // Planted under the right name but not an mp3, so the fault shows only when the clip is
        // decoded for playing.
        Cache("Question", Encoding.UTF8.GetBytes("<html>an old bad answer</html>"));

        Run(Narration.ReadQuestion(["Question", null, null, null, null, null], 7));

        // The file's presence was enough to skip the download, so this first reading is silent.
        // Removing the file is what lets the second reading fetch it again.
        Assert.Empty(server.Texts);
        Assert.Empty(device.Played);
        Assert.False(File.Exists(Path.Combine(AudioFolder, Md5("Question") + ".mp3")));

        Run(Narration.ReadQuestion(["Question", null, null, null, null, null], 7));

        Assert.Equal(["Question"], server.Texts);
        Assert.Equal(ShortClip, File.ReadAllBytes(Path.Combine(AudioFolder, Md5("Question") + ".mp3")));
        Assert.Equal([Md5("Question") + ".mp3"], device.Played.Select(p => p.Clip));
    }

    [Fact]
    public void A_clip_that_cannot_be_written_is_reported_and_the_other_clips_are_read()
    {
        using var server = Serve(_ => new Reply(200, ShortClip));
        var reports = new List<string>();
        // A named local function, so that the very same handler can be taken off the static event
        // in the finally block.
        void Record(string what, Exception error) => reports.Add(what);
        Engine.Storage.WriteFailures.Failed += Record;

        // A folder where the clip should go: its rename fails as a full or refused disk would.
        string blocked = Path.Combine(AudioFolder, Md5("1000 kg") + ".mp3");
        Directory.CreateDirectory(blocked);
        try
        {
            Run(Narration.ReadQuestion(["Question", "1000 kg", null, null, null, null], 7));
        }
        finally
        {
            Engine.Storage.WriteFailures.Failed -= Record;
        }

        // The failure is reported once, with the final path of the clip rather than that of a
        // temporary file.
        Assert.Equal([blocked], reports);
        Assert.Equal([Md5("Question") + ".mp3", Md5("réponse A.") + ".mp3"], device.Played.Select(p => p.Clip));
        Assert.Empty(Directory.GetFiles(AudioFolder, "*.tmp"));
    }

    [Fact]
    public void An_explanation_is_read_and_a_null_one_ends_after_a_frame()
    {
        using var server = Serve(_ => new Reply(200, ShortClip));

        // The text "null" counts as no explanation. The task still takes one frame, so Run returns
        // 1 and not 0.
        int frames = Run(Narration.ReadExplic("null", 7));
        Assert.Equal(1, frames);
        // The explanation plays whatever question is shown.
        MutualData.currentRowIndexQCM = 9;
        Run(Narration.ReadExplic("Le port des EPI est obligatoire.", 7));

        // The sent text has "EPI" spelled out as "E.P.I.", while the file keeps the hash of the
        // text as given.
        Assert.Equal(["Le port des E.P.I. est obligatoire."], server.Texts);
        Assert.Equal([Md5("Le port des EPI est obligatoire.") + ".mp3"], device.Played.Select(p => p.Clip));
    }

    [Fact]
    public void A_new_reading_cuts_the_clip_in_progress()
    {
        Cache("Question", LongClip);
        Cache("Autre", ShortClip);
        var first = Quiz.StartTask(Narration.ReadQuestion(["Question", null, null, null, null, null], 7));
        // Ten frames are 0.1 s of simulated time, enough for the clip to start and too short for
        // it to end.
        Host.RunFrames(10);
        var cut = Narration.currentClipTask!;
        Assert.True(Narration.audioSource!.IsPlaying);

        // Cancels the reading task only. The clip runs in its own task, held by currentClipTask,
        // and it is the next reading that has to cut it.
        first.Cancel();
        Run(Narration.ReadExplic("Autre", 7));

        Assert.True(cut.IsCancelled);
        Assert.Equal([Md5("Question") + ".mp3", Md5("Autre") + ".mp3"], device.Played.Select(p => p.Clip));
        Assert.Equal(1, device.Played[0].StoppedAt);
    }

    [Fact]
    public void The_narration_survives_scene_loads_and_a_second_one_removes_itself()
    {
        var live = Narration;
        // Nothing in this test calls Cache, so the folder must come from the narration's own
        // start.
        Assert.True(Directory.Exists(AudioFolder));

        Host.Game.LoadScene("Quiz");
        Host.RunFrames(2);

        Assert.Same(live, T2S.instance);
        Assert.False(live.IsDestroyed);
        Assert.NotNull(live.audioSource);
        Assert.False(live.audioSource.IsDestroyed);
        var objects = Host.Game.AllObjects().Where(o => o.Name == "Narration").ToList();
        // The reload builds a second "Narration" object next to the surviving one. Its T2S
        // component removes itself but the object stays, hence two objects and one component.
        Assert.Equal(2, objects.Count);
        Assert.Single(objects, o => o.GetComponent<T2S>() != null);
    }

    /// <summary>
    /// Lowercase hexadecimal MD5 of the UTF-8 bytes. It has to match the naming used by T2S, or
    /// planted clips would not be found.
    /// </summary>
    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    private static void Cache(string text, byte[] clip)
    {
        // A test may call this before the host exists, so the folder cannot be assumed to be
        // there.
        Directory.CreateDirectory(AudioFolder);
        File.WriteAllBytes(Path.Combine(AudioFolder, Md5(text) + ".mp3"), clip);
    }

    [Fact]
    public void Without_a_narration_server_nor_speech_program_a_reading_asks_nothing_and_warns_once()
    {
        UseServerAt("");
        // Rules out local speech even on a machine where the programs are installed; Dispose sets
        // it back to null.
        T2S.UseLocalSpeech(false);
        using var log = Engine.Platform.Log.Capture();

        Run(Narration.ReadQuestion(["Question sans serveur ?", "Oui", "Non", "", "", ""], 0));
        Run(Narration.ReadExplic("Une explication.", 0));

        // Two readings run and both lack a source of clips, yet a single line mentions it.
        Assert.Single(log.Lines, l => l.Contains("narration server", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(T2S.AudioFolder));
    }

    [Fact]
    public void Without_a_narration_server_the_clips_are_made_here_under_the_names_a_download_would_use_without_stalling_frames()
    {
        Assert.True(SpeechSynthesizer.IsAvailable, "espeak-ng and lame (or ffmpeg) must be installed; .ci/run installs them");
        if (OperatingSystem.IsWindows())
        {
            // The slow speaker below is a shell script.
            return;
        }

        UseServerAt("");
        T2S.UseLocalSpeech(null);

        // A speaker that takes 0.6 s a clip, found first on the path: a frame that waited for it
        // would last that long, far beyond what a frame takes even on a loaded machine.
        string slowSpeaker = Path.Combine(folder.Root, "bin");
        Directory.CreateDirectory(slowSpeaker);
        string script = Path.Combine(slowSpeaker, "espeak-ng");
        // FindProgram is called while PATH is still unchanged, so the script hands over to the
        // real program. Looked up after the change, it could find this script and make it start
        // itself again.
        File.WriteAllText(script, $"#!/bin/sh\nsleep 0.6\nexec '{Engine.Video.VideoPlayer.FindProgram("espeak-ng")}' \"$@\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string path = Environment.GetEnvironmentVariable("PATH") ?? "";
        Environment.SetEnvironmentVariable("PATH", slowSpeaker + Path.PathSeparator + path);
        double longestFrame = 0;
        try
        {
            string[] slots = ["Le port des EPI est-il obligatoire ?", "Oui", "Non", "", "", ""];
            var reading = Quiz.StartTask(Narration.ReadQuestion(slots, 7));
            // Frames are stepped by hand instead of through Run, so that the time of a single one
            // can be measured. The Thread.Sleep comes after the measurement and does not count in
            // it.
            for (int frame = 0; !reading.IsDone; frame++)
            {
                Assert.True(frame < 5000, "the reading did not end");
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Host.RunFrames(1);
                longestFrame = Math.Max(longestFrame, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Thread.Sleep(5);
            }

            string[] read = [slots[0], "Oui", "réponse A.", "Non", "réponse B."];
            Assert.Equal(read.Select(t => Md5(t) + ".mp3"), device.Played.Select(p => p.Clip));
            foreach (string text in read)
            {
                var clip = AudioClip.LoadMp3(Path.Combine(AudioFolder, Md5(text) + ".mp3"));
                Assert.NotNull(clip);
                // Loose bounds: synthesized speech varies with the installed voice, so only a
                // plausible length in seconds is required.
                Assert.InRange(clip!.Length, 0.3, 8);
            }
        }
        finally
        {
            // The variable belongs to the whole process and must be put back even when an assert
            // fails.
            Environment.SetEnvironmentVariable("PATH", path);
        }

        // The speech programs run off the frame thread: frames go on while they work.
        Assert.True(longestFrame < 400, $"a frame lasted {longestFrame:0} ms while clips were made");
    }

    /// <summary>
    /// Replaces the settings with a single override for the server address. An empty address means
    /// no server, in which case clips come from local speech or not at all.
    /// </summary>
    private static void UseServerAt(string baseUrl) =>
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("narrationServerUrl")] = baseUrl });

    private NarrationServer Serve(Func<string, Reply> answer)
    {
        // The scene's objects are built with the host, so a server chosen afterwards would come
        // too late. The caller disposes the returned server.
        Assert.Null(host);
        var server = new NarrationServer(answer);
        UseServerAt(server.BaseUrl);
        device.PostCount = () => server.Posts.Count;
        return server;
    }

    /// <summary>Runs a reading task to its end; returns the frames it took.</summary>
    private int Run(IEnumerator reading, int maxFrames = 2000)
    {
        var task = Quiz.StartTask(reading);
        return RunUntil(() => task.IsDone, maxFrames);
    }

    /// <summary>Steps frames, giving the local server a moment between them, until the condition holds.</summary>
    private int RunUntil(Func<bool> condition, int maxFrames)
    {
        // The condition is tested before a frame is stepped: one that already holds returns 0, and
        // one that becomes true in the first frame returns 1.
        for (int frames = 0; frames <= maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }

            Host.RunFrames(1);
            // The simulated clock needs no real time, but the server and the downloads do; without
            // this pause the frame limit could pass before an answer arrives.
            Thread.Sleep(1);
        }

        throw new TimeoutException($"Still waiting after {maxFrames} frames.");
    }

    private void EnsureHost()
    {
        if (host != null)
        {
            return;
        }

        var scenes = new SceneRegistry();
        // Runs again on a scene load, which is how the survival test gets its second narration.
        // The driver field then points to the newest Driver.
        scenes.Register("Quiz", s =>
        {
            var narration = s.CreateObject("Narration");
            narration.AddComponent<AudioOutput>();
            narration.AddComponent<T2S>();
            driver = s.CreateObject("Quiz").AddComponent<Driver>();
        });
        host = new HeadlessHost(scenes, frameTime: FrameTime);
        device.Clock = host.Game.Clock;
        // The clock and the device are in place before Start, because Play reads the clock and a
        // component may ask for the device as soon as it starts.
        host.Game.SetService<IAudioDevice>(device);
        host.Start("Quiz");
        // One frame lets the components start, so that T2S.instance is set when Narration returns
        // it.
        host.RunFrames(1);
    }

    /// <summary>
    /// Empty on purpose: it gives the tests a component that belongs to the scene and can run tasks
    /// through StartTask.
    /// </summary>
    private sealed class Driver : SceneComponent
    {
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public FrameClock? Clock { get; set; }

        public Func<int> PostCount { get; set; } = () => 0;

        public List<Heard> Played { get; } = [];

        public IAudioVoice Play(AudioClip clip, float volume)
        {
            var play = new Heard(clip.Name, clip.FrameCount, Clock!.Time, PostCount());
            Played.Add(play);
            // The voice keeps an index into Played. Entries are only appended, so the index goes
            // on pointing to the same clip.
            return new Voice(this, Played.Count - 1);
        }

        public sealed record Heard(string Clip, int Frames, double Time, int PostsSoFar)
        {
            /// <summary>
            /// Counts the calls to Stop, despite its name; it holds no time. A value of 1 means the
            /// clip was stopped exactly once.
            /// </summary>
            public int StoppedAt { get; set; }
        }

        private sealed class Voice(RecordingDevice device, int index) : IAudioVoice
        {
            public void Stop() => device.Played[index].StoppedAt++;

            public void SetVolume(float volume)
            {
            }
        }
    }
}
