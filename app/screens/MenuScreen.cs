using System.Numerics;
using App.Navigation;
using App.Update;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;
using Engine.Ui.Animation;

namespace App.Screens;

/// <summary>
/// The home screen ("Menu"): the home picture under a header with the title and the back,
/// statistics and settings buttons; the animated icon between its two picture layers; the
/// pager of three pages of three buttons; the banner strip; the version text. Above the
/// menu: the statistics view (filled by its own screen code), the waiting panel with the
/// content update that shows it, and the rating prompt's component.
/// </summary>
public static class MenuScreen
{
    public const string Name = "Menu";

    /// <summary>Seconds the icon takes to drive in.</summary>
    public const float EntreeLength = 1.2f;

    private static readonly Color Header = new(0x67 / 255f, 0x47 / 255f, 0x16 / 255f, 0.92f);
    private static readonly Color Dim = new(0, 0, 0, 0.6f);
    private static readonly Color Stats = new(0x1E / 255f, 0x16 / 255f, 0x0A / 255f, 1f);

    public static void Build(Scene scene)
    {
        // Drawn first, it stands for the camera's clear colour.
        var camera = ScreenKit.Place(scene.CreateObject("Camera"), Vector2.Zero, Vector2.One).AddComponent<Image>();
        camera.ReceivesTouches = false;

        var canvas = ScreenKit.Place(scene.CreateObject("Canvas"), Vector2.Zero, Vector2.One);
        var root = ScreenKit.Place(canvas.CreateChild("Menu"), Vector2.Zero, Vector2.One);
        var menu = root.AddComponent<Menu>();
        menu.refCamera = camera;

        var home = ScreenKit.Place(root.CreateChild("ImageStatique"), Vector2.Zero, Vector2.One).AddComponent<Image>();
        home.PreserveAspect = true;
        home.ReceivesTouches = false;
        menu.refImageStatique = home;

        BuildIllustration(root, menu);
        BuildHeader(root, menu);
        BuildPager(root, menu);
        BuildFamilies(root, menu);
        BuildBanner(root);

        var version = ScreenKit.Label(root, "VersionApp", "", 14, new Vector2(0.5f, 0.005f), new Vector2(0.98f, 0.04f), HorizontalAlignment.Right);
        version.Color = ScreenKit.SoftText;
        menu.versionapp = version;

        // The statistics view covers the menu while it is open; its own screen code fills it.
        var stats = ScreenKit.Place(canvas.CreateChild("GOStats"), Vector2.Zero, Vector2.One);
        stats.AddComponent<Image>().Color = Stats;
        stats.SetActive(false);
        menu.GOStats = stats;
        StatsView.Build(stats, root);

        menu.refPanelAActiver = BuildWaitingPanel(canvas);
        canvas.CreateChild("Updater").AddComponent<Updater>().refPanelAActiver = menu.refPanelAActiver;
        canvas.CreateChild("Etoiles").AddComponent<Etoiles>();
    }

    private static void BuildHeader(SceneObject root, Menu menu)
    {
        ScreenKit.Panel(root, "Header", new Vector2(0, 0.9f), Vector2.One, Header);
        var title = ScreenKit.Label(root, "Titre", "", 32, new Vector2(0.15f, 0.905f), new Vector2(0.69f, 0.995f));
        title.Bold = true;
        title.WordWrap = false;
        menu.refTitre = title;

        var back = ScreenKit.IconButton(root, "ButtonBack", "images/back", new Vector2(0.02f, 0.915f), new Vector2(0.13f, 0.985f), menu.FnMovePreviousPage);
        back.Object.SetActive(false);
        menu.refButtonBack = back.Object;
        menu.refButtonStats = ScreenKit.IconButton(root, "ButtonStats", "images/stats", new Vector2(0.72f, 0.915f), new Vector2(0.84f, 0.985f), menu.GoToStats).Object;
        ScreenKit.IconButton(root, "ButtonParametres", "images/settings", new Vector2(0.86f, 0.915f), new Vector2(0.98f, 0.985f), menu.FnClicBtnParametres);

        var signature = ScreenKit.Panel(root, "Signature", new Vector2(0.2f, 0.862f), new Vector2(0.8f, 0.897f), Header).Object;
        ScreenKit.Label(signature, "Text", "", 18, new Vector2(0.03f, 0), new Vector2(0.97f, 1)).Italic = true;
        signature.SetActive(false);
        menu.refSignature = signature;
    }

