using System.Collections;
using App.Courses;
using App.Data;
using Engine.Audio;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Tasks;

namespace App.Narration;

/// <summary>
/// The narration: rewrites texts so that the speech server reads them well, fetches and
/// caches their clips, and reads questions and explanations aloud on its audio output.
/// One instance lives across scene loads; a second one removes itself.
/// </summary>
public sealed class T2S : SceneComponent
{
    /// <summary>
    /// Substitutions applied in insertion order: later pairs see the output of earlier ones
    /// ("CACES" becomes "CACESSE", in which "CE" is then spelled out).
    /// </summary>
    public static readonly OrderedDictionary<string, string> listForRegaxator = [];

    /// <summary>Labels narrated after the answers of the six question slots.</summary>
    private static readonly string[] AnswerLabels = ["", "réponse A.", "réponse B.", "", "réponse C.", "réponse D."];

    /// <summary>Pause after every clip, in seconds.</summary>
    private const float GapAfterClip = 0.15f;

    /// <summary>Time-out of the downloads made for a reading, in seconds.</summary>
    private const int ReadingTimeout = 2;

    /// <summary>The largest narration answer kept: a spoken question or explanation is a few tens of KB.</summary>
    public const int MaxClipBytes = 2 * 1024 * 1024;

    /// <summary>The live narration component; none until one has started.</summary>
    public static T2S? instance;

    /// <summary>The output the clips play on.</summary>
    public AudioOutput? audioSource;

    /// <summary>The clip playback started last, finished or not.</summary>
    public TaskHandle? currentClipTask;

    /// <summary>Whether the quiz said once that nothing can read aloud.</summary>
    public static bool unavailableNoticeShown;

    private static bool? localSpeech;

    private bool warnedNoServer;

    /// <summary>The narration endpoint: the server's base address and the fixed path.</summary>
    public string url = AppSettings.NarrationServerUrl.TrimEnd('/') + "/t2s_" + AppSettings.NarrationDirectory + "/myT2S_polly_n.php";

    /// <summary>Whether clips can be made here, without a narration server (espeak-ng and an mp3 encoder are installed).</summary>
    public static bool LocalSpeech => localSpeech ??= SpeechSynthesizer.IsAvailable;

    /// <summary>Takes <paramref name="available"/> for the presence of the speech programs; none looks again (tests).</summary>
    internal static void UseLocalSpeech(bool? available) => localSpeech = available;

    /// <summary>Whether new clips can be had at all: from the narration server, or made here.</summary>
    public static bool CanSpeak => AppSettings.NarrationServerUrl.Length > 0 || LocalSpeech;

    /// <summary>Folder of the downloaded clips in the writable data folder.</summary>
    public static string AudioFolder => Path.Combine(PlatformPaths.PersistentDataPath, "audio");

    /// <summary>Fills the substitution list once; does nothing when it is already filled.</summary>
    public static void InitateRegexatorList()
    {
        if (listForRegaxator.Count > 0)
        {
            return;
        }

        listForRegaxator.Add("<br>", ",");
        listForRegaxator.Add("<b>", "");
        listForRegaxator.Add("</b>", "");
        listForRegaxator.Add("(s)", " ");
        listForRegaxator.Add("\u2264", "inférieur ou égal à");
        listForRegaxator.Add("\u2265", "supérieur ou égal à");
        listForRegaxator.Add("\u2212", " moins ");
        listForRegaxator.Add("distinguable", "distingable");
        listForRegaxator.Add("CARSAT", "CARSATTE");
        listForRegaxator.Add("1A", "1-A.");
        listForRegaxator.Add("1B", "1-B.");
        listForRegaxator.Add("2A", "2-A.");
        listForRegaxator.Add("2B", "2-B.");
        listForRegaxator.Add("3A", "3-A.");
        listForRegaxator.Add("3B", "3-B.");
        listForRegaxator.Add("EPI", "E.P.I.");
        listForRegaxator.Add("CACES", "CACESSE");
        listForRegaxator.Add("PEMP", "P.E.M.P.");
        listForRegaxator.Add("AIPR", "A.I.P.R.");
        listForRegaxator.Add("(Touchez l'image pour l'agrandir)", "");
        // The desktop wording of the same hint, with the typographic apostrophes of the content.
        listForRegaxator.Add("(Cliquez sur l\u2019image pour l\u2019agrandir)", "");
        listForRegaxator.Add("CE", "C.E.");
    }

