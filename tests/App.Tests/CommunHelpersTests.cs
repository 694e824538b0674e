/*
 * Exercises the static helpers of Commun: dialogs, links, fades, font sizes, picture lookup and
 * the random sheet. Most tests call Scene for a headless host whose one object carries a
 * ProbeComponent to run coroutines and an Image to act on. Files come from a temporary TestFolder,
 * and generated PNGs differ in width so that an assertion can tell which one was loaded. Much of
 * the state is static (MutualData, AppInfo, AssetBundleInstance), so each test sets the values it
 * relies on before calling the helper.
 */
using System.Collections;
using System.Numerics;
using App.Courses;
using App.Data;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;
using static Tests.Shared.TestFiles;

namespace App.Tests;

public class CommunHelpersTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists by the time
    /// SpecificData.Init is called.
    /// </summary>
    private readonly TestFolder folder = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so every data row starts with no bundle
    /// instance left from the one before.
    /// </summary>
    public CommunHelpersTests()
    {
        SpecificData.Init();
        AssetBundleInstance.instance = null;
    }

    public void Dispose()
    {
        AssetBundleInstance.instance = null;
        folder.Dispose();
    }

    /// <summary>
    /// The builder fills probe and image through captured variables, so the scene must have been
    /// built before they are returned; the null-forgiving operators rely on that. The default frame
    /// time of 0.1 s is what the fade tests count in, and the height is fixed at 960.
    /// </summary>
    private static (HeadlessHost Host, ProbeComponent Probe, Image Image) Scene(float frameTime = 0.1f, int width = 540)
    {
        var scenes = new SceneRegistry();
        ProbeComponent? probe = null;
        Image? image = null;
        scenes.Register("S", s =>
        {
            var obj = s.CreateObject("picture");
            probe = obj.AddComponent<ProbeComponent>();
            image = obj.AddComponent<Image>();
        });
        var host = new HeadlessHost(scenes, width, 960, frameTime);
        host.Start("S");
        host.RunFrames(1);
        return (host, probe!, image!);
    }

    /// <summary>
    /// The test taps the last button, Button1 when there are two and Button0 otherwise, so it also
    /// proves that each label is tied to its own handler and that a tap closes the dialog.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("Non", true)]
    public void The_dialog_shows_a_second_button_only_with_a_label(string button2Text, bool two)
    {
        var (host, _, _) = Scene();
        var pressed = new List<string>();

        Commun.MessageBox("Quitter le test", "Voulez-vous vraiment arrêter ?", "Oui", () => pressed.Add("oui"), button2Text, () => pressed.Add("non"));
        host.RunFrames(1);

        var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
        Assert.Equal(("Quitter le test", "Voulez-vous vraiment arrêter ?"), (dialog.Title, dialog.Message));
        Assert.Equal(two ? ["Oui", "Non"] : ["Oui"], dialog.ButtonLabels);
        host.Tap(host.FindPath("AlertDialog/Panel/Button" + (two ? 1 : 0)));
        Assert.Equal([two ? "non" : "oui"], pressed);
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
    }

    [Fact]
    public void A_dialog_button_without_a_handler_only_closes()
    {
        var (host, _, _) = Scene();
        Commun.MessageBox("Aucune faute à revoir", "Continuez !", "OK", null);
        host.RunFrames(1);
        host.Tap(host.FindPath("AlertDialog/Panel/Button0"));
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
    }

    [Fact]
    public void The_support_mail_link_escapes_its_subject_and_body()
    {
        folder.WriteResource("i18n/fr.json", """{"mail_info_systeme": "Informations système :"}""");
        Localisation.SetLanguage("fr");
        AppInfo.ProductName = "CACES Révision";
        AppInfo.Version = "3.2.1";
        var record = PersistentDataManager.LocalCopyOfData;
        record.versionBaseQCM = 12;
        record.versionBaseCours = 7;
        // This value is above int.MaxValue (2147483647), so the link must carry the bundle version
        // without squeezing it into a signed 32-bit number.
        record.versionServerBundle = 4000000000;

        string link = Commun.SupportMailLink("avis & co");

        // The ampersand inside the subject has to become %26; left raw, it would end the subject
        // and start a new mail field.
        string prefix = "mailto:support@caces-revision.example?subject=CACES%20R%C3%A9vision%20avis%20%26%20co&body=";
        Assert.StartsWith(prefix, link);
        string body = link[prefix.Length..];
        Assert.DoesNotContain(body, c => c is ' ' or '\r' or '\n' or '&' or '+');
        Assert.StartsWith("Informations%20syst%C3%A8me%20%3A%20Desktop%20-%20", body);
        Assert.EndsWith("%20-%203.2.1%20-%2012.7.4000000000.%0D%0AMerci%20de%20nous%20indiquer%20le%20probl%C3%A8me%20ci%20dessous%20%3A%0D%0A", body);
        // The device model varies by machine, so the whole text is compared only after unescaping,
        // where DeviceInfo can supply that part.
        Assert.Equal(
            "Informations système : Desktop - " + DeviceInfo.DeviceModel + ".android - 3.2.1 - 12.7.4000000000.\r\nMerci de nous indiquer le problème ci dessous :\r\n",
            Uri.UnescapeDataString(body));
    }

    /// <summary>
    /// A null expectation means OpenURL returns false. A market link takes its id into the {id}
    /// slot of the configured page, and the result must itself be a web link: an empty page or a
    /// file: page is refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page", "", "https://example.org/page")]
    [InlineData("market://details?id=fr.cacesrevision.app", "https://store.example/app/{id}", "https://store.example/app/fr.cacesrevision.app")]
    [InlineData("market://details?id=x", "", null)]
    [InlineData("market://details?id=x", "file:///etc/{id}", null)]
    [InlineData("Instructions", "", null)]
    [InlineData("file:///home/user/.ssh/id_rsa", "", null)]
    public void Links_open_only_as_web_or_mail_links_and_store_links_go_to_the_store_page(string url, string storePage, string? opened)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("storePageUrl")] = storePage });
        string record = Navigation.OpenerRecorder.Install(folder);
        try
        {
            Assert.Equal(opened != null, Commun.OpenURL(url));
            if (opened != null)
            {
                // The recorder's file may appear after OpenURL has returned, hence the wait of up
                // to ten seconds.
                Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
                Assert.Equal(["1", opened], File.ReadAllLines(record));
            }
        }
        finally
        {
            Navigation.OpenerRecorder.Uninstall();
        }
    }

    [Fact]
    public void The_version_label_ends_with_the_build_number()
    {
        AppInfo.ReadFrom(typeof(Commun).Assembly);
        Assert.Equal("v1.0.0.1", Commun.GetStringVersionApp());
    }

    /// <summary>
    /// With 0.1 s frames, a 0.4 s fade from 1 to 0.2 moves 0.2 per step. The first step happens
    /// inside Run, giving 0.8, and three more frames reach 0.2. The task needs one further frame to
    /// report that it is done.
    /// </summary>
    [Fact]
    public void An_alpha_fade_runs_its_first_step_at_once_and_ends_exactly_on_the_target()
    {
        var (host, probe, image) = Scene();
        image.Color = new Color(1, 0.5f, 0.25f, 1);

        var task = probe.Run(Commun.CrossFadeAlphaFixed_Coroutine(image, 0.2f, 0.4f));
        Assert.Equal(0.8f, image.Color.A, 4);
        host.RunFrames(3);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.2f), image.Color);
        host.RunFrames(1);
        Assert.True(task.IsDone);
    }

    /// <summary>
    /// A zero or negative duration ends the coroutine at once and does not jump to the target
    /// colour.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_fade_without_duration_changes_nothing(float duration)
    {
        var (_, probe, image) = Scene();
        image.Color = Color.Blue;
        var task = probe.Run(Commun.CrossFadeAlphaFixed_Coroutine(image, 0f, duration));
        probe.Run(Commun.CrossFadeColorFixed_Coroutine(image, Color.Black, 1f, duration));
        Assert.True(task.IsDone);
        Assert.Equal(Color.Blue, image.Color);
    }

    /// <summary>
    /// The last number is the width of the expected sprite: 3, 4 and 5 are the three symbol files,
    /// 7 is the sprite set beforehand, and 0 means no sprite. A colour that is none of the three
    /// marked ones therefore clears the sprite when the mode is on.
    /// </summary>
    [Theory]
    [InlineData("red", 1, 3)]
    [InlineData("orange", 1, 4)]
    [InlineData("green", 1, 5)]
    [InlineData("other", 1, 0)]
    [InlineData("green", 0, 7)] // colour-blind mode off: the sprite is left as it was
    public void A_colour_fade_marks_its_target_colour_for_colour_blind_users(string target, int colorBlind, int symbolWidth)
    {
        WriteFile(Path.Combine(folder.Resources, "images/croix.png"), Png(3));
        WriteFile(Path.Combine(folder.Resources, "images/coeur.png"), Png(4));
        WriteFile(Path.Combine(folder.Resources, "images/cercle.png"), Png(5));
        PreferenceStore.Default.SetInt("colorBlindMode", colorBlind);
        var (host, probe, image) = Scene();
        image.Sprite = new Sprite("before", 7, 1, new byte[28]);
        var color = target switch
        {
            "red" => MutualData.red,
            "orange" => MutualData.orange,
            "green" => MutualData.green,
            _ => new Color(0.1f, 0.2f, 0.3f),
        };

        probe.Run(Commun.CrossFadeColorFixed_Coroutine(image, color, 0f, 0.25f));
        // The sprite must still be the old one after the first step; the symbol arrives later in
        // the fade.
        Assert.Equal(7, image.Sprite!.Width);
        host.RunFrames(5);

        Assert.Equal(color, image.Color);
        Assert.Equal(symbolWidth, image.Sprite?.Width ?? 0);
    }

    /// <summary>
    /// Worked through: 1080 / 420 * 3 is about 7.7 and rises to 28, 1080 / 60 * 3 is 54 and drops
    /// to 40, and 1080 / 100 * 3 is 32.4, inside the range.
    /// </summary>
    [Theory]
    [InlineData(1080, 420, 28)]
    [InlineData(1080, 60, 40)]
    [InlineData(1080, 100, 32.4f)]
    public void The_font_factor_is_the_width_over_the_density_times_three_within_28_to_40(int width, float dpi, float expected)
    {
        var (host, _, _) = Scene(width: width);
        host.Game.Dpi = dpi;
        Commun.CalculateFontRatio();
        Assert.Equal(expected, MutualData.calculatedFontRatio, 3);
    }

    /// <summary>
    /// The width size is smallerSide * fontSize / 28, so 700 * 2 / 28 gives 50. The height size
    /// uses the 960 fixed by Scene: a font size of 2 gives 68.57, rounded to 69.
    /// </summary>
    [Theory]
    [InlineData(700, 2, 50)]
    [InlineData(700, 0.1f, 2)]  // 2.5 rounds to even
    [InlineData(700, 0.3f, 8)]  // 7.5 rounds to even
    public void Font_sizes_follow_the_screen_rounded_half_to_even(int smallerSide, float fontSize, int expected)
    {
        Scene(width: smallerSide);
        MutualData.WidthHeightMin = smallerSide;
        MutualData.calculatedFontRatio = 28;
        Assert.Equal(expected, Commun.FontSuitsWidth(fontSize));
        Assert.Equal((int)Math.Round(960 * fontSize / 28, MidpointRounding.ToEven), Commun.FontSuitsHeight(fontSize));
    }

    /// <summary>
    /// The width tells which source answered, and 0 stands for a null sprite.
    /// </summary>
    [Theory]
    [InlineData("in-bundle.png", false, false, 2)] // the bundle wins over the file of the same name
    [InlineData("on-disk.png", false, false, 3)]
    [InlineData("shipped.png", true, false, 4)]
    [InlineData("missing.png", true, true, 5)]     // the app's default picture
    [InlineData("missing.png", true, false, 0)]
    [InlineData("../on-disk.png", false, false, 0)] // refused before any read
    [InlineData("../on-disk.png", false, true, 5)]  // refused, but the default asked for is given
    [InlineData("", true, true, 5)]
    [InlineData("", true, false, 0)]
    [InlineData("cours/shipped.png", true, true, 5)]
    [InlineData("bad\u0001.png", true, true, 5)]
    public void Pictures_are_looked_up_in_the_bundles_then_the_file_then_the_shipped_resources(string name, bool streaming, bool defaut, int width)
    {
        WriteFile(Path.Combine(folder.StreamingAssets, "android_caces_local"), Zip(("in-bundle.png", Png(2))));
        string pictures = Path.Combine(folder.Data, "pictures") + "/";
        // This copy is a decoy: a width of 9 would mean that the file had won over the bundle.
        WriteFile(pictures + "in-bundle.png", Png(9));
        WriteFile(pictures + "on-disk.png", Png(3));
        // Another decoy, one level above the pictures folder: a width of 8 would mean that "../"
        // had been followed.
        WriteFile(Path.Combine(folder.Data, "on-disk.png"), Png(8));
        WriteFile(Path.Combine(folder.Resources, "cours/shipped.png"), Png(4));
        WriteFile(Path.Combine(folder.Resources, "specific/caces/images/default.png"), Png(5));
        var (host, _, _) = Scene();
        AssetBundleInstance.GetInstance();
        host.RunFrames(1);

        var sprite = Commun.GetSpriteFromPath(streaming ? "cours/" : pictures, name, streaming, defaut);

        Assert.Equal(width, sprite?.Width ?? 0);
        if (sprite != null)
        {
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        }
    }

    /// <summary>
    /// Identity is asserted, not equality, for both the disk and the shipped path. The two files
    /// differ in width, but each row reads just one of them.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screens_asking_for_the_same_picture_share_one_decoded_copy(bool streaming)
    {
        string pictures = Path.Combine(folder.Data, "pictures") + "/";
        WriteFile(pictures + "grue.png", Png(3));
        WriteFile(Path.Combine(folder.Resources, "cours/grue.png"), Png(4));
        Scene();
        string path = streaming ? "cours/" : pictures;

        var first = Commun.GetSpriteFromPath(path, "grue.png", streaming, false);

        Assert.NotNull(first);
        Assert.Same(first, Commun.GetSpriteFromPath(path, "grue.png", streaming, false));
    }

    /// <summary>
    /// Unlike a missing shipped picture, a missing file on disk throws even when the default
    /// picture is asked for, so callers have to handle it.
    /// </summary>
    [Fact]
    public void A_missing_file_is_an_error_for_the_caller()
    {
        Scene();
        Assert.Throws<FileNotFoundException>(() => Commun.GetSpriteFromPath(folder.Data + "/", "none.png", false, true));
    }

    /// <summary>
    /// The set must equal 1 to 12 exactly, so a 0 or a 13 fails as surely as a gap. With equally
    /// likely sheets, 2000 draws make a missing number practically impossible.
    /// </summary>
    [Fact]
    public void The_random_sheet_is_drawn_from_one_to_twelve()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            Commun.SetRandomFiche();
            seen.Add(MutualData.indexSelectedCours);
        }

        Assert.Equal(Enumerable.Range(1, 12), seen.Order());
    }
}
