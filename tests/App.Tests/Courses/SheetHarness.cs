/*
 * Lays course rows out in a bare scene so that tests can inspect the result without the app's own
 * screens. The constructor resets the static language, mode and orientation ratio, then starts a
 * scene holding the pools, the content and the video panel. Render turns rows into the current
 * table and calls Layout, which may be called again on its own to lay the same table out anew.
 */
using System.Globalization;
using App.Courses;
using App.Data;
using App.Db;
using App.Screens;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;

namespace App.Tests.Courses;

/// <summary>
/// A bare scene with the real pools and a full-screen content for laying sheets out headless,
/// and course rows written as the course table holds them.
/// </summary>
internal sealed class SheetHarness
{
    /// <summary>
    /// Row lists its values in exactly this order, all 25 of them, so a column added or moved here
    /// has to be changed there too.
    /// </summary>
    public static readonly string[] CourseColumns =
    [
        "ID", "cat", "ordre", "img1", "img2", "lbl1", "lbl2", "width", "font", "fontsize", "fontcolor", "backgroundcolor",
        "fontalign", "top", "sous_cat", "linked", "type", "texteatrou",
        "permis_r489", "permis_r486", "permis_r485", "permis_r482", "permis_aipro", "permis_aipre", "permis_aiprc",
    ];

    public SheetHarness(int width = 1080, int height = 1920)
    {
        Localisation.SetLanguage("fr");
        SpecificData.Init();
        MutualData.orientationRatio = 1;
        MutualData.ModeDeJeu = 0;
        var scenes = new SceneRegistry();
        // The callback runs when the host starts the scene, which is what fills Content and Video;
        // until then both are null.
        scenes.Register("Sheet", scene =>
        {
            CoursTemplates.Pooler(scene);
            Content = new UiNode("Content").Create(scene);
            Video = new UiNode("Video") { Fill = Engine.Ui.Color.Black, Active = false }.Create(scene);
        });
        // A second scene to load when a test needs to leave the sheet.
        scenes.Register("Other", scene => scene.CreateObject("Other root"));
        Host = new HeadlessHost(scenes, width, height);
        Host.Start("Sheet");
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }

    public SceneObject Content { get; private set; } = null!;

    public SceneObject Video { get; private set; } = null!;

    /// <summary>A course row: text rows give <paramref name="text"/> (stored scrambled), picture rows <paramref name="img1"/>.</summary>
    public static object?[] Row(string text = "", float width = 100, float top = 0, string img1 = "", string img2 = "", string type = "", string background = "#10203040", float fontsize = 1, string video = "") =>
    [
        1, 1, 1, img1, img2, Commun.Rot39(text), Commun.Rot39(video), width.ToString(CultureInfo.InvariantCulture), "",
        fontsize.ToString(CultureInfo.InvariantCulture), "#FFFFFF", background, "left", top.ToString(CultureInfo.InvariantCulture), 0, 0, type, 0,
        1, 0, 0, 0, 0, 0, 0,
    ];

    /// <summary>Makes these rows the current table and lays them out.</summary>
    public void Render(params object?[][] rows)
    {
        var table = new DataTable();
        table.Columns.AddRange(CourseColumns);
        foreach (var row in rows)
        {
            table.AddRow(row);
        }

        // The layout call is given no table, so the rows must be made current before it runs.
        MutualData.currentDataTable = table;
        Layout(false);
    }

    public void Layout(bool orientationChanging, bool exceptTitle = false)
    {
        ListToPanelView.FnPopulaterefPanelFromDb(Content, exceptTitle, orientationChanging, Video);
        Host.RunFrames(1);
    }

    /// <summary>
    /// A new list on each call: it keeps the lines of that moment, but the objects in it are the
    /// live ones and move with later layouts.
    /// </summary>
    public List<SceneObject> Lines => [.. Content.Children];
}
