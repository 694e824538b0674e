using System.Collections;
using System.Numerics;
using App.Data;
using App.Db;
using App.Navigation;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;

namespace App.Courses;

/// <summary>
/// The course sheet panel of the category scene: shows the sheet of
/// <see cref="MutualData.indexSelectedCours"/> over its background, lays it out again a
/// moment after the window stops changing size (keeping the fill-in state), closes videos,
/// and on leaving goes back to the category page, or to the main menu for a sheet opened
/// straight from it, adding the reading time to the statistics.
/// </summary>
public sealed class Cours : SceneComponent
{
    /// <summary>The scroll content that receives the sheet's lines.</summary>
    public SceneObject? refContentCours;

    /// <summary>The scroll view of the sheet.</summary>
    public SceneObject? refScroll;

    public SceneObject? refBackgroundImage;

    /// <summary>The category menu object of the same scene.</summary>
    public SceneObject? refMenuCatcours;

    /// <summary>The panel over the sheet that shows a video.</summary>
    public SceneObject? refEmbbedHtmlVideo;

    /// <summary>The sheet's title in the header (the category's name), when the screen has one.</summary>
    public TextLabel? refTitre;

    /// <summary>Line shown over an empty sheet.</summary>
    public TextLabel? refMessage;

    /// <summary>Seconds to wait after a change of screen size before laying the sheet out again.</summary>
    public float delay = 0.25f;

    private bool initiated;

    /// <summary>True while a re-layout task waits.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Number of re-layouts after size changes so far.</summary>
    public int Relayouts { get; private set; }

    /// <summary>Shows the sheet of <see cref="MutualData.indexSelectedCours"/> from its top.</summary>
    public void Initiate()
    {
        initiated = true;
        MutualData.traceTimeSinceLevelLoad = (float)Clock.TimeSinceSceneLoad;
        PlaceForOrientation();
        MutualData.currentDataTable = SQLConnector.FnGetCours(MutualData.indexSelectedCours, 0);
        SetBackground();
        if (refContentCours != null)
        {
            ListToPanelView.FnPopulaterefPanelFromDb(refContentCours, exceptTitle: false, orientationChanging: false, refEmbbedHtmlVideo);
        }

        ScrollToTop();
        if (refMessage != null)
        {
            refMessage.Text = MutualData.currentDataTable is { Rows.Count: > 0 } ? "" : Localisation.Get("cours_fiche_vide");
        }

        if (refTitre != null)
        {
            refTitre.Text = CategoryName(MutualData.indexSelectedCours) ?? "";
        }

        refScroll?.GetComponent<CoursDrag>()?.AppearDisappear();
    }

    /// <summary>Leaves the sheet: to the main menu for a sheet opened straight from it, else to the category page with the reading time recorded.</summary>
    public void FnTriggerButtonBack()
    {
        CoursPoolerGenerator.FreeAll();
        if ((MutualData.ModeDeJeu == 1 && MutualData.aleatoire) || MutualData.ModeDeJeu == 9)
        {
            MutualData.aleatoire = false;
            CustomSceneManager.FnLoadScene("Menu", (float)Clock.TimeSinceSceneLoad, LoadSceneMode.Single);
            return;
        }

        FnBackToMenuCatCours();
        var stats = PersistentDataManager.LocalCopyOfData.stats3;
        int i = MutualData.indexMajeurCours;
        if (stats != null && i >= 0 && i < stats.Count)
        {
            stats[i] += (int)(Clock.TimeSinceSceneLoad - MutualData.traceTimeSinceLevelLoad);
            PersistentDataManager.SaveStatsData();
        }
    }

    /// <summary>Shows the category menu again, as it was left, and hides the sheet.</summary>
    public void FnBackToMenuCatCours()
    {
        if (refMenuCatcours != null)
        {
            refMenuCatcours.SetActive(true);
            if (refMenuCatcours.GetComponent<TransparencyGroup>() is { } group)
            {
                group.Interactable = true;
                group.ReceivesTouches = true;
            }
        }

        Object.SetActive(false);
    }

    /// <summary>Removes the video shown over the sheet.</summary>
    public void CloseVideo()
    {
        if (refEmbbedHtmlVideo != null)
        {
            CoursVideo.Close(refEmbbedHtmlVideo);
        }
    }

