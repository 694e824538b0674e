/*
 * Records two frames, asks the newer one to replay its changes against the older, and counts what
 * reaches a recording renderer. Screen builds the frames and varies one thing at a time, so a
 * count can be traced to a single difference. A false result means the changes could not be
 * bounded, and the counts are then not checked.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests;

/// <summary>What a window redraws after a change: the calls of both frames that are not common to them, or everything when a clip ends elsewhere.</summary>
public sealed class FrameRecordingChangesTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Red = new(1, 0, 0);

    /// <summary>
    /// A changed call is replayed in both its old and new form, so a recoloured rectangle or a
    /// moved mesh counts 2, while an added rectangle has no old form and counts 1. A moved clip
    /// counts 0 because the rectangle inside it is the same call.
    /// </summary>
    public static TheoryData<string, Action<IRenderer>, Action<IRenderer>, bool, int, int> Cases => new()
    {
        // name, shown frame, new frame, bounded, rectangles replayed, meshes replayed
        { "nothing changed", Screen(), Screen(), true, 0, 0 },
        { "one rectangle recoloured", Screen(), Screen(middle: Red), true, 2, 0 },
        { "a rectangle added at the end", Screen(), r => { Screen()(r); Rect(r, 300, Red); }, true, 1, 0 },
        { "a mesh moved, the calls after it unchanged", Screen(meshAt: 10), Screen(meshAt: 14), true, 0, 2 },
        { "a clip that moves", Screen(clipAt: 0), Screen(clipAt: 5), true, 0, 0 },
        { "a rectangle leaves the clip it was in", Screen(insideClip: true), Screen(insideClip: false), false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_calls_that_differ_are_replayed_unless_a_clip_ends_elsewhere(string name, Action<IRenderer> shownFrame, Action<IRenderer> newFrame, bool bounded, int rects, int meshes)
    {
        var shown = new FrameRecording();
        shownFrame(shown);
        var next = new FrameRecording();
        newFrame(next);
        var replayed = new RecordingRenderer();

        Assert.True(bounded == next.ReplayChanges(shown, replayed), name);
        if (bounded)
        {
            Assert.Equal((rects, meshes), (replayed.Rects.Count, replayed.Meshes.Count));
        }
    }

    [Fact]
    public void A_moved_clip_is_replayed_where_it_was_and_where_it_is()
    {
        var shown = new FrameRecording();
        Screen(clipAt: 0)(shown);
        var next = new FrameRecording();
        Screen(clipAt: 5)(next);
        var replayed = new RecordingRenderer();

        Assert.True(next.ReplayChanges(shown, replayed));
        // The new frame's clip comes first, then the shown frame's.
        Assert.Equal([new Vector2(5, 5), new Vector2(0, 0)], replayed.Clips.Select(c => c.Min));
    }

    /// <summary>A background, a clip with a rectangle, a middle rectangle, a mesh, a rectangle after it, and a last rectangle inside or after a clip.</summary>
    private static Action<IRenderer> Screen(Color? middle = null, float meshAt = 10, float clipAt = 0, bool insideClip = true) => r =>
    {
        Rect(r, 0, Grey);
        // Only the clip follows clipAt. The rectangle inside keeps its place, so moving the clip
        // changes no drawing call.
        r.PushClip(new Vector2(clipAt, clipAt), new Vector2(clipAt + 50, clipAt + 50));
        Rect(r, 10, Grey);
        r.PopClip();
        Rect(r, 100, middle ?? Grey);
        r.DrawTriangles(null, [new UiVertex(new Vector2(meshAt, 0), Vector2.Zero, Grey), new UiVertex(new Vector2(meshAt, 9), Vector2.Zero, Grey), new UiVertex(new Vector2(meshAt + 9, 0), Vector2.Zero, Grey)]);
        Rect(r, 200, Grey);
        // The last rectangle is identical in both variants and only its order relative to PopClip
        // changes, so the difference lies purely in where the clip ends.
        r.PushClip(Vector2.Zero, new Vector2(400, 400));
        if (insideClip)
        {
            Rect(r, 250, Grey);
        }

        r.PopClip();
        if (!insideClip)
        {
            Rect(r, 250, Grey);
        }
    };

    /// <summary>
    /// Draws an 8 by 8 square. The x values in use are at least 10 apart, so the squares do not
    /// overlap.
    /// </summary>
    private static void Rect(IRenderer r, float x, Color color) => r.FillRect(new ScreenQuad(new Vector2(x, 20), new Vector2(8, 8), 0), color);
}
