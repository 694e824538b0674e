/*
 * Checks how UIScreenController moves between the statistics pages: swipes, arrows, resizing,
 * unknown pages and the replay of the graph's animation. Each test opens the panel through
 * StatsScene, after seeding the record when the graph needs data. Positions are compared by the X
 * of the page: 0 is in view, a full screen width to either side is hidden. Settle lets a slide
 * finish, so tests that look at a slide under way call Drag directly and hold Settle back.
 */
using System.Numerics;
using App.Data;
using App.Quiz;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Tests.Quiz;

public sealed class PagesTests : IDisposable
{
    private readonly StatsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Read from the game at each use, so it follows a change of screen size.
    /// </summary>
    private float Width => scene.Host.Game.ScreenSize.X;

    [Fact]
    public void Swipes_reach_the_four_pages_of_five_entries_with_the_arrows_in_step_and_stop_at_the_last()
    {
        scene.Open();
        var pages = scene.Pages;
        // The list has five entries but only four pages can be reached, so the end cannot be taken
        // from the count.
        Assert.Equal(5, pages.uiScreens.Count);
        Assert.Equal(("StatsUI1", false, true), (pages.CurrentScreenId, Arriere.ActiveSelf, Avant.ActiveSelf));
        // Pages not yet visited wait one width to the left, even though they come in from the
        // right.
        Assert.Equal([0, -Width, -Width, -Width], Xs());

        var switches = new List<(string?, string, bool)>();
        pages.OnSwitchingScreens += (from, to, overlay) => switches.Add((from, to, overlay));
        SwipeLeft();
        Assert.Equal(("StatsUI2", true, true), (pages.CurrentScreenId, Arriere.ActiveSelf, Avant.ActiveSelf));
        SwipeLeft();
        Assert.Equal(("StatsUI3", true, true), (pages.CurrentScreenId, Arriere.ActiveSelf, Avant.ActiveSelf));
        SwipeLeft();
        Assert.Equal(("StatsUI4", true, false), (pages.CurrentScreenId, Arriere.ActiveSelf, Avant.ActiveSelf));
        Assert.Equal([-Width, -Width, -Width, 0], Xs());

        SwipeLeft();
        // The same step asked for in code must stop at the fourth page too, not just the swipe.
        pages.ShowNext(CanvasStats.Pages);
        scene.Settle();
        Assert.Equal("StatsUI4", pages.CurrentScreenId);
        // Five moves forward were tried and three succeeded; the two at the last page must raise
        // no event.
        Assert.Equal([("StatsUI1", "StatsUI2", false), ("StatsUI2", "StatsUI3", false), ("StatsUI3", "StatsUI4", false)], switches);

        // Back: the page before comes in from the left and the current one leaves to the right.
        scene.Host.Tap(Arriere);
        // Three frames leave the slide unfinished, so both pages are caught between their end
        // positions.
        scene.Host.RunFrames(3);
        Assert.InRange(Page("StatsUI3").Rect.AnchoredPosition.X, -Width + 1, -1);
        Assert.InRange(Page("StatsUI4").Rect.AnchoredPosition.X, 1, Width - 1);
        scene.Settle();
        // The page left by going back rests on the right, at +Width, unlike those left by going
        // forward.
        Assert.Equal([-Width, -Width, 0, Width], Xs());
        Assert.Equal(("StatsUI3", true, true), (pages.CurrentScreenId, Arriere.ActiveSelf, Avant.ActiveSelf));
        SwipeRight();
        SwipeRight();
        Assert.Equal(("StatsUI1", false, true), (pages.CurrentScreenId, Arriere.ActiveSelf, Avant.ActiveSelf));
    }

    [Fact]
    public void After_a_window_resize_the_hidden_pages_stay_out_of_view_and_the_graph_points_follow_the_new_size()
    {
        // The lowest and the highest value, to place one point at each end of the graph's height.
        PersistentDataManager.LocalCopyOfData.stats1 = [0, 30];
        scene.Open();
        scene.Pages.ShowNext(CanvasStats.Pages);
        scene.Settle();

        scene.Host.Game.SetScreenSize(new Vector2(960, 540));
        scene.Host.RunFrames(2);
        // Hidden pages must move from the old width to the new one, or a part of them could show.
        Assert.Equal([-960, 0, -960, -960], Xs());

        var container = scene.Graph("GraphExamen");
        var points = container.GetChild(2).Children.Select(p => p.Rect.AnchoredPosition).ToList();
        float h = container.Rect.Height;
        // Two points split the width of 960 in three: X is 320 and 640. 0 sits at 95% of the
        // height and 30 at 5%, so fewer faults are higher.
        Assert.True(Vector2.Distance(new Vector2(320, 0.95f * h), points[0]) < 0.01f && Vector2.Distance(new Vector2(640, 0.05f * h), points[1]) < 0.01f, $"points at {points[0]} and {points[1]}");
        var line = container.GetChild(1).GetChild(0).Rect;
        // A line is one stretched element: its length is the distance between its two points and
        // its centre is their midpoint.
        Assert.Equal(Vector2.Distance(points[0], points[1]), line.Size.X, 0.01f);
        Assert.True(Vector2.Distance((points[0] + points[1]) / 2, line.AnchoredPosition) < 0.01f, $"line centred at {line.AnchoredPosition}");
    }

