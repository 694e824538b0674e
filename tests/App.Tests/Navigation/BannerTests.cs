/*
 * Checks the scrolling banner of the menu: which pages get a text and a click action, when the
 * strip moves, and what a click opens. Open stores the records in MutualData.bandeaux and then
 * builds the menu, since the banner takes its pages from there. Tests read the result through
 * Banner, Snap, Pages and Texts, which look it up in the live scene at each call. Time is
 * simulated by the host, except where a click starts an outside program.
 */
using System.Collections;
using App.Data;
using App.Navigation;
using Engine.Headless;
using Engine.Platform;
using Engine.Ui;

namespace App.Tests.Navigation;

public sealed class BannerTests : IDisposable
{
    private readonly TestFolder folder = new();
    /// <summary>
    /// Null until a test opens the menu; Banner and the helpers built on it fail before that.
    /// </summary>
    private HeadlessHost host = null!;

    public BannerTests() => MenuScene.Prepare(folder);

    public void Dispose() => folder.Dispose();

    private AnimateScrollSnap Banner => host.FindComponent<AnimateScrollSnap>();

    private ScrollSnap Snap => Banner.Object.GetComponent<ScrollSnap>()!;

    [Fact]
    public void Texts_of_five_characters_or_more_are_shown_and_wired_and_shorter_ones_leave_their_page_as_built()
    {
        // Lengths 4, 5 and 0 sit around the limit. Only the second record is applied; the other
        // pages keep an empty label and a button with no click handler.
        Open(("abcd", "https://a.example", "lien"), ("abcde", "Instructions", "scene"), ("", "MailContact", "invocation"));

        Assert.Equal(["", "abcde", ""], Texts());
        Assert.Equal([0, 1, 0], Pages().Select(p => p.GetComponent<Button>()!.OnClick.Count));
        Assert.Equal(SpecificData.mainBGColor, Banner.Object.GetComponent<Image>()!.Color);
        Assert.Equal(SpecificData.gradientBandeauColor, Banner.Object.GetComponent<Gradient>()!.Color1);

        Pages()[1].GetComponent<Button>()!.Click();
        host.RunFrames(1);
        Assert.Equal("Instructions", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void With_no_text_long_enough_the_index_still_advances_every_period_but_the_strip_stays()
    {
        Open(("abcd", "", "lien"), ("", "", "scene"), ("1234", "", "invocation"));
        int[] seen = new int[4];
        for (int i = 0; i < 4; i++)
        {
            host.RunFor(Banner.durée);
            seen[i] = Banner.pageActu;
            Assert.Equal(0, Snap.CurrentPage);
        }

        // The index wraps at the page count: 0 to 1, 2, back to 0, then 1. It moves even though
        // texts of 4, 0 and 4 characters give the strip nowhere to go.
        Assert.Equal([1, 2, 0, 1], seen);
        Assert.All(Pages(), p => Assert.Equal(0, p.GetComponent<Button>()!.OnClick.Count));
    }

    [Fact]
    public void The_strip_moves_only_to_pages_whose_text_has_more_than_four_characters()
    {
        Open(("Premier message", "", "lien"), ("abc", "", "lien"), ("Trois", "", "lien"));
        // Stops 0.1 s before the first change. The next 0.2 s cross it, and the full periods after
        // that keep landing 0.1 s past a change, away from rounding at the boundary.
        host.RunFor(Banner.durée - 0.1f);
        Assert.Equal((0, 0), (Banner.pageActu, Snap.CurrentPage));

        host.RunFor(0.2f);
        // The index has reached page 1, but "abc" is too short, so the strip waits on page 0 until
        // "Trois" comes up.
        Assert.Equal((1, 0), (Banner.pageActu, Snap.CurrentPage));
        host.RunFor(Banner.durée);
        Assert.Equal((2, 2), (Banner.pageActu, Snap.CurrentPage));
        host.RunFor(Banner.durée);
        Assert.Equal((0, 0), (Banner.pageActu, Snap.CurrentPage));
    }

    [Fact]
    public void An_empty_list_wires_nothing_and_does_not_scroll()
    {
        Open();
        host.RunFor(Banner.durée * 2);
        Assert.Equal(0, Banner.pageActu);
    }

    /// <summary>
    /// The second case names no existing action: the click must not throw, and it ends on "Menu"
    /// instead of the course list.
    /// </summary>
    [Theory]
    [InlineData("GoToMenuFichesAudio", "MenuCatCours", 0)]
    [InlineData("PasUneAction", "Menu", -7)]
    public void An_invocation_page_runs_its_banner_action_by_name(string action, string scene, int mode)
    {
        Open(("Écoutez les fiches", action, "invocation"));
        Pages()[0].GetComponent<Button>()!.Click();
        host.RunFrames(1);

        Assert.Equal(scene, host.Game.ActiveScene!.Name);
        Assert.Equal(mode, MutualData.ModeDeJeu);
    }

    [Theory]
    [InlineData("lien", "https://exemple.fr/guide\\?x=1\\u0026y=2", "https://exemple.fr/guide?x=1&y=2")]
    [InlineData("invocation", "MailContact", "mailto:")]
    [InlineData("invocation", "GoToEtoiles", "https://store.example/app/fr.cacesrevision.app")]
    public void Link_and_mail_pages_open_their_target_once_its_escapes_are_resolved(string type, string lien, string opened)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }

        // Set before the menu opens. The {id} in the address is to be replaced by the store id,
        // which the third case checks in the opened link.
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("storePageUrl")] = "https://store.example/app/{id}" });
        SpecificData.AppSkuAndroid = AppSettings.StoreId;
        string record = OpenerRecorder.Install(folder);
        try
        {
            Open(("Un lien utile", lien, type));
            Pages()[0].GetComponent<Button>()!.Click();

            // The link is handed to a separate program that writes the record, so the wait is in
            // real time, up to ten seconds, and not in frames.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
            Assert.StartsWith(opened, File.ReadAllLines(record)[1], StringComparison.Ordinal);
            if (lien == "MailContact")
            {
                Assert.Contains("Remarque", Uri.UnescapeDataString(File.ReadAllLines(record)[1]), StringComparison.Ordinal);
            }
        }
        finally
        {
            OpenerRecorder.Uninstall();
        }
    }

    [Fact]
    public void Settings_that_arrive_after_the_menu_was_built_fill_its_banner()
    {
        MutualData.bandeaux = null;
        host = MenuScene.Open(["r489"], "MenuCatCours");
        // With no records at all the pages still exist, only with empty labels, which gives the
        // later update something to fill.
        Assert.All(Texts(), text => Assert.Equal("", text));

        RemoteData.HandleRemoteUpdate(defaultValues: true);
        host.RunFrames(1);

        Assert.Equal(RemoteData.BandeauTexte1, Texts()[0]);
        Assert.True(Texts()[0].Length >= AnimateScrollSnap.MinimumTextLength);
    }

    [Theory]
    [InlineData("lien", "https://exemple.fr/guide", "Lien impossible à ouvrir", "https://exemple.fr/guide")]
    [InlineData("invocation", "MailContact", "Messagerie introuvable", "@")]
    public void A_link_or_mail_that_no_program_opens_tells_the_user_where_it_leads(string type, string lien, string title, string shown)
    {
        string previous = UrlOpener.Program;
        // A path where no program exists makes the opening fail. The field is static, so the
        // finally block restores the earlier value.
        UrlOpener.Program = Path.Combine(folder.Root, "aucun-programme");
        try
        {
            Open(("Un lien utile", lien, type));
            Pages()[0].GetComponent<Button>()!.Click();
            host.RunFrames(1);

            var dialog = Assert.Single(AlertDialog.OpenDialogs(host.Game));
            Assert.Equal(title, dialog.Title);
            // A mail case has to show the support address itself; the "@" checked next is implied
            // by it, while a link case checks its own address twice.
            Assert.Contains(lien == "MailContact" ? AppSettings.SupportEmail : shown, dialog.Message, StringComparison.Ordinal);
            Assert.Contains(shown, dialog.Message, StringComparison.Ordinal);
        }
        finally
        {
            UrlOpener.Program = previous;
        }
    }

    private void Open(params (string Texte, string Lien, string Type)[] records)
    {
        // Must precede the opening of the menu, which builds the banner from this list.
        MutualData.bandeaux = [.. records.Select(r => new MutualData.Bandeau(r.Texte, r.Lien, r.Type))];
        host = MenuScene.Open(["r489"], "MenuCatCours");
    }

    private List<Engine.Scenes.SceneObject> Pages() => [.. Banner.Object.GetComponent<ScrollView>()!.Content!.Children];

    private string[] Texts() => [.. Pages().Select(p => p.GetComponentInChildren<TextLabel>()!.Text)];
}
