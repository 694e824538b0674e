/*
 * Checks a pager that lays pages side by side and comes to rest on one of them. Build makes a 300
 * x 200 screen with four pages, so page n is at rest when the content's x is -300 × n. The tests
 * move it by code or by drags, let the transition time pass, then compare the current page with
 * that position.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class ScrollSnapTests
{
    /// <summary>A pager filling a 300 x 200 window with four pages.</summary>
    private static (HeadlessHost Host, ScrollSnap Snap, SceneObject Content) Build(Action<ScrollView, ScrollSnap>? setUp = null)
    {
        ScrollSnap snap = null!;
        SceneObject content = null!;
        var (host, _) = UiHost.Start(c =>
        {
            var pager = c.CreateChild("Pager");
            pager.Rect.Stretch();
            var view = pager.AddComponent<ScrollView>();
            content = pager.CreateChild("Content");
            view.Content = content;
            for (int i = 0; i < 4; i++)
            {
                content.CreateChild("Page" + (i + 1)).AddComponent<Image>();
            }

            snap = pager.AddComponent<ScrollSnap>();
            // Runs once the view and the pager exist but before the frame below, so a StartingPage
            // set here is already in place when the test begins.
            setUp?.Invoke(view, snap);
        }, 300, 200);
        host.RunFrames(1);
        return (host, snap, content);
    }

    [Fact]
    public void Pages_are_laid_side_by_side_at_the_viewport_width()
    {
        var (_, snap, content) = Build();

        Assert.Equal(300, snap.PageWidth);
        // Four pages of 300 make 1200, and the page centres are at 150, 450, 750 and 1050.
        Assert.Equal(new Vector2(1200, 200), content.Rect.Size);
        for (int i = 0; i < 4; i++)
        {
            var page = content.Children[i].Rect;
            Assert.Equal(new Vector2(300, 200), page.Size);
            Assert.Equal(new Vector2(150 + (300 * i), 100), page.WorldCenter);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-149, 0)]
    [InlineData(-151, 1)]
    [InlineData(-600, 2)]
    [InlineData(-749, 2)]
    [InlineData(-900, 3)]
    [InlineData(-5000, 3)]
    [InlineData(400, 0)]
    public void The_page_at_a_position_is_the_nearest_one_there_is(float x, int page)
    {
        var (_, snap, _) = Build();

        // The page is -x / 300 rounded to the nearest: -149 gives 0.497, page 0, and -151 gives
        // 0.503, page 1. Results outside 0 to 3 are clamped, so -5000 gives 3 and 400 gives 0.
        Assert.Equal(page, snap.PageAt(x));
        Assert.Equal(-300 * page, snap.PositionOf(page));
    }

    [Fact]
    public void Going_to_a_page_slides_there_in_the_transition_time()
    {
        var (host, snap, content) = Build();
        var changes = new List<int>();
        snap.PageChanged += changes.Add;

        snap.GoToPage(2);
        // The current page changes at once, before the content has moved.
        Assert.Equal(2, snap.CurrentPage);
        host.RunFor(snap.TransitionDuration / 2);
        float halfway = content.Rect.AnchoredPosition.X;
        host.RunFor(snap.TransitionDuration / 2);

        // At half the time the content has gone beyond -300, half of the way: the slide starts
        // fast and slows down. At constant speed it would be at about -300.
        Assert.InRange(halfway, -599, -301);
        Assert.Equal(-600, content.Rect.AnchoredPosition.X);
        Assert.False(snap.IsSliding);
        // One event, for the page asked for; page 1, passed on the way, raises none.
        Assert.Equal([2], changes);
    }

    [Fact]
    public void Next_and_previous_stop_at_the_ends_and_pages_are_clamped()
    {
        var (host, snap, content) = Build();

        snap.PreviousPage();
        Assert.Equal(0, snap.CurrentPage);
        snap.GoToPage(9);
        Assert.Equal(3, snap.CurrentPage);
        snap.NextPage();
        Assert.Equal(3, snap.CurrentPage);
        snap.PreviousPage();
        snap.PreviousPage();
        Assert.Equal(1, snap.CurrentPage);
        // A jump moves the content without a slide, and -4 is clamped to page 0.
        snap.JumpToPage(-4);
        Assert.Equal(0, snap.CurrentPage);
        Assert.Equal(0, content.Rect.AnchoredPosition.X);
        // The calls above had asked for a slide to page 1. If the jump had not cancelled it, these
        // frames would carry the content to -300.
        host.RunFrames(30);
        Assert.Equal(0, content.Rect.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(-200, 60, 1)]
    [InlineData(-100, 60, 0)]
    [InlineData(-400, 80, 1)]
    [InlineData(-500, 80, 2)]
    [InlineData(-500, 10, 2)]
    [InlineData(-700, 20, 2)]
    [InlineData(150, 60, 0)]
    [InlineData(-60, 3, 1)]
    [InlineData(60, 3, 0)]
    public void A_slow_drag_settles_on_the_nearest_page_and_a_swipe_on_the_next(float dx, int frames, int page)
    {
        var (host, snap, content) = Build();

        // A drag of -200 in 60 frames ends at 0.67 of a page and settles on page 1. One of -60 in
        // 3 frames covers only 0.2, but it is a swipe and goes to page 1 too. A long fast one,
        // -500 in 10 frames, settles on page 2, the nearest, and not just one page on.
        host.Drag(new Vector2(250, 100), new Vector2(250 + dx, 100), frames);
        // The extra 0.05 s covers the rounding of the time to whole frames.
        host.RunFor(snap.TransitionDuration + 0.05f);

        Assert.Equal(page, snap.CurrentPage);
        Assert.Equal(-300 * page, content.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void A_swipe_goes_one_page_from_where_the_drag_began()
    {
        var (host, snap, content) = Build(setUp: (_, s) => s.StartingPage = 2);
        Assert.Equal(-600, content.Rect.AnchoredPosition.X);

        // The finger moves 60 to the right, from -600 to about -540, where page 2 is still the
        // nearest. Only the swipe rule can lead to page 1.
        host.Drag(new Vector2(150, 100), new Vector2(210, 100), 3);
        host.RunFor(snap.TransitionDuration + 0.05f);

        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-300, content.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void The_variant_that_ignores_drags_changes_pages_by_code_only()
    {
        var (host, snap, content) = Build((view, _) => view.DragEnabled = false);

        // With drags enabled, 200 pixels to the left would be enough to settle on page 1.
        host.Drag(new Vector2(250, 100), new Vector2(50, 100), 10);
        host.RunFor(0.5f);
        Assert.Equal(0, content.Rect.AnchoredPosition.X);

        snap.NextPage();
        host.RunFor(snap.TransitionDuration + 0.05f);
        Assert.Equal(-300, content.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void A_new_viewport_width_measures_the_pages_again_and_keeps_the_page()
    {
        var (host, snap, content) = Build(setUp: (_, s) => s.StartingPage = 1);

        host.Game.SetScreenSize(new Vector2(500, 300));
        // One frame is enough: the content is already at -500, one new page width, with no slide
        // from -300.
        host.RunFrames(1);

        Assert.Equal(500, snap.PageWidth);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-500, content.Rect.AnchoredPosition.X);
        Assert.Equal(new Vector2(500, 300), content.Children[3].Rect.Size);
    }
}
