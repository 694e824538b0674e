/*
 * Checks how ThemeName fits a name and its suffix into a small label, and that it fits them again
 * when the label's width changes. Label builds a scene with one object carrying both the text and
 * the ThemeName; the tests call Set on it and read the text that results.
 */
using System.Numerics;
using App.Quiz;
using Engine.Headless;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class ThemeNameTests
{
    public static TheoryData<string, string, float, string> Names => new()
    {
        { "Fin de poste", "", 300, "Fin de poste" },
        { "Fin de poste", "(jamais posée)", 300, "Fin de poste (jamais posée)" },
        // Too long whole: its details go first.
        { "Acteurs de la prévention (employeur, médecin du travail, inspection du travail, CARSAT, INRS)", "", 200, "Acteurs de la prévention" },
        { "Acteurs de la prévention (employeur, médecin du travail, inspection du travail, CARSAT, INRS)", "(jamais posée)", 200, "Acteurs de la prévention (jamais posée)" },
        // Still too long: cut after a word, without the word's trailing sign, the suffix kept.
        { "Travaux à proximité des réseaux\u00A0: avant les travaux, le responsable de projet", "(jamais posée)", 175, "Travaux à proximité des réseaux…" + " (jamais posée)" },
        { "Travaux à proximité des réseaux\u00A0: avant les travaux, le responsable de projet", "", 100, "Travaux à proximité…" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_shown_whole_else_without_its_details_else_cut_after_a_word(string nom, string suffixe, float width, string shown)
    {
        var (host, theme) = Label(width);
        // The text is read before another frame runs, so Set itself must do the fitting.
        theme.Set(nom, suffixe);

        var label = theme.GetComponent<TextLabel>()!;
        Assert.Equal(shown, label.Text);
        Assert.True(label.PreferredHeight <= label.Object.Rect.Height);
        // The full name and suffix are kept whatever is shown; a later refit needs them.
        Assert.Equal((nom, suffixe), (theme.Nom, theme.Suffixe));
        host.RunFrames(1);
    }

    [Fact]
    public void A_wider_label_takes_the_name_back_whole()
    {
        const string nom = "Acteurs de la prévention (employeur, médecin du travail, inspection du travail, CARSAT, INRS)";
        var (host, theme) = Label(200);
        theme.Set(nom, "");
        host.RunFrames(1);
        Assert.Equal("Acteurs de la prévention", theme.GetComponent<TextLabel>()!.Text);

        // Set is not called again: the next frame must notice the new width and start from the
        // whole name, not from the shortened text.
        theme.Object.Rect.SizeDelta = new Vector2(700, 34);
        host.RunFrames(1);
        Assert.Equal(nom, theme.GetComponent<TextLabel>()!.Text);
    }

    // A two-line label of 34 pixels, as the bar rows have, in a scene of its own.
    private static (HeadlessHost Host, ThemeName Theme) Label(float width)
    {
        var scenes = new SceneRegistry();
        ThemeName? theme = null;
        scenes.Register("Noms", scene =>
        {
            var o = scene.CreateObject("Nom");
            // With both anchors on one point, the size set below is the label's real size, not an
            // addition to its parent's.
            o.Rect.AnchorMin = o.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            o.Rect.SizeDelta = new Vector2(width, 34);
            var label = o.AddComponent<TextLabel>();
            label.FontSizeMax = 16;
            label.Overflow = Engine.Text.TextOverflow.Truncate;
            theme = o.AddComponent<ThemeName>();
        });
        var host = new HeadlessHost(scenes);
        host.Start("Noms");
        host.RunFrames(1);
        // The scene callback has run by now, so theme is no longer null.
        return (host, theme!);
    }
}