    /// <summary>Task: lays the sheet out again once the screen size has stood still for <see cref="delay"/> seconds.</summary>
    public IEnumerator ChangeTheFuckingSize()
    {
        Waiting = true;
        yield return new WaitForSeconds(delay);
        if (MutualData.CheckResolutionChange())
        {
            MutualData.UpdateResolution();
            Waiting = false;
            StartTask(ChangeTheFuckingSize());
            yield break;
        }

        PlaceForOrientation();
        if (refContentCours != null)
        {
            ListToPanelView.FnPopulaterefPanelFromDb(refContentCours, exceptTitle: false, orientationChanging: true, refEmbbedHtmlVideo);
        }

        Relayouts++;
        Waiting = false;
        refScroll?.GetComponent<CoursDrag>()?.AppearDisappear();
        refMenuCatcours?.GetComponent<MenuCatCours>()?.checkResolution(true);
    }

    protected override void Start()
    {
        // Opening from the category menu has already shown the sheet.
        if (!initiated)
        {
            Initiate();
        }
    }

    protected override void Update()
    {
        if (refEmbbedHtmlVideo is not { ActiveSelf: true })
        {
            refScroll?.GetComponent<ScrollView>()?.ScrollWithPageKeys(Game!.Input);
        }

        if (!CustomInputs.FnCheckBackInputKey())
        {
            return;
        }

        // The key that leaves the sheet must not also move the menu it shows again.
        Game!.Input.Consume(Key.Escape);
        Game.Input.Consume(Key.Backspace);
        if (refEmbbedHtmlVideo is { ActiveSelf: true })
        {
            CloseVideo();
        }
        else
        {
            FnTriggerButtonBack();
        }
    }

    protected override void OnRectSizeChanged()
    {
        if (MutualData.CheckResolutionChange() && !Waiting)
        {
            MutualData.UpdateResolution();
            StartTask(ChangeTheFuckingSize());
        }
    }

    private static string? CategoryName(int id)
    {
        var categories = MutualData.JSONCategoriesObject;
        if (categories == null)
        {
            return null;
        }

        var list = MutualData.ModeDeJeu == 4 ? categories.verifications : categories.categories;
        return Find(list.Select(c => (c.id, c.nom, c.enfants)), id);
    }

    private static string? Find(IEnumerable<(int Id, string Nom, List<Enfant> Enfants)> entries, int id)
    {
        foreach (var (entry, nom, enfants) in entries)
        {
            if (entry == id)
            {
                return nom;
            }

            if (Find(enfants.Select(e => (e.id, e.nom, e.enfants)), id) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    // The desktop window has no status bar or notch: the scroll view keeps its place under the header in both orientations.
    private void PlaceForOrientation()
    {
        var game = Game!;
        MutualData.orientationRatio = game.ScreenHeight < game.ScreenWidth ? 0.7f : 1f;
        if (refScroll != null)
        {
            refScroll.Rect.AnchoredPosition = Vector2.Zero;
        }
    }

    private void ScrollToTop()
    {
        if (refScroll?.GetComponent<ScrollView>() is { } view && view.Content != null)
        {
            view.StopMovement();
            view.Content.Rect.AnchoredPosition = new Vector2(view.Content.Rect.AnchoredPosition.X, 0);
        }
    }

    private void SetBackground()
    {
        if (refBackgroundImage?.GetComponent<Image>() is not { } background)
        {
            return;
        }

        string folder = SpecificData.appName + "/images/cours/";
        var sprite = SpecificData.defautTiled
            ? Commun.GetSpriteFromPath(folder, "tile_cours.png", streamingpath: true, defaut: false)
            : Commun.GetSpriteFromPath(folder + "bg/", MutualData.indexSelectedCours.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_pa.png", streamingpath: true, defaut: true);
        if (sprite != null)
        {
            background.Sprite = sprite;
            background.Type = SpecificData.defautTiled ? ImageType.Tiled : ImageType.Simple;
            background.Color = SpecificData.colorBGCours;
        }
        else
        {
            background.Color = SpecificData.mainBGColor;
        }
    }
}
