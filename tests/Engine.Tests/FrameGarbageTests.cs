/*
 * Checks that a user interface that has already run for a while draws further frames without
 * allocating managed memory. The test builds twelve button rows inside a faded, clipping group and
 * runs frames into a recording that is cleared before each one. It then reads the thread's
 * allocation counter on both sides of a second batch.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests;

public sealed class FrameGarbageTests
{
    [Fact]
    public void A_frame_of_a_screen_of_controls_in_a_clipping_group_allocates_nothing_in_the_engine()
    {
        var (host, _) = UiHost.Start(canvas =>
        {
            var group = canvas.CreateChild("Group");
            group.Rect.Stretch();
            group.AddComponent<TransparencyGroup>().Alpha = 0.9f;
            group.AddComponent<RectMask>();
            for (int i = 0; i < 12; i++)
            {
                var row = group.CreateChild("Row" + i);
                row.Rect.AnchorMin = row.Rect.AnchorMax = new Vector2(0.5f, (i + 0.5f) / 12);
                row.Rect.SizeDelta = new Vector2(300, 50);
                row.AddComponent<Image>();
                row.AddComponent<Button>();
                row.CreateChild("Text").AddComponent<TextLabel>().Text = "Réponse " + i;
            }
        });
        // Drawn into a recording cleared every frame, as the window host draws.
        var recording = new FrameRecording();
        host.Renderer = recording;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                recording.Clear();
                host.RunFrames(1);
            }
        }

        // The first 30 frames absorb one-time allocations, such as lists growing to their working
        // size, so the 60 measured ones show only the steady cost.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
