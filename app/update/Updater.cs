using System.Collections;
using System.Globalization;
using System.Text.Json;
using App.Courses;
using App.Data;
using App.Db;
using App.Navigation;
using Engine.Bundles;
using Engine.Net;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;

namespace App.Update;

/// <summary>
/// Brings the question and course databases up to date from the content server when its
/// scene starts, if the remote settings announce new data or an update is forced: the
/// question rows newer than the stored question version, then the course rows, then the
/// server media bundle in the version the server names. The waiting panel shows the steps.
/// </summary>
public sealed class Updater : SceneComponent
{
    /// <summary>Successful question downloads allowed per local calendar day and run.</summary>
    public const int DownloadsPerDay = 3;

    /// <summary>Successful question downloads counted today (process lifetime).</summary>
    public static int nombreTentativeEssaiDuJour;

    /// <summary>The local calendar day (day number since 1 January of year 1) when that count was last reset.</summary>
    public static int jourDateTentativeEssaiDuJour;

    private static bool dayKnown;
    private static bool warnedNoServer;

    // The answers of the pass stay parsed until it ends: the rows noted in the JsonEpure point into them.
    private readonly List<JsonDocument> answers = [];
    private bool backedUp;

    /// <summary>Script base of the content server; the scene start appends "permis" + the app name + "/".</summary>
    public string urlBase = AppSettings.ContentServerUrl.TrimEnd('/') + "/" + AppSettings.ContentServerDirectory + "/scripts/";

    /// <summary>The values read from the answers of the pass.</summary>
    public JsonEpure instanceJsonEpure = new();

    /// <summary>The content-server access key used for the pass.</summary>
    public string? xhrKey;

    /// <summary>The waiting panel taken from <see cref="refPanelAActiver"/>.</summary>
    public PanelPopupSpinning? panelPopupSpinning;

    /// <summary>Carries the waiting panel; without it the component does nothing.</summary>
    public SceneObject? refPanelAActiver { get; set; }

    /// <summary>Time zone of the calendar day that the daily limit counts in (the user's own).</summary>
    public static TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Local;

    /// <summary>Seconds after which the two data scripts and the bundle version script are given up.</summary>
    public static float RequestTimeout { get; set; } = 10f;

    /// <summary>Seconds after which the bundle download is given up: a stalled download must not keep the panel forever.</summary>
    public static float BundleTimeout { get; set; } = 120f;

    /// <summary>The pass started with the scene; none when there was no waiting panel.</summary>
    public TaskHandle? Pass { get; private set; }

    /// <summary>True from the moment the pass shows its panel until it ends.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The path part of the app version in the bundle addresses: the version without its dots ("1.0" → "10").</summary>
    public static string VersionPath => AppInfo.Version.Replace(".", "", StringComparison.Ordinal);

    /// <summary>Back to the state of a new process (tests).</summary>
    internal static void ForgetDay()
    {
        nombreTentativeEssaiDuJour = 0;
        jourDateTentativeEssaiDuJour = 0;
        dayKnown = false;
        warnedNoServer = false;
    }

    protected override void Start()
    {
        panelPopupSpinning = refPanelAActiver?.GetComponent<PanelPopupSpinning>();
        urlBase += "permis" + SpecificData.appName + "/";
        if (refPanelAActiver != null)
        {
            Pass = StartTask(FnUpdate());
        }
    }

    protected override void OnDestroy()
    {
        // A scene left in the middle of a pass stops its task: the pass must not stay "running".
        if (IsRunning)
        {
            EndPass();
        }
    }