    [Fact]
    public void A_swipe_during_a_slide_is_ignored()
    {
        scene.Open();
        scene.Host.Drag(new Vector2(450, 500), new Vector2(90, 500));
        // Two frames only, without Settle, so that the second drag falls within the slide.
        scene.Host.RunFrames(2);
        Assert.True(scene.Pages.isAnimating);
        Assert.InRange(Page("StatsUI2").Rect.AnchoredPosition.X, 1, Width - 1);

        scene.Host.Drag(new Vector2(450, 500), new Vector2(90, 500));
        scene.Settle();
        // Had the second drag counted, the panel would now be on StatsUI3.
        Assert.Equal("StatsUI2", scene.Pages.CurrentScreenId);
        Assert.Equal([-Width, 0, -Width, -Width], Xs());
    }

    [Fact]
    public void An_unknown_page_is_logged_and_the_current_page_stays()
    {
        scene.Open();
        // Capture starts before the call, as the message is written while the page is asked for.
        using var log = Log.Capture();
        scene.Pages.Show("StatsUI9", false, true, false, null, "");
        scene.Settle();

        Assert.Contains("[UIScreenController] No UIScreen exists with the id StatsUI9", log.Lines);
        Assert.Equal("StatsUI1", scene.Pages.CurrentScreenId);
        // The current page must not slide out when there is nothing to take its place.
        Assert.Equal([0, -Width, -Width, -Width], Xs());
    }

    [Fact]
    public void A_second_controller_in_the_scene_is_logged_and_not_registered()
    {
        scene.Open();
        var first = scene.Pages;
        Assert.Same(first, UIScreenController.Instance);

        using var log = Log.Capture();
        scene.Panel.CreateChild("Other").AddComponent<UIScreenController>();
        // One frame lets the new component start, which is when it finds the instance already set.
        scene.Host.RunFrames(1);
        Assert.Contains("[SingletonComponent] Instance already set for type UIScreenController", log.Lines);
        Assert.Same(first, UIScreenController.Instance);
    }

    [Fact]
    public void Showing_the_graph_page_again_replays_the_pop_in_of_its_points_and_lines()
    {
        PersistentDataManager.LocalCopyOfData.stats1 = [1, 4];
        scene.Open();
        // Skips the first child of the container and takes the lines and the points: two values
        // give one line and two points, three elements.
        var elements = scene.Graph("GraphExamen").Children.Skip(1).SelectMany(c => c.Children).ToList();
        Assert.Equal(3, elements.Count);
        Assert.All(elements, e => Assert.Equal((Vector2.One, 1f), (e.Rect.Scale, e.GetComponent<TransparencyGroup>()!.Alpha)));

        SwipeLeft();
        // A bare drag, because SwipeRight would settle and the pop-in would be over. The elements
        // must be back at its start, at scale 0.8 and invisible.
        scene.Host.Drag(new Vector2(90, 500), new Vector2(450, 500));
        Assert.All(elements, e => Assert.Equal((new Vector2(0.8f), 0f), (e.Rect.Scale, e.GetComponent<TransparencyGroup>()!.Alpha)));

        // One after another: the later the element in its set, the later it grows.
        scene.Host.RunFor(0.4f);
        var points = scene.Graph("GraphExamen").GetChild(2).Children;
        Assert.True(points[0].Rect.Scale.X > points[1].Rect.Scale.X, "the second point grows after the first");
        scene.Settle();
        Assert.All(elements, e => Assert.Equal((Vector2.One, 1f), (e.Rect.Scale, e.GetComponent<TransparencyGroup>()!.Alpha)));
    }

    [Fact]
    public void A_bars_page_shown_again_is_back_at_the_top()
    {
        scene.Open();
        SwipeLeft();
        var content = scene.Host.FindPath("Canvas/GOStats/Pages/StatsUI2/ScrollView/barsContainer");
        // Scrolls the list by hand, so a return to zero can only come from showing the page again.
        content.Rect.AnchoredPosition = new Vector2(0, 300);
        SwipeLeft();
        SwipeRight();
        Assert.Equal(Vector2.Zero, content.Rect.AnchoredPosition);
    }

    private SceneObject Avant => scene.Host.Find("FlecheAvant");

    private SceneObject Arriere => scene.Host.Find("FlecheArriere");

    private SceneObject Page(string id) => scene.Host.FindPath("Canvas/GOStats/Pages/" + id);

    /// <summary>
    /// In page order, so a test can compare the whole layout in one line.
    /// </summary>
    private float[] Xs() => [.. new[] { "StatsUI1", "StatsUI2", "StatsUI3", "StatsUI4" }.Select(id => Page(id).Rect.AnchoredPosition.X)];

    private void SwipeLeft()
    {
        scene.Host.Drag(new Vector2(450, 500), new Vector2(90, 500));
        scene.Settle();
    }

    private void SwipeRight()
    {
        scene.Host.Drag(new Vector2(90, 500), new Vector2(450, 500));
        scene.Settle();
    }
}
