using Engine.Raylib;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Tweens;

namespace Engine.Tests;

public sealed class IdleRedrawTests
{
    [Fact]
    public void A_screen_where_nothing_moves_is_not_drawn_again_until_something_changes()
    {
        Image image = null!;
        var video = new Sprite("frame", 2, 2, new byte[16]);
        var (host, _) = UiHost.Start(canvas =>
        {
            var picture = canvas.CreateChild("Picture");
            picture.Rect.SizeDelta = new System.Numerics.Vector2(100, 60);
            image = picture.AddComponent<Image>();
            canvas.CreateChild("Label").AddComponent<TextLabel>().Text = "Examen blanc";
            canvas.CreateChild("Video").AddComponent<Image>().Sprite = video;
        });
        var schedule = new RedrawSchedule();
        var recording = new FrameRecording();
        var shown = new FrameRecording();
        bool anyShown = false;
        host.Renderer = recording;

        // The frames a window would draw, out of the next n.
        int Drawn(int n)
        {
            int drawn = 0;
            for (int i = 0; i < n; i++)
            {
                recording.Clear();
                host.RunFrames(1);
                if (schedule.Draws(!anyShown || !recording.SameAs(shown), forced: false))
                {
                    (recording, shown) = (shown, recording);
                    host.Renderer = recording;
                    anyShown = true;
                    drawn++;
                }
            }

            return drawn;
        }

        Assert.Equal(1, Drawn(40));
        Assert.True(schedule.Idle);
        Assert.True(shown.Count >= 3);

        image.Color = new Color(1, 0, 0);
        Assert.Equal(1, Drawn(10));

        // A fade moves every frame while it runs, then the screen stands still again.
        Tweens.FadeTo(image, 0.2f, 0.5f, Ease.Linear);
        int during = Drawn(30);
        Assert.InRange(during, 28, 30);
        Assert.Equal(0, Drawn(30));

        // A video frame is a change although the same picture is drawn at the same place.
        video.UpdatePixels(new byte[16]);
        Assert.Equal(1, Drawn(5));

        schedule.Wake();
        Assert.False(schedule.Idle);
    }
}
