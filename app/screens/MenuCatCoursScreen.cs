/*
 * Builds the course scene as one tree with two sides, the category menu and the sheet panel, which
 * starts inactive. The nodes carry With callbacks that add the components and fill their
 * references while the tree is created. The menu and cours variables are shared by these
 * callbacks, so the order of creation matters: a parent's With comes before its children's, and
 * the menu's node before the sheet's. Button actions read the same variables later, when pressed.
 * The menu's pages are prepared in a loop beforehand and inserted in the pager as its content.
 */
using System.Numerics;
using App.Courses;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The course scene ("MenuCatCours"): the category menu (pages of category rows under a
/// header with the back and reading-mode buttons) and, beside it, the course sheet panel
/// (background, the scrolling sheet under its own header, and the video panel over it).
/// The pools of sheet elements have a root object of their own, created first.
/// </summary>
public static class MenuCatCoursScreen
{
    public const string Name = "MenuCatCours";

    /// <summary>Pages of the menu: one more than the deepest level of sub-categories of any category file.</summary>
    public const int Pages = 4;

    /// <summary>Share of the screen height taken by the headers.</summary>
    public const float HeaderShare = 0.08f;

    /// <summary>
    /// Nearly opaque black, shared by the notice strip and the video panel.
    /// </summary>
    private static readonly Color Dim = new(0, 0, 0, 0.92f);

    public static void Build(Scene scene)
    {
        // Comes before the canvas, so the pools exist by the time the menu and the sheet are
        // added.
        CoursTemplates.Pooler(scene);
        // A plain fill behind the rest: it is created before the canvas and so is drawn under it.
        new UiNode("Camera") { Fill = Data.SpecificData.mainBGColor }.Create(scene);

        // Assigned by With callbacks during Create at the end. The nodes prepared before that may
        // mention them only inside lambdas, never directly.
        MenuCatCours menu = null!;
        Cours cours = null!;
        // Lower left corner of both headers: with a share of 0.08 they run from 0.92 to the top,
        // and the areas under them end at the same height.
        var top = new Vector2(0, 1 - HeaderShare);
        // The assignment runs from right to left: the node becomes the content of its parent's
        // scroll view, then the menu's reference. It works only under a parent that already has
        // its ScrollView, as the pager has.
        var pages = new UiNode("Content") { With = o => menu.refContent = o.Parent!.GetComponent<ScrollView>()!.Content = o };
        for (int p = 1; p <= Pages; p++)
        {
            // Each turn needs a copy of its own. The With callback runs after the loop has ended,
            // when the shared p is already 5, so a test on p inside it would never find the first
            // page.
            bool first = p == 1;
            // A page scrolls its rows when there are too many to share the height at a readable
            // size; they scroll in the window under the header, which the keyboard focus follows.
            pages.Children.Add(new UiNode("Page" + p)
            {
                With = o =>
                {
                    if (first)
                    {
                        menu.refPage1 = o;
                    }

                    // Must be added here, in the page's own With: the Window and the rows below
                    // look it up on their parent to set its viewport and content.
                    o.AddComponent<ScrollView>().Movement = ScrollMovement.Clamped;
                },
                Children =
                {
                    new UiNode("Window", Vector2.Zero, new(1, 1 - HeaderShare)) { With = o => o.Parent!.GetComponent<ScrollView>()!.Viewport = o },
                    new UiNode(MenuCatCours.RowsName, new(0, 1), new(1, 1)) { Pivot = new(0.5f, 1), With = o => o.Parent!.GetComponent<ScrollView>()!.Content = o },
                },
            });
        }

        new UiNode("Canvas")
        {
            Children =
            {
                new UiNode(Name)
                {
                    // This node has to stay ahead of "Cours" in the list, because that node's With
                    // reads menu.Object.
                    With = o => menu = o.AddComponent<MenuCatCours>(),
                    Children =
                    {
                        new UiNode("ViewPager")
                        {
                            Fill = Color.White,
                            With = o =>
                            {
                                menu.refViewPager = o;
                                // A finger cannot slide the pager sideways; pages are changed from
                                // code, as the back button does with FnMovePreviousPage.
                                o.AddComponent<ScrollView>().DragEnabled = false;
                                o.AddComponent<ScrollSnap>();
                            },
                            // The picture lies over the pager's colour and under the translucent rows, and does not slide with the pages.
                            Children = { new UiNode("ImageBG") { Fill = Color.White, Active = false, With = o => menu.refImageBG = o }, pages },
                        },
                        new UiNode("Header", top, Vector2.One)
                        {
                            Fill = ScreenKit.Header,
                            Touchable = true,
                            With = o => menu.refHeader = o,
                            Children =
                            {
                                new UiNode("ButtonRetour", new(0.02f, 0.1f), new(0.13f, 0.9f)) { Icon = "images/back", OnClick = () => menu.FnMovePreviousPage(), With = o => menu.refButtonRetour = o },
                                new UiNode("Titre", new(0.15f, 0), new(0.85f, 1)) { Text = "", TextSize = 30, Bold = true, With = o => (menu.refTitre = o.GetComponent<TextLabel>()!).WordWrap = false },
                                new UiNode("ButtonRepeat", new(0.87f, 0.1f), new(0.98f, 0.9f)) { Icon = "images/repeat0", OnClick = () => menu.FnChangeModeDeLecture(), With = o => menu.refButtonRepeat = o },
                            },
                        },
                        new UiNode("Notice", new(0.05f, 0.02f), new(0.95f, 0.1f))
                        {
                            Fill = Dim,
                            Active = false,
                            Children = { new UiNode("Text", new(0.03f, 0), new(0.97f, 1)) { Text = "", TextSize = 24, With = o => menu.refNotice = o.GetComponent<TextLabel>() } },
                        },
                    },
                },
                new UiNode("Cours")
                {
                    Active = false,
                    With = o =>
                    {
                        // The two sides are linked here: the menu gets the sheet's object and the
                        // sheet gets the menu's, so each can reach the other. With has to run
                        // although the node is inactive, or cours would stay null for the nodes
                        // below.
                        cours = o.AddComponent<Cours>();
                        menu.refCours = o;
                        cours.refMenuCatcours = menu.Object;
                    },
                    Children =
                    {
                        new UiNode("Background") { Fill = Color.White, With = o => cours.refBackgroundImage = o },
                        new UiNode("Scroll", Vector2.Zero, new Vector2(1, 1 - HeaderShare))
                        {
                            Fill = Color.Clear,
                            Touchable = true,
                            With = o =>
                            {
                                cours.refScroll = o;
                                // Clamped stops the sheet at its ends instead of letting it be
                                // pulled past them, as on the menu's pages.
                                o.AddComponent<ScrollView>().Movement = ScrollMovement.Clamped;
                            },
                            Children =
                            {
                                new UiNode("ContentCours", new(0, 1), new(1, 1))
                                {
                                    // Pivot and anchors on the top edge keep the head of the sheet
                                    // in place while its height changes with the elements put in
                                    // it.
                                    Pivot = new(0.5f, 1),
                                    With = o =>
                                    {
                                        cours.refContentCours = o;
                                        o.Parent!.GetComponent<ScrollView>()!.Content = o;
                                        // The drag behaviour goes on the scroll view's object, the
                                        // one that takes the touches, and is given both that
                                        // object and the content it moves.
                                        var drag = o.Parent.AddComponent<CoursDrag>();
                                        drag.content = o;
                                        drag.scrollview = o.Parent;
                                    },
                                },
                            },
                        },
                        new UiNode("Message", new(0.1f, 0.4f), new(0.9f, 0.6f)) { Text = "", TextSize = 26, With = o => cours.refMessage = o.GetComponent<TextLabel>() },
                        new UiNode("Header", top, Vector2.One)
                        {
                            Fill = ScreenKit.Header,
                            Touchable = true,
                            Children =
                            {
                                new UiNode("ButtonRetourCours", new(0.02f, 0.1f), new(0.13f, 0.9f)) { Icon = "images/back", OnClick = () => cours.FnTriggerButtonBack() },
                                new UiNode("Titre", new(0.15f, 0), new(0.95f, 1)) { Text = "", TextSize = 26, Bold = true, Align = HorizontalAlignment.Left, With = o => cours.refTitre = o.GetComponent<TextLabel>() },
                            },
                        },
                        new UiNode("VideoPanel")
                        {
                            Fill = Dim,
                            Touchable = true,
                            Active = false,
                            With = o =>
                            {
                                // Last in the list, so the open video panel lies over the sheet
                                // and its header too; the header's back button is then covered as
                                // well.
                                cours.refEmbbedHtmlVideo = o;
                                o.AddComponent<InputBlocker>();
                            },
                        },
                    },
                },
            },
        }.Create(scene);
    }
}
