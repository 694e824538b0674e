/*
 * Start builds the ring of dots once, and Update recomputes each dot's opacity from the clock, so
 * no animation state is kept between frames.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Ui;

namespace App.Navigation;

/// <summary>A ring of dots whose brightness turns around, while the app prepares itself.</summary>
public sealed class LoadingIndicator : SceneComponent
{
    private const int DotCount = 8;
    private readonly List<Image> dots = [];

    public Color DotColor { get; set; } = Color.White;

    /// <summary>Turns per second.</summary>
    public float Speed { get; set; } = 1f;

    protected override void Start()
    {
        for (int i = 0; i < DotCount; i++)
        {
            var dot = Object.CreateChild("Dot" + i);
            // Dot 0 sits at the top and the angle decreases, so dot 2 lands on the right, at
            // (0.88, 0.5).
            double angle = (Math.PI / 2) - (i * 2 * Math.PI / DotCount);
            dot.Rect.AnchorMin = dot.Rect.AnchorMax = new Vector2(0.5f + (0.38f * (float)Math.Cos(angle)), 0.5f + (0.38f * (float)Math.Sin(angle)));
            dot.Rect.SizeDelta = new Vector2(12, 12);
            var image = dot.AddComponent<Image>();
            image.ReceivesTouches = false;
            dots.Add(image);
        }

        Update();
    }

    protected override void Update()
    {
        double turn = Clock.Time * Speed;
        for (int i = 0; i < dots.Count; i++)
        {
            double phase = ((turn * DotCount) - i) % DotCount;
            // The remainder keeps the dividend's sign: at a quarter turn dot 3 gives -1, which
            // becomes 7.
            if (phase < 0)
            {
                phase += DotCount;
            }

            // Squared fade from 1 at phase 0 towards 0.25; phase 4 gives about 0.44.
            float alpha = 0.25f + (0.75f * (float)Math.Pow(1 - (phase / DotCount), 2));
            dots[i].Color = DotColor.WithAlpha(alpha);
        }
    }
}
