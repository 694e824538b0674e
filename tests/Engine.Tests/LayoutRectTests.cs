/*
 * Checks how anchors, pivot, position, size delta, scale and rotation turn into world rectangles,
 * and when components hear of a size change. The geometry tests start from a root stretched over a
 * 1000 by 500 screen and compare corners and sizes worked out by hand. They read the rectangles
 * straight after setting them, with no frame run in between. The notification test does need
 * frames, so it uses a headless host and a component that counts its calls.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Scenes;

namespace Engine.Tests;

public class LayoutRectTests
{
    private static SceneObject Root(out Game game, float width = 1000, float height = 500)
    {
        game = new Game(new SceneRegistry(), new Vector2(width, height));
        var scenes = game.Scenes;
        SceneObject? root = null;
        // The builder runs inside LoadSceneNow, which is why root can be used as non-null right
        // after that call.
        scenes.Register("S", s => root = s.CreateObject("Root"));
        game.LoadSceneNow("S");
        root!.Rect.Stretch();
        return root;
    }

    /// <summary>
    /// The size is the anchor span times the parent size, plus the size delta. The pivot is put at
    /// the same fraction of the anchor span, plus the anchored position. In the second case the
    /// size is 1000 - 20 by 500 - 10, the pivot is at (500, 250), and the lower corner is (500 -
    /// 490, 250 - 245) = (10, 5).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world min corner, size
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 500f)] // stretch to parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 10f, 5f, 980f, 490f)] // stretch with margins
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)] // centred fixed size
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -20f, 100f, 50f, 10f, 430f, 100f, 50f)] // top-left corner
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 40f, 40f, 955f, 5f, 40f, 40f)] // bottom-right corner
    [InlineData(0.25f, 0f, 0.75f, 0f, 0.5f, 0f, 0f, 0f, 0f, 30f, 250f, 0f, 500f, 30f)] // horizontal stretch, fixed height
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 10f, 10f, 100f, 50f, 510f, 260f, 100f, 50f)] // pivot at the corner
    public void Anchors_pivot_position_and_size_delta_place_the_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY,
        float expectedX, float expectedY, float expectedW, float expectedH)
    {
        var root = Root(out _);
        var child = root.CreateChild("C");
        child.Rect.AnchorMin = new Vector2(minX, minY);
        child.Rect.AnchorMax = new Vector2(maxX, maxY);
        child.Rect.Pivot = new Vector2(pivotX, pivotY);
        child.Rect.AnchoredPosition = new Vector2(posX, posY);
        child.Rect.SizeDelta = new Vector2(deltaX, deltaY);

        var (min, max) = child.Rect.WorldBounds();
        AssertClose(new Vector2(expectedX, expectedY), min);
        AssertClose(new Vector2(expectedW, expectedH), max - min);
        // With no scale or rotation, the layout size and the extent in world space must agree.
        AssertClose(new Vector2(expectedW, expectedH), child.Rect.Size);
    }

    [Fact]
    public void Nested_parents_combine_and_follow_changes_of_an_ancestor()
    {
        var root = Root(out var game);
        // The panel takes the left half of the screen, 500 by 500 from the origin. The inner one
        // takes the panel's upper right quarter, hence (250, 250) to (500, 500).
        var panel = root.CreateChild("Panel");
        panel.Rect.AnchorMin = new Vector2(0, 0);
        panel.Rect.AnchorMax = new Vector2(0.5f, 1);
        panel.Rect.SizeDelta = Vector2.Zero;
        var inner = panel.CreateChild("Inner");
        inner.Rect.AnchorMin = new Vector2(0.5f, 0.5f);
        inner.Rect.AnchorMax = new Vector2(1, 1);
        inner.Rect.SizeDelta = Vector2.Zero;

        var (min, max) = inner.Rect.WorldBounds();
        AssertClose(new Vector2(250, 250), min);
        AssertClose(new Vector2(500, 500), max);

        panel.Rect.AnchoredPosition = new Vector2(100, 0);
        AssertClose(new Vector2(350, 250), inner.Rect.WorldBounds().Min);

        // The panel is now 1000 by 1000 and still shifted by 100, so the inner corner is at (100 +
        // 500, 500) and the inner size doubles to 500 by 500.
        game.SetScreenSize(new Vector2(2000, 1000));
        AssertClose(new Vector2(600, 500), inner.Rect.WorldBounds().Min);
        AssertClose(new Vector2(500, 500), inner.Rect.Size);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_carry_to_children()
    {
        var root = Root(out _);
        var box = root.CreateChild("Box");
        box.Rect.AnchorMin = box.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        box.Rect.SizeDelta = new Vector2(100, 50);
        // The pivot, at (500, 250), stays in place while the box grows to 200 by 100 around it.
        box.Rect.Scale = new Vector2(2, 2);

        var (min, max) = box.Rect.WorldBounds();
        AssertClose(new Vector2(400, 200), min);
        AssertClose(new Vector2(600, 300), max);
        AssertClose(new Vector2(100, 50), box.Rect.Size); // scale does not change the layout size

        // Scale goes back to one so that the rotation is checked by itself.
        box.Rect.Scale = Vector2.One;
        box.Rect.Rotation = 90;
        // A positive angle turns counter-clockwise. The bottom-left corner lies (-50, -25) from
        // the pivot, which 90 degrees turn into (25, -50), giving (525, 200).
        var corners = box.Rect.WorldCorners();
        AssertClose(new Vector2(525, 200), corners[0]); // bottom-left turns to the lower right
        AssertClose(new Vector2(500, 250), box.Rect.WorldCenter);

        var tip = box.CreateChild("Tip");
        tip.Rect.AnchorMin = tip.Rect.AnchorMax = new Vector2(1, 0.5f);
        tip.Rect.SizeDelta = new Vector2(10, 10);
        AssertClose(new Vector2(500, 300), tip.Rect.WorldCenter); // right edge middle, turned up
        Assert.True(tip.Rect.ContainsScreenPoint(new Vector2(503, 297)));
        // This point would lie inside the tip if the box were not turned, since the tip would then
        // be centred on (550, 250). It proves that the hit test follows the parent's rotation.
        Assert.False(tip.Rect.ContainsScreenPoint(new Vector2(553, 250)));
    }

    [Fact]
    public void Size_changes_reach_components_once_per_frame_after_the_first_layout()
    {
        var scenes = new SceneRegistry();
        SceneObject? panel = null;
        scenes.Register("S", s =>
        {
            panel = s.CreateObject("Panel");
            panel.Rect.Stretch();
            panel.AddComponent<SizeWatcher>();
        });
        var host = new HeadlessHost(scenes, 400, 300);
        host.Start("S");
        host.RunFrames(2);
        var watcher = panel!.GetComponent<SizeWatcher>()!;
        // The first layout gives the panel its size but does not count as a change.
        Assert.Equal(0, watcher.Calls);

        host.Game.SetScreenSize(new Vector2(300, 400));
        // Two frames for one change: the second shows that the call is not repeated while the size
        // stays the same.
        host.RunFrames(2);
        Assert.Equal(1, watcher.Calls);
        Assert.Equal(new Vector2(300, 400), watcher.LastSize);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because rotation and scaling leave rounding
    /// errors in the floats.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    private sealed class SizeWatcher : SceneComponent
    {
        public int Calls { get; private set; }

        public Vector2 LastSize { get; private set; }

        protected internal override void OnRectSizeChanged()
        {
            Calls++;
            // Reads the size during the call, so the test also shows that the new layout is
            // already in place when the component is told.
            LastSize = Object.Rect.Size;
        }
    }
}