    /// <summary>
    /// The text as the speech server should read it: every pattern of the list replaced, in
    /// list order, as plain case-sensitive text, left to right without overlap.
    /// </summary>
    public static string RegexatororT2S(string stringToRegex)
    {
        ArgumentNullException.ThrowIfNull(stringToRegex);
        string text = stringToRegex;
        foreach (var (pattern, replacement) in listForRegaxator)
        {
            text = text.Replace(pattern, replacement, StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>Creates the folder of downloaded clips when it is missing.</summary>
    public static void CreateAudioFolderIfNeeded() => Directory.CreateDirectory(AudioFolder);

    /// <summary>Whether the clip of cache identifier <paramref name="hash"/> is available without a download.</summary>
    public static bool CheckSoundFileLocal(string hash)
    {
        string name = hash + ".mp3";
        var registry = AssetBundleInstance.instance;
        foreach (var bundle in new[] { registry?.server_ab, registry?.remote_ab, registry?.local_ab })
        {
            if (bundle is { IsLoaded: true } && bundle.Contains(name))
            {
                return true;
            }
        }

        return File.Exists(Path.Combine(AudioFolder, name))
            || File.Exists(Path.Combine(PlatformPaths.StreamingAssetsPath, "audio", name));
    }

    /// <summary>
    /// Asks the narration server for the clip of <paramref name="text"/> and stores it under
    /// the identifier of the text as given. <paramref name="timeout"/> is in seconds;
    /// <paramref name="subFolder"/> ("" or a name ending with "/") goes between "audio/" and
    /// the file name.
    /// </summary>
    public IEnumerator FnDownloadSound(string text, int timeout, string subFolder)
    {
        if (AppSettings.NarrationServerUrl.Length == 0 && LocalSpeech)
        {
            yield return SpeakHere(text, timeout, subFolder);
            yield break;
        }

        if (AppSettings.NarrationServerUrl.Length == 0)
        {
            // No narration server and no speech program: nothing to ask, the reading goes on without the clip.
            if (!warnedNoServer)
            {
                Log.Warning("No narration server address is set (setting narrationServerUrl) and espeak-ng is not installed: questions are not read aloud.");
                warnedNoServer = true;
            }

            yield return null;
            yield break;
        }

        string hash = Commun.Md5Sum(text);
        string spoken = RegexatororT2S(text);
        var request = WebRequest.Post(url,
        [
            new("auth", AppSettings.NarrationServerKey),
            new("text", spoken),
            new("hash", Commun.Md5Sum(spoken)),
            new("langue", "fr-FR"),
        ]);
        request.TimeoutSeconds = timeout;
        request.MaxBytes = MaxClipBytes;
        yield return request.Send();

        if (request.Result == WebRequestResult.Success)
        {
            StoreClip(Path.Combine(AudioFolder, subFolder, hash + ".mp3"), hash, request.Bytes);
        }
        else
        {
            Log.Warning($"Narration of clip {hash} not downloaded: {request.Error}");
        }

        request.Dispose();
        yield return null;
    }

    /// <summary>
    /// Makes the clip of <paramref name="text"/> with the installed speech programs, into the
    /// same cache file a download would fill. The programs run on the thread pool; the task
    /// waits for them at most <paramref name="timeout"/> seconds of frames, and a clip that
    /// comes later is found by the next reading.
    /// </summary>
    public IEnumerator SpeakHere(string text, int timeout, string subFolder)
    {
        string hash = Commun.Md5Sum(text);
        string spoken = RegexatororT2S(text);
        string path = Path.Combine(AudioFolder, subFolder, hash + ".mp3");
        var job = Task.Run(() => SpeechSynthesizer.SynthesizeToFile(spoken, "fr-fr", path));
        _ = job.ContinueWith(t => Log.Warning($"Narration of clip {hash} not made: {t.Exception?.InnerException?.Message}"), TaskContinuationOptions.OnlyOnFaulted);
        double until = Clock.Time + timeout;
        while (!job.IsCompleted && Clock.Time < until)
        {
            yield return null;
        }

        yield return null;
    }

    /// <summary>
    /// Reads a question: the six slots (question, answer A, answer B, second question text,
    /// answer C, answer D) and the labels of the answers. Every missing clip is downloaded
    /// first; then each clip plays only while <see cref="MutualData.currentRowIndexQCM"/> is
    /// still <paramref name="index"/>. The caller runs the returned task.
    /// </summary>
    public IEnumerator ReadQuestion(string?[] qEtR, int index)
    {
        ArgumentNullException.ThrowIfNull(qEtR);
        StopAllAudio();
        currentClipTask?.Cancel();

        var texts = new List<string>();
        var hashes = new List<string>();
        for (int slot = 0; slot < AnswerLabels.Length; slot++)
        {
            string? text = slot < qEtR.Length ? qEtR[slot] : null;
            if (!HasText(text))
            {
                continue;
            }

            texts.Add(text!);
            hashes.Add(Commun.Md5Sum(text!));
            if (AnswerLabels[slot].Length > 0)
            {
                texts.Add(AnswerLabels[slot]);
                hashes.Add(Commun.Md5Sum(AnswerLabels[slot]));
            }
        }

        for (int i = 0; i < texts.Count; i++)
        {
            if (!CheckSoundFileLocal(hashes[i]))
            {
                yield return FnDownloadSound(texts[i], ReadingTimeout, "");
            }
        }

        foreach (string hash in hashes)
        {
            if (MutualData.currentRowIndexQCM == index)
            {
                currentClipTask = StartTask(LoadandPlayAudioClip(hash, 0));
                yield return currentClipTask;
            }
        }

        yield return null;
    }

    /// <summary>Reads an explanation; <paramref name="index"/> is not used. The caller runs the returned task.</summary>
    public IEnumerator ReadExplic(string? explic, int index)
    {
        StopAllAudio();
        currentClipTask?.Cancel();
        if (!HasText(explic))
        {
            yield return null;
            yield break;
        }

        string hash = Commun.Md5Sum(explic!);
        if (!CheckSoundFileLocal(hash))
        {
            yield return FnDownloadSound(explic!, ReadingTimeout, "");
        }

        currentClipTask = StartTask(LoadandPlayAudioClip(hash, 0));
        yield return currentClipTask;
        yield return null;
    }

    /// <summary>
    /// Plays the clip of cache identifier <paramref name="hash"/> (from a bundle, else the
    /// downloaded file, else the shipped one) and ends after its length and a short pause;
    /// ends at once when there is no playable clip. <paramref name="source"/> is not used.
    /// </summary>
    public IEnumerator LoadandPlayAudioClip(string hash, int source)
    {
        StopAllAudio();
        string name = hash + ".mp3";
        var clip = Media.GetAudioClip(name, "");
        if (clip == null)
        {
            StopAllAudio();
            string path = Path.Combine(AudioFolder, name);
            if (!File.Exists(path))
            {
                path = Path.Combine(PlatformPaths.StreamingAssetsPath, "audio", name);
            }

            if (File.Exists(path))
            {
                // Read here rather than by a file request on the thread pool: a clip is a few KB, and
                // the reading then keeps exact time on the frame clock. A stored answer that is no mp3
                // gives no clip (with a warning) and is skipped instead of ending the reading.
                clip = AudioClip.LoadMp3(path);
                if (clip == null && path.StartsWith(AudioFolder, StringComparison.Ordinal))
                {
                    // A damaged clip of the cache would be trusted forever: removed, it is fetched again at the next reading.
                    TryDelete(path);
                }
            }
        }

        if (clip == null)
        {
            yield break;
        }

        var output = audioSource!;
        output.Clip = clip;
        output.Play();
        yield return new WaitForSeconds((float)clip.Length + GapAfterClip);
        output.Stop();
    }

    /// <summary>
    /// Keeps a downloaded answer as the clip of <paramref name="hash"/> only when it decodes as
    /// mp3; a write that fails is reported and the reading goes on without the clip.
    /// </summary>
    private static void StoreClip(string path, string hash, byte[] body)
    {
        if (AudioClip.DecodeMp3(hash + ".mp3", body) == null)
        {
            Log.Warning($"Narration of clip {hash} not kept: the answer ({body.Length} bytes) is no mp3 clip.");
            return;
        }

        try
        {
            // Written whole then renamed: a broken write never leaves a clip that would be trusted forever.
            AtomicFile.WriteAllBytes(path, body);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            WriteFailures.Report(path, error);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The damaged clip {path} could not be removed: {error.Message}");
        }
    }

    /// <summary>Stops the audio output.</summary>
    public void StopAllAudio() => audioSource?.Stop();

    protected override void Start()
    {
        bool first = instance == null;
        if (first)
        {
            instance = this;
            Game!.KeepAcrossLoads(Object);
        }
        else
        {
            Destroy();
        }

        CreateAudioFolderIfNeeded();
        audioSource = FindOutput(first);
        InitateRegexatorList();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static bool HasText(string? text) => !string.IsNullOrEmpty(text) && text != "null";

    private AudioOutput? FindOutput(bool live)
    {
        // The output must survive scene loads with the component: one on its own object comes first,
        // and the live component makes one there when the scenes hold none.
        var found = Object.GetComponent<AudioOutput>()
            ?? Game!.AllObjects().Select(o => o.GetComponent<AudioOutput>()).FirstOrDefault(o => o != null);
        return found ?? (live ? Object.AddComponent<AudioOutput>() : null);
    }
}
