using App.Data;
using App.Quiz;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;

namespace App.Navigation;

/// <summary>
/// The settings and help screen: the instructions text, the colour-blind and answer-shuffle
/// switches, the contact e-mail and the way to the certificate choice.
/// </summary>
public sealed class Instructions : SceneComponent
{
    public const string LabelOn = "Mode daltonien (symboles) <b> √</b>";
    public const string LabelOff = "Mode daltonien (symboles) <b> ☐</b>";
    public const string ShuffleLabelOn = "Mélanger l’ordre des réponses <b> √</b>";
    public const string ShuffleLabelOff = "Mélanger l’ordre des réponses <b> ☐</b>";

    public TextLabel? refInstructions { get; set; }

    public SceneObject? refScrollView { get; set; }

    public Toggle? refToggleColorBlind { get; set; }

    public TextLabel? refTextColorBlind { get; set; }

    /// <summary>The switch that shows the answers of every question in a new order each time it is asked.</summary>
    public Toggle? refToggleShuffle { get; set; }

    public TextLabel? refTextShuffle { get; set; }

    public SceneObject? refButtonContact { get; set; }

    public SceneObject? refButtonParamPermis { get; set; }

    public SceneObject? refPanelTelecommande { get; set; }

    /// <summary>The line saying where the backups of the results are kept.</summary>
    public TextLabel? refBackups { get; set; }

    /// <summary>Changes of the colour-blind switch since the screen opened.</summary>
    public int forceUpdate { get; private set; }

    protected override void Start()
    {
        var preferences = PreferenceStore.Default;
        if (preferences.GetInt("colorBlindMode") == 1)
        {
            if (refTextColorBlind != null)
            {
                refTextColorBlind.Text = LabelOn;
            }

            refToggleColorBlind?.SetIsOnWithoutNotify(true);
        }

        if (AnswerOrder.Enabled)
        {
            if (refTextShuffle != null)
            {
                refTextShuffle.Text = ShuffleLabelOn;
            }

            refToggleShuffle?.SetIsOnWithoutNotify(true);
        }

        if (SpecificData.hasTelecommande)
        {
            refPanelTelecommande?.SetActive(true);
        }

        if (refInstructions != null)
        {
            refInstructions.Text = ReadInstructions();
        }

        if (refBackups != null)
        {
            refBackups.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localisation.Get("instructions_sauvegardes"), ShortPath(DataBackups.Folder));
        }

        refButtonParamPermis?.SetActive(true);
        if (refScrollView != null)
        {
            refScrollView.Rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        }
    }

    /// <summary>A path with the home folder written "~", as users read it.</summary>
    public static string ShortPath(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    protected override void Update()
    {
        if (CustomInputs.FnCheckBackInputKey())
        {
            CustomSceneManager.FnLoadScene("Menu", 0, LoadSceneMode.Single);
        }
    }

    /// <summary>The colour-blind switch changed.</summary>
    public void FnDaltonien()
    {
        forceUpdate++;
        bool on = refToggleColorBlind?.IsOn ?? false;
        if (refTextColorBlind != null)
        {
            refTextColorBlind.Text = on ? LabelOn : LabelOff;
        }

        var preferences = PreferenceStore.Default;
        preferences.SetInt("colorBlindMode", on ? 1 : 0);
        if (forceUpdate > 3)
        {
            MutualData.forceUpdate = true;
        }
    }

    /// <summary>The shuffle switch changed.</summary>
    public void FnMelangerReponses()
    {
        bool on = refToggleShuffle?.IsOn ?? false;
        if (refTextShuffle != null)
        {
            refTextShuffle.Text = on ? ShuffleLabelOn : ShuffleLabelOff;
        }

        PreferenceStore.Default.SetInt(AnswerOrder.PreferenceKey, on ? 1 : 0);
    }

    /// <summary>The contact button.</summary>
    public void SendEmail() => Commun.SendEmail("");

    /// <summary>The button to the certificate choice.</summary>
    public void GoToChoixPermis() => CustomSceneManager.FnLoadScene("ChoixDorareDIVAD", 0, LoadSceneMode.Single);

    /// <summary>The instructions text shipped with the app; empty when the file is missing or unreadable.</summary>
    private static string ReadInstructions()
    {
        string path = Path.Combine(PlatformPaths.StreamingAssetsPath, SpecificData.appName + "_instructions.txt");
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        catch (IOException error)
        {
            Log.Warning($"The instructions text could not be read: {error.Message}");
            return "";
        }
    }
}
