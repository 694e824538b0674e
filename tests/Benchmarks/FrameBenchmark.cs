using System.Numerics;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Ui;

namespace Benchmarks;

/// <summary>
/// CPU time of a frame with 2,000 objects (each ticking, laid out, hit-tested against and
/// drawn as a rectangle), beside an empty frame, in one run. Needs a display (use xvfb-run).
/// </summary>
internal static class FrameBenchmark
{
    private const int Objects = 2000;

    public static void Run()
    {
        var (empty, emptyFlush) = Measure.WindowFrames(_ => { });
        var (full, fullFlush) = Measure.WindowFrames(BuildBusyScene);
        Console.WriteLine($"engine CPU per frame, median: empty {empty * 1000:F3} ms, {Objects} objects {full * 1000:F3} ms");
        Console.WriteLine($"difference {(full - empty) * 1000:F3} ms (goal < 2 ms), ratio {full / empty:F1}");
        Console.WriteLine($"driver flush of the draw batch, median: empty {emptyFlush * 1000:F3} ms, {Objects} objects {fullFlush * 1000:F3} ms (software rasterisation when run under Xvfb)");
    }

    private static void BuildBusyScene(Scene scene)
    {
        var root = scene.CreateObject("Root");
        root.Rect.Stretch();
        root.AddComponent<Prober>();
        var random = new Random(7);
        for (int i = 0; i < Objects; i++)
        {
            var o = root.CreateChild("O" + i);
            o.Rect.AnchorMin = o.Rect.AnchorMax = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
            o.Rect.SizeDelta = new Vector2(8 + random.Next(40), 8 + random.Next(40));
            o.AddComponent<Image>().Color = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
            o.AddComponent<Wiggle>();
        }
    }


    /// <summary>Moves its object a little every frame, so that layout is recomputed.</summary>
    private sealed class Wiggle : SceneComponent
    {
        protected override void Update() =>
            Object.Rect.AnchoredPosition = new Vector2(MathF.Sin((float)Clock.Time * 3) * 4, 0);
    }

    /// <summary>Hit-tests a point that travels over the screen every frame.</summary>
    private sealed class Prober : SceneComponent
    {
        public SceneObject? LastHit { get; private set; }

        protected override void Update()
        {
            var size = Game!.ScreenSize;
            float t = (float)Clock.Time;
            LastHit = Game.Events.Raycast(new Vector2((MathF.Sin(t) + 1) * 0.5f * size.X, (MathF.Cos(t * 0.7f) + 1) * 0.5f * size.Y));
        }
    }
}
