/*
 * Checks keyboard focus by building small scenes, pressing keys through a headless host and
 * reading which control holds the focus. Scenes are built in the callback given to UiHost.Start,
 * and at least one frame is run before a test looks at them. Buttons write their names to a log
 * when clicked, so a test can tell a press that reached a button from one that did not. Positions
 * count from the bottom left with y growing upwards, so the row with the larger y comes first in
 * reading order.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class KeyboardFocusTests
{
    /// <summary>
    /// Both anchors sit in the parent's bottom-left corner, so x and y are measured from there and
    /// the size is exactly w by h. A button at x 350 with the default width spans 300 to 400.
    /// </summary>
    private static Button AddButton(SceneObject parent, string name, float x, float y, List<string> log, float w = 100, float h = 50)
    {
        var o = parent.CreateChild(name);
        o.Rect.AnchorMin = o.Rect.AnchorMax = Vector2.Zero;
        o.Rect.AnchoredPosition = new Vector2(x, y);
        o.Rect.SizeDelta = new Vector2(w, h);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.Add(() => log.Add(name));
        return button;
    }

    private static string Focused(HeadlessHost host) => host.Game.Focus.Current?.Object.Name ?? "none";

    /// <summary>A 2 × 2 grid (centres at y 800 and 600, x 150 and 350) and a wide button below; one more, disabled.</summary>
    private static (HeadlessHost Host, RecordingRenderer Renderer, List<string> Log) Grid()
    {
        var log = new List<string>();
        var (host, renderer) = UiHost.Start(c =>
        {
            // B is created before A, so creation order and reading order differ: a Tab order taken
            // from creation would start with B.
            AddButton(c, "B", 350, 800, log);
            AddButton(c, "A", 150, 800, log);
            AddButton(c, "C", 150, 600, log);
            AddButton(c, "D", 350, 600, log);
            AddButton(c, "Wide", 270, 400, log, w: 400);
            AddButton(c, "Off", 270, 200, log).Interactable = false;
        });
        host.RunFrames(1);
        return (host, renderer, log);
    }

    [Fact]
    public void Tab_goes_through_the_controls_in_reading_order_and_shift_tab_back_both_wrapping()
    {
        var (host, _, _) = Grid();
        var forward = new List<string>();
        // Six presses for five enabled controls: the sixth wraps from Wide to A, and Off is passed
        // over because it is not interactable.
        for (int i = 0; i < 6; i++)
        {
            host.Press(Key.Tab);
            forward.Add(Focused(host));
        }

        Assert.Equal(["A", "B", "C", "D", "Wide", "A"], forward);

        var back = new List<string>();
        // Shift stays down for the whole loop. The focus is still on A from the forward pass, so
        // the first step back wraps to Wide.
        host.Devices.PressKey(Key.Shift);
        for (int i = 0; i < 3; i++)
        {
            host.Press(Key.Tab);
            back.Add(Focused(host));
        }

        Assert.Equal(["Wide", "D", "C"], back);
    }

    /// <summary>
    /// From Wide (x 270), Up has two candidates in the row above: C is 120 away sideways and D only
    /// 80, so D wins. Nothing lies above B, so Up leaves the focus there.
    /// </summary>
    [Theory]
    [InlineData("A", "Right", "B")]
    [InlineData("A", "Down", "C")]
    [InlineData("D", "Up", "B")]
    [InlineData("D", "Left", "C")]
    [InlineData("C", "Down", "Wide")]
    [InlineData("Wide", "Up", "D")]
    [InlineData("B", "Up", "B")]
    public void An_arrow_moves_to_the_nearest_control_in_its_direction(string from, string arrow, string expected)
    {
        var (host, _, _) = Grid();
        host.Game.Focus.Set(host.Find(from).GetComponent<Button>());
        var key = Enum.Parse<Key>(arrow);
        host.Press(key);
        Assert.Equal(expected, Focused(host));

        // An arrow that moved the focus is the focus's; one that could not is left to the screen.
        Assert.Equal(expected == from, host.Game.Input.GetKeyDown(key));
    }

    [Fact]
    public void Enter_and_space_press_the_focused_control_only_while_its_ring_shows()
    {
        var (host, renderer, log) = Grid();
        // Nothing has been focused yet, so Enter must not click a button.
        host.Press(Key.Enter);
        Assert.Empty(log);

        host.Press(Key.Tab);
        host.Press(Key.Tab);
        // Drops what earlier frames drew, so the rectangles counted below belong to a single
        // frame.
        renderer.Clear();
        host.RunFrames(1);
        // The ring is recognised by its look, dark and mostly opaque. Two Tabs lead to B, which
        // spans x 300 to 400; the range 290 to 410 leaves 10 pixels of room on each side and would
        // reject a ring around A, at 100 to 200.
        var ring = renderer.Rects.Where(r => r.Color.R < 0.1f && r.Color.A > 0.5f).ToList();
        Assert.Equal(4, ring.Count);
        Assert.All(ring, r => Assert.InRange(r.Quad.Center.X, 290, 410));
        host.Press(Key.Enter);
        host.Press(Key.Space);
        Assert.Equal(["B", "B"], log);

        // A click elsewhere hides the ring: Enter goes to the screen, not to the button.
        host.Tap(new Vector2(10, 10));
        host.Press(Key.Enter);
        Assert.Equal(["B", "B"], log);
        Assert.False(host.Game.Focus.Visible);

        // Tab takes up again from there.
        host.Press(Key.Tab);
        // Hiding the ring does not lose the place: B was focused last, so Tab goes on to C instead
        // of starting over at A.
        Assert.Equal("C", Focused(host));
    }

    [Fact]
    public void Controls_that_a_click_could_not_reach_take_no_focus()
    {
        var log = new List<string>();
        SceneObject blocker = null!;
        var (host, _) = UiHost.Start(c =>
        {
            AddButton(c, "Shown", 100, 800, log);
            AddButton(c, "Hidden", 300, 800, log).Object.SetActive(false);
            // The group sits on the button's own object. The button itself stays interactable, so
            // it is the group's flag that rules it out.
            var group = AddButton(c, "InGroup", 100, 600, log).Object.AddComponent<TransparencyGroup>();
            group.Interactable = false;
            // Spans x 850 to 950, past the right edge of the screen.
            AddButton(c, "OffScreen", 900, 600, log);
            AddButton(c, "Covered", 300, 300, log);
            blocker = c.CreateChild("Blocker");
            blocker.Rect.AnchorMin = blocker.Rect.AnchorMax = Vector2.Zero;
            // The blocker covers 200 to 400 on both axes, and Covered takes 250 to 350 by 275 to
            // 325, so no part of the button is left free.
            blocker.Rect.AnchoredPosition = new Vector2(300, 300);
            blocker.Rect.SizeDelta = new Vector2(200, 200);
            blocker.AddComponent<InputBlocker>();
        });
        host.RunFrames(1);

        Assert.Equal(["Shown"], host.Game.Focus.Candidates().Select(c => c.Object.Name));
        // No frame is run before the next query, so the candidates have to follow the scene's
        // present state.
        blocker.SetActive(false);
        Assert.Equal(["Shown", "Covered"], host.Game.Focus.Candidates().Select(c => c.Object.Name));
    }

    [Fact]
    public void A_control_scrolled_out_of_a_list_takes_the_focus_and_comes_into_view_but_not_one_on_another_page()
    {
        var log = new List<string>();
        SceneObject content = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var viewport = c.CreateChild("List");
            viewport.Rect.AnchorMin = viewport.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            viewport.Rect.SizeDelta = new Vector2(300, 300);
            viewport.AddComponent<Image>();
            var view = viewport.AddComponent<ScrollView>();
            view.Movement = ScrollMovement.Clamped;
            content = viewport.CreateChild("Content");
            // The content hangs from the top-left corner of the viewport, so scrolling down the
            // list raises its y. Item i lies from 100 × i to 100 × i + 90 pixels below the
            // content's top.
            content.Rect.AnchorMin = content.Rect.AnchorMax = new Vector2(0, 1);
            content.Rect.Pivot = new Vector2(0, 1);
            content.Rect.SizeDelta = new Vector2(300, 1000);
            view.Content = content;
            for (int i = 0; i < 10; i++)
            {
                var item = content.CreateChild("Item" + i);
                item.Rect.AnchorMin = item.Rect.AnchorMax = new Vector2(0, 1);
                item.Rect.Pivot = new Vector2(0, 1);
                item.Rect.AnchoredPosition = new Vector2(0, -100 * i);
                item.Rect.SizeDelta = new Vector2(300, 90);
                item.AddComponent<Image>();
                item.AddComponent<Button>().OnClick.Add(() => log.Add(item.Name));
            }

            // A pager whose second page lies off screen.
            var pager = c.CreateChild("Pager");
            // With a zero size delta the pager fills its anchors exactly: the full width and the
            // bottom tenth of the canvas.
            pager.Rect.AnchorMin = Vector2.Zero;
            pager.Rect.AnchorMax = new Vector2(1, 0.1f);
            pager.Rect.SizeDelta = Vector2.Zero;
            var pages = pager.CreateChild("Pages");
            pager.AddComponent<ScrollView>().Content = pages;
            for (int p = 0; p < 2; p++)
            {
                var page = pages.CreateChild("Page" + p);
                page.AddComponent<Image>();
                var b = page.CreateChild("PageButton" + p);
                b.Rect.SizeDelta = new Vector2(120, 40);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
            }

            pager.AddComponent<ScrollSnap>();
        });
        host.RunFrames(2);

        // Unscrolled, the window shows items 0 to 2 (item 2 ends at 290), yet all ten are
        // candidates because scrolling can bring them in. PageButton1 is left out, as it belongs
        // to the other page.
        var names = host.Game.Focus.Candidates().Select(c => c.Object.Name).ToList();
        Assert.Equal([.. Enumerable.Range(0, 10).Select(i => "Item" + i), "PageButton0"], names);

        // Item 5 (500 to 590 px down a 300-pixel window) is scrolled up just enough to show whole.
        host.Game.Focus.Set(host.Find("Item4").GetComponent<Button>());
        host.Press(Key.Down);
        Assert.Equal("Item5", Focused(host));
        // Item 5 ends 590 pixels down and the window is 300 high, so the smallest scroll that
        // shows it whole is 590 - 300 = 290.
        Assert.Equal(290, content.Rect.AnchoredPosition.Y, 1);
        // No Tab was pressed here, so this also shows that moving by arrow is enough for Enter to
        // work.
        host.Press(Key.Enter);
        Assert.Equal(["Item5"], log);
    }
}