    /// <summary>The whole pass: questions, courses, media bundle, then the data version reached.</summary>
    public IEnumerator FnUpdate()
    {
        if (AppSettings.ContentServerUrl.Length == 0)
        {
            if (!warnedNoServer)
            {
                Log.Info("No content server address is set (setting contentServerUrl): the shipped content is used as it is.");
                warnedNoServer = true;
            }

            yield break;
        }

        PersistentDataManager.LoadData();
        DateTime started = LocalNow();

        // The remote settings asked for at start-up may still be on their way; the data version
        // they bring decides whether this start runs a pass.
        while (RemoteData.Client is { IsFetching: true })
        {
            yield return null;
        }

        if (!MutualData.forceUpdate && PersistentDataManager.LocalCopyOfData.remoteDataVersion >= RemoteData.majData)
        {
            yield break;
        }

        MutualData.forceUpdate = false;

        int today = DateOnly.FromDateTime(LocalNow()).DayNumber;
        if (!dayKnown || today != jourDateTentativeEssaiDuJour)
        {
            nombreTentativeEssaiDuJour = 0;
            jourDateTentativeEssaiDuJour = today;
            dayKnown = true;
        }

        if (nombreTentativeEssaiDuJour >= DownloadsPerDay)
        {
            Log.Info($"Content update skipped: {DownloadsPerDay} question downloads were made today already.");
            yield break;
        }

        BeginPass();
        try
        {
            ShowStep("loading_bdd_qcm", null);
            xhrKey = SpecificData.urlKey;
            var questions = Post(SpecificData.urlQuestions ?? "", PersistentDataManager.LocalCopyOfData.versionBaseQCM);
            yield return questions.Send();
            if (questions.Result != WebRequestResult.Success)
            {
                Log.Warning("Question update not downloaded: " + questions.Error);
                questions.Dispose();
                yield break;
            }

            nombreTentativeEssaiDuJour++;
            bool imported = ImportAnswer(questions.Bytes, "QCM");
            questions.Dispose();
            if (!imported)
            {
                yield break;
            }

            PersistentDataManager.LocalCopyOfData.versionBaseQCM = instanceJsonEpure.validVersionBase;
            PersistentDataManager.SaveData();

            ShowStep("loading_bdd_cours", 0.5f);
            var courses = Post(SpecificData.urlCours ?? "", PersistentDataManager.LocalCopyOfData.versionBaseCours);
            yield return courses.Send();
            if (courses.Result == WebRequestResult.Success)
            {
                imported = ImportAnswer(courses.Bytes, "cours");
                courses.Dispose();
                if (!imported)
                {
                    yield break;
                }

                PersistentDataManager.LocalCopyOfData.versionBaseCours = instanceJsonEpure.validVersionBase;
                PersistentDataManager.LocalCopyOfData.timestamp = started;
                PersistentDataManager.SaveData();
            }
            else
            {
                courses.Dispose();
            }

            yield return FnUpdateServerPackage();

            ShowStep("loading_odr_pkg", 0.75f);
            yield return new WaitForSeconds(0.1f);
            panelPopupSpinning?.FnUpdateWheelPanel(0.85f);
            yield return new WaitForSeconds(0.2f);

            PersistentDataManager.LocalCopyOfData.remoteDataVersion = RemoteData.majData;
            PersistentDataManager.SaveData();
        }
        finally
        {
            EndPass();
        }
    }

    /// <summary>The media bundle step: asks the bundle version, downloads that version and puts it in the server slot.</summary>
    public IEnumerator FnUpdateServerPackage()
    {
        ShowStep("loading_remote_pkg", null);
        string folder = "bundle_update/" + VersionPath + "/";
        var versionRequest = Post(folder + "bundle_" + AppSettings.BundleScriptCode + ".php", PersistentDataManager.LocalCopyOfData.versionBaseCours);
        yield return versionRequest.Send();
        string answer = versionRequest.Text;
        var result = versionRequest.Result;
        string? error = versionRequest.Error;
        versionRequest.Dispose();
        if (result != WebRequestResult.Success)
        {
            Log.Error("Bundle version not received: " + error);
            yield break;
        }

        // An answer that is no version is treated like a failed request: the pass goes on.
        if (!uint.TryParse(answer.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out uint version))
        {
            Log.Error("Bundle version not received: the answer is not a version number.");
            yield break;
        }

        BundleRequest download;
        try
        {
            download = BundleRequest.Get(urlBase + folder + Commun.GetOS() + "/" + SpecificData.appName + "_server", version, AssetBundleResources.Cache, BundleTimeout);
        }
        catch (ArgumentException bad)
        {
            Log.Error("Bundle not downloaded: " + bad.Message);
            yield break;
        }

        yield return WaitUntilResolved(download, 0.5f, 0.25f);
        if (download.IsNetworkError || download.IsHttpError || download.Bundle == null)
        {
            Log.Warning("Bundle not downloaded: " + download.Error);
            yield break;
        }

        var registry = AssetBundleInstance.GetInstance();
        try
        {
            // What was already taken from the old bundle stays usable after the unload.
            registry.server_ab?.Unload();
        }
        catch (Exception unload)
        {
            Log.Warning("The previous server bundle could not be unloaded: " + unload.Message);
        }

        registry.server_ab = download.Bundle;
        PersistentDataManager.LocalCopyOfData.versionServerBundle = version;
        PersistentDataManager.SaveData();
    }

    /// <summary>Waits for a download, moving the wheel from <paramref name="basePercent"/> by its progress times <paramref name="slicePercent"/>.</summary>
    public IEnumerator WaitUntilResolved(BundleRequest request, float basePercent, float slicePercent)
    {
        ArgumentNullException.ThrowIfNull(request);
        while (!request.IsDone)
        {
            panelPopupSpinning?.FnUpdateWheelPanel(basePercent + (request.Progress * slicePercent));
            yield return null;
        }
    }

