using System.Numerics;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Ui;

namespace Window.Tests;

/// <summary>
/// The window draws again only the pixels that changed since the frame on screen: a frame
/// reached that way must show exactly what the same frame shows when drawn whole.
/// </summary>
public class PartialRedrawWindowTest
{
    private const int Steps = 12;

    [Fact]
    public void A_frame_drawn_piece_by_piece_shows_what_it_shows_drawn_whole()
    {
        string dir = TestFiles.TempFolder();

        // Eleven frames in which a picture turns and moves, a text moves, a masked picture slides out of its mask, then the twelfth.
        var pieces = Shoot(Path.Combine(dir, "pieces.png"), firstStep: 1, shootAtFrame: Steps);

        // The twelfth frame's state on the window's first frame, which is drawn whole.
        var whole = Shoot(Path.Combine(dir, "whole.png"), firstStep: Steps, shootAtFrame: 1);

        Assert.Equal((whole.Width, whole.Height), (pieces.Width, pieces.Height));
        int differing = 0;
        for (int i = 0; i < whole.Rgba.Length; i += 4)
        {
            if (whole.Rgba.AsSpan(i, 3).SequenceCompareTo(pieces.Rgba.AsSpan(i, 3)) != 0)
            {
                differing++;
            }
        }

        Assert.Equal(0, differing);
    }

    private static Sprite Shoot(string file, int firstStep, int shootAtFrame)
    {
        var scenes = new SceneRegistry();
        scenes.Register("Moving", scene => Build(scene, firstStep));
        new RaylibHost(new RaylibHostOptions
        {
            Title = "partial redraw",
            Width = 400,
            Height = 500,
            Sound = false,
            MaxFrames = shootAtFrame,
            Script = game => game.Clock.FrameCount == shootAtFrame - 1 ? new ScriptedInput { Screenshot = file } : null,
        }).Run(scenes, "Moving");
        return Sprite.Load(file) ?? throw new InvalidOperationException("no screenshot");
    }

    private static void Build(Scene scene, int firstStep)
    {
        var root = scene.CreateObject("Root");
        root.Rect.Stretch();
        var pattern = new byte[32 * 32 * 4];
        new Random(5).NextBytes(pattern);
        for (int i = 3; i < pattern.Length; i += 4)
        {
            pattern[i] = 255;
        }

        var background = root.CreateChild("Background");
        background.Rect.Stretch();
        background.AddComponent<Image>().Sprite = new Sprite("pattern", 32, 32, pattern);

        var box = root.CreateChild("Box");
        box.Rect.SizeDelta = new Vector2(60, 40);
        box.AddComponent<Image>().Color = new Color(0.9f, 0.2f, 0.1f, 0.8f);
        box.AddComponent<Mover>().Set(firstStep, new Vector2(9, 5), turn: 7);

        var text = root.CreateChild("Text");
        text.Rect.SizeDelta = new Vector2(220, 40);
        var label = text.AddComponent<TextLabel>();
        label.Text = "Réviser le cours";
        label.FontSize = 26;
        text.AddComponent<Mover>().Set(firstStep, new Vector2(-6, -8), turn: 0);

        var mask = root.CreateChild("Mask");
        mask.Rect.AnchorMin = mask.Rect.AnchorMax = new Vector2(0.25f, 0.8f);
        mask.Rect.SizeDelta = new Vector2(120, 60);
        mask.AddComponent<RectMask>();
        var inside = mask.CreateChild("Inside");
        inside.Rect.SizeDelta = new Vector2(50, 50);
        inside.AddComponent<Image>().Color = new Color(0.1f, 0.3f, 0.9f);
        inside.AddComponent<Mover>().Set(firstStep, new Vector2(4, 0), turn: 0);
    }

    /// <summary>Places its object by a count of frames, so that both windows reach the same state whatever their clocks.</summary>
    private sealed class Mover : SceneComponent
    {
        private int step;
        private Vector2 move;
        private float turn;

        public void Set(int first, Vector2 perStep, float turn)
        {
            step = first - 1;
            move = perStep;
            this.turn = turn;
        }

        protected override void Update()
        {
            step++;
            Object.Rect.AnchoredPosition = move * step;
            Object.Rect.Rotation = turn * step;
        }
    }
}