    private static void BuildIllustration(SceneObject root, Menu menu)
    {
        // The layers and the icon share one frame of the layers' shape, so that the icon keeps
        // its size and its place on the ground whatever the window's shape. The icon drives in
        // between the layer behind it and the layer in front of it, from beyond the left edge of
        // any window.
        var stage = ScreenKit.Place(root.CreateChild("Scene"), new Vector2(0, 0.49f), new Vector2(1, Menu.StageTop));
        var frame = stage.CreateChild("Cadre");
        var fitter = frame.AddComponent<AspectFitter>();
        fitter.Mode = AspectMode.FitInParent;
        fitter.AspectRatio = Menu.StageAspect;
        menu.refCadre = fitter;

        var behind = ScreenKit.Place(frame.CreateChild("ImageDerriere"), new Vector2(0, 0), new Vector2(1, 1)).AddComponent<Image>();
        behind.PreserveAspect = true;
        behind.ReceivesTouches = false;
        menu.refImageDerriere = behind;

        // 190 px of a 540 by 300 frame, as the portrait window first showed it.
        var icon = ScreenKit.Place(frame.CreateChild("Icone"), new Vector2(0.324f, 0.103f), new Vector2(0.676f, 0.737f));
        var animated = icon.AddComponent<Image>();
        animated.PreserveAspect = true;
        animated.ReceivesTouches = false;
        menu.refImageAnime = animated;
        var animator = icon.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(Menu.EntreeState) { SpeedParameter = "Direction" }
            .AddPosition("", (0, new Vector2(-1400, 0)), (EntreeLength * 0.4f, new Vector2(-330, 0)), (EntreeLength * 0.8f, new Vector2(12, 0)), (EntreeLength, Vector2.Zero)));
        menu.IconeAnimator = animator;

