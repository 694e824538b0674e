/*
 * Lays out a few elements on a 200 by 200 screen and checks which object a raycast finds and which
 * handler a tap or drag reaches. Both tests run one frame before they query positions. The small
 * components at the end count clicks and drags or switch touches off for a group, and the tests
 * read them back through the host.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class HitTestingTests
{
    [Fact]
    public void The_topmost_receiving_element_is_hit_and_clicks_reach_the_nearest_handler_above_it()
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", s =>
        {
            var root = s.CreateObject("Root");
            root.Rect.Stretch();
            root.AddComponent<Image>();
            var button = root.CreateChild("Button");
            button.Rect.SizeDelta = new Vector2(100, 40);
            button.AddComponent<Image>();
            button.AddComponent<ClickCounter>();
            var label = button.CreateChild("Label");
            label.Rect.Stretch();
            label.AddComponent<Image>().ReceivesTouches = false; // decorative: touches fall through
            var over = root.CreateChild("Over");
            over.Rect.AnchorMin = over.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
            over.Rect.SizeDelta = new Vector2(20, 20);
            over.Rect.AnchoredPosition = new Vector2(40, 0);
            over.AddComponent<Image>();
        });
        var host = new HeadlessHost(scenes, 200, 200);
        host.Start("S");
        host.RunFrames(1);
        var events = host.Game.Events;

        // The button spans x 50 to 150 and y 80 to 120, and its label covers it fully, yet the
        // label is skipped because it receives no touches. Over spans x 130 to 150, so x = 140
        // hits it, and y = 170 lies outside both and leaves the root.
        Assert.Equal("Button", events.Raycast(new Vector2(80, 100))!.Name);
        Assert.Equal("Over", events.Raycast(new Vector2(140, 100))!.Name);
        Assert.Equal("Root", events.Raycast(new Vector2(100, 170))!.Name);

        host.Tap(new Vector2(80, 100));
        host.Tap(new Vector2(140, 100)); // the later sibling covers the button there
        // The second tap lands on Over. A click looks for a handler upwards through parents, and
        // the button is Over's sibling, so only the first tap counts.
        Assert.Equal(1, host.Find("Button").GetComponent<ClickCounter>()!.Clicks);
    }

    [Fact]
    public void Groups_that_let_no_touch_through_hide_their_subtree_and_a_drag_is_no_click()
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", s =>
        {
            var root = s.CreateObject("Root");
            root.Rect.Stretch();
            root.AddComponent<Image>();
            root.AddComponent<DragCounter>();
            var group = root.CreateChild("Group");
            group.Rect.Stretch();
            var filter = group.AddComponent<Filter>();
            var button = group.CreateChild("Button");
            button.Rect.SizeDelta = new Vector2(100, 100);
            button.AddComponent<Image>();
            button.AddComponent<ClickCounter>();
        });
        var host = new HeadlessHost(scenes, 200, 200);
        host.Start("S");
        host.RunFrames(1);
        var center = new Vector2(100, 100);
        var counter = host.Find("Button").GetComponent<ClickCounter>()!;

        host.Find("Group").GetComponent<Filter>()!.Allows = false;
        // With the filter closed, the touch passes through the group and its button to the root
        // behind them, instead of being swallowed.
        Assert.Equal("Root", host.Game.Events.Raycast(center)!.Name);
        host.Tap(center);
        Assert.Equal(0, counter.Clicks);

        host.Find("Group").GetComponent<Filter>()!.Allows = true;
        // Starts on the button and ends at x = 160, past its right edge at 150. The button has no
        // drag handler, so the drag goes up to the root, and the button must not take the release
        // as a click.
        host.Drag(center, center + new Vector2(60, 0));
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, host.Find("Root").GetComponent<DragCounter>()!.Drags);
        // A plain tap afterwards still clicks, so the drag leaves nothing behind that blocks the
        // button.
        host.Tap(center);
        Assert.Equal(1, counter.Clicks);
    }

    private sealed class ClickCounter : SceneComponent, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    /// <summary>
    /// Counts only the beginning of a drag, so one gesture gives 1 however many moves it has.
    /// </summary>
    private sealed class DragCounter : SceneComponent, IDragHandler
    {
        public int Drags { get; private set; }

        public void OnBeginDrag(PointerEvent e) => Drags++;

        public void OnDrag(PointerEvent e)
        {
        }

        public void OnEndDrag(PointerEvent e)
        {
        }
    }

    /// <summary>
    /// Touches are allowed until a test sets Allows to false, and the value can change while the
    /// scene runs.
    /// </summary>
    private sealed class Filter : SceneComponent, ITouchFilter
    {
        public bool Allows { get; set; } = true;

        public bool AllowsTouches => Allows;
    }
}