    /// <summary>
    /// Reads an answer envelope: "valid_image" and "version" are noted, the rows of each
    /// "ledata" array are imported at once with kind <paramref name="type"/>; keys are also
    /// found in nested objects (not inside arrays). Anything but an object is ignored.
    /// </summary>
    /// <exception cref="SqliteException">A row was refused by the database (the rows before it are kept).</exception>
    /// <exception cref="InvalidDataException">A row is not an array or an object, or holds invalid text.</exception>
    public void DeparseurJson(JsonElement obj, string type)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var property in obj.EnumerateObject())
        {
            switch (property.Name)
            {
                case "valid_image":
                    instanceJsonEpure.validversionImage = ToInt(property.Value);
                    break;
                case "version":
                    instanceJsonEpure.validVersionBase = ToInt(property.Value);
                    break;
                case "ledata" when property.Value.ValueKind == JsonValueKind.Array:
                    instanceJsonEpure.listePourDataBase = [.. property.Value.EnumerateArray()];
                    if (instanceJsonEpure.listePourDataBase.Count > 0)
                    {
                        RequireDatabase(type);
                        if (!backedUp)
                        {
                            DataBackups.Keep("update");
                            backedUp = true;
                        }
                    }

                    SQLConnector.FnUpdateData(instanceJsonEpure.listePourDataBase, type);
                    break;
            }

            DeparseurJson(property.Value, type);
        }
    }

    /// <summary>The import skips a database it cannot install; the version must then not move past its rows.</summary>
    private static void RequireDatabase(string type)
    {
        string? file = type switch
        {
            "QCM" => SpecificData.baseQuestions,
            "cours" => SpecificData.baseCours,
            _ => null,
        };
        if (file != null && !new SqliteDatabase(file).CanExQuery)
        {
            throw new SqliteException($"The database {file} is missing: its rows cannot be written.");
        }
    }

    /// <summary>A JSON number truncated to an integer (a number written as text too); 0 for anything else.</summary>
    private static int ToInt(JsonElement value)
    {
        double number = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetDouble(),
            JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d,
            _ => 0,
        };
        return double.IsNaN(number) ? 0 : (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
    }

    private static DateTime LocalNow()
    {
        var utc = Game.Current?.Clock.UtcNow ?? default;
        return TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), Zone);
    }

    /// <summary>Parses and imports one answer; false, logged, when the import failed and the pass must end.</summary>
    private bool ImportAnswer(byte[] body, string type)
    {
        JsonDocument answer;
        try
        {
            answer = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            // Not JSON at all: like an answer that is not an object, it imports nothing.
            return true;
        }

        answers.Add(answer);
        try
        {
            DeparseurJson(answer.RootElement, type);
            return true;
        }
        catch (Exception error) when (error is SqliteException or InvalidDataException)
        {
            Log.Warning($"Content update stopped: the {type} rows could not be written ({error.Message}{(error.InnerException is { } inner ? ": " + inner.Message : "")}).");
            return false;
        }
    }

    private WebRequest Post(string script, int version)
    {
        var request = WebRequest.Post(urlBase + script,
        [
            new("auth", xhrKey ?? ""),
            new("version", version.ToString(CultureInfo.InvariantCulture)),
        ]);
        request.TimeoutSeconds = RequestTimeout;
        return request;
    }

    private void ShowStep(string term, float? wheel)
    {
        panelPopupSpinning?.FnChangeTextPanel(Localisation.Get(term));
        if (wheel is float fraction)
        {
            panelPopupSpinning?.FnUpdateWheelPanel(fraction);
        }
    }

    private void BeginPass()
    {
        IsRunning = true;
        backedUp = false;
        MutualData.isUpdating = true;
        if (panelPopupSpinning != null)
        {
            panelPopupSpinning.FnShowPanel(true);
            panelPopupSpinning.FnUpdateWheelPanel(0);
            panelPopupSpinning.Rotator2000(true);
        }
    }

    private void EndPass()
    {
        IsRunning = false;
        MutualData.isUpdating = false;
        instanceJsonEpure.listePourDataBase = [];
        foreach (var answer in answers)
        {
            answer.Dispose();
        }

        answers.Clear();
        if (panelPopupSpinning is { IsDestroyed: false })
        {
            panelPopupSpinning.Rotator2000(false);
            panelPopupSpinning.FnShowPanel(false);
        }
    }
}