        var front = ScreenKit.Place(frame.CreateChild("ImageDevant"), new Vector2(0, 0), new Vector2(1, 1)).AddComponent<Image>();
        front.PreserveAspect = true;
        front.ReceivesTouches = false;
        menu.refImageDevant = front;
    }

    private static void BuildPager(SceneObject root, Menu menu)
    {
        var pager = ScreenKit.Place(root.CreateChild("ViewPager"), new Vector2(0, 0.155f), new Vector2(1, 0.49f));
        var background = pager.AddComponent<Image>();
        background.ReceivesTouches = false;
        var view = pager.AddComponent<ScrollView>();
        view.DragEnabled = false;
        var content = pager.CreateChild("Content");
        view.Content = content;
        var snap = pager.AddComponent<ScrollSnap>();
        menu.refViewPager = snap;

        var buttons = new SceneObject[3, 3];
        for (int p = 0; p < 3; p++)
        {
            var page = content.CreateChild("Page" + (p + 1));
            for (int b = 0; b < 3; b++)
            {
                float top = 0.93f - (b * 0.3f);
                var button = ScreenKit.Button(page, $"Button{b + 1}Page{p + 1}", "", new Vector2(0.12f, top - 0.24f), new Vector2(0.88f, top), ScreenKit.Action, () => { }, 26);
                button.OnClick.RemoveAll();
                button.Object.SetActive(false);
                buttons[p, b] = button.Object;
            }

            if (p == 1)
            {
                menu.refPanelPage2 = page;

                // The tests page of the AIPR families has a fourth mode; the menu lays the four out.
                var fourth = ScreenKit.Button(page, "Button4Page2", "", new Vector2(0.12f, 0.03f), new Vector2(0.88f, 0.21f), ScreenKit.Action, () => { }, 26);
                fourth.OnClick.RemoveAll();
                fourth.Object.SetActive(false);
                menu.refButton4Page2 = fourth.Object;
            }
        }

        menu.refButton1Page1 = buttons[0, 0];
        menu.refButton2Page1 = buttons[0, 1];
        menu.refButton3Page1 = buttons[0, 2];
        menu.refButton1Page2 = buttons[1, 0];
        menu.refButton2Page2 = buttons[1, 1];
        menu.refButton3Page2 = buttons[1, 2];
        menu.refButton1Page3 = buttons[2, 0];
        menu.refButton2Page3 = buttons[2, 1];
        menu.refButton3Page3 = buttons[2, 2];
    }

    private static void BuildFamilies(SceneObject root, Menu menu)
    {
        // Above the picture, under the header: one button per chosen family, laid side by side by the menu.
        var row = ScreenKit.Place(root.CreateChild("Familles"), new Vector2(0.1f, 0.8f), new Vector2(0.9f, 0.852f));
        for (int i = 0; i < Data.Permis.All.Count; i++)
        {
            var button = ScreenKit.Button(row, "Famille" + (i + 1), "", Vector2.Zero, Vector2.One, ScreenKit.Soft, () => { }, 22);
            button.OnClick.RemoveAll();
        }

        row.SetActive(false);
        menu.refFamilles = row;
        menu.couleurFamilleActive = Data.MutualData.green;
        menu.couleurFamille = ScreenKit.Soft;
    }

    private static void BuildBanner(SceneObject root)
    {
        var strip = ScreenKit.Place(root.CreateChild("Bandeau"), new Vector2(0, 0.05f), new Vector2(1, 0.155f));
        strip.AddComponent<Image>();
        strip.AddComponent<Gradient>().Direction = GradientDirection.Horizontal;
        var view = strip.AddComponent<ScrollView>();
        var content = strip.CreateChild("Content");
        view.Content = content;
        strip.AddComponent<ScrollSnap>();

        // Three pages for the three remote messages; a page without a message stays empty and is skipped by the scrolling.
        for (int i = 0; i < 3; i++)
        {
            var page = content.CreateChild("Page" + (i + 1));
            var hit = page.AddComponent<Image>();
            hit.Color = new Color(0, 0, 0, 0);
            var button = page.AddComponent<Button>();
            button.TargetGraphic = hit;
            ScreenKit.Label(page, "Text", "", 20, new Vector2(0.05f, 0.08f), new Vector2(0.95f, 0.92f)).Bold = true;
        }

        strip.AddComponent<AnimateScrollSnap>();
    }

    private static SceneObject BuildWaitingPanel(SceneObject canvas)
    {
        var panel = ScreenKit.Place(canvas.CreateChild("PanelAActiver"), Vector2.Zero, Vector2.One);
        var spinning = panel.AddComponent<PanelPopupSpinning>();
        var box = ScreenKit.Panel(panel, "Fond", new Vector2(0.1f, 0.35f), new Vector2(0.9f, 0.65f), Dim, receivesTouches: true);
        panel.AddComponent<InputBlocker>();
        var text = ScreenKit.Label(box.Object, "Text", "", 22, new Vector2(0.05f, 0.62f), new Vector2(0.95f, 0.95f));
        spinning.refText = text;
        // A faint full ring under the gauge, so that an empty gauge still shows where it fills.
        var track = box.Object.CreateChild("Piste");
        track.Rect.AnchorMin = track.Rect.AnchorMax = new Vector2(0.5f, 0.36f);
        track.Rect.SizeDelta = new Vector2(96, 96);
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = Resources.LoadSprite("images/ring");
        trackImage.Color = new Color(1, 1, 1, 0.2f);
        trackImage.ReceivesTouches = false;

        var wheel = box.Object.CreateChild("Roue");
        wheel.Rect.AnchorMin = wheel.Rect.AnchorMax = new Vector2(0.5f, 0.36f);
        wheel.Rect.SizeDelta = new Vector2(96, 96);

        // A mark on the ring turns with the wheel, so that the wait shows even before the gauge moves.
        var mark = wheel.CreateChild("Repere");
        mark.Rect.AnchorMin = mark.Rect.AnchorMax = new Vector2(0.5f, 1);
        mark.Rect.Pivot = new Vector2(0.5f, 1);
        mark.Rect.SizeDelta = new Vector2(12, 12);
        var markImage = mark.AddComponent<Image>();
        markImage.Sprite = Resources.LoadSprite("images/circle");
        markImage.ReceivesTouches = false;
        var ring = wheel.AddComponent<Image>();
        ring.Sprite = Resources.LoadSprite("images/ring");
        ring.Type = ImageType.Filled;
        ring.FillAmount = 0;
        ring.ReceivesTouches = false;
        spinning.refSpinningImage = wheel;
        panel.SetActive(false);
        return panel;
    }
}
