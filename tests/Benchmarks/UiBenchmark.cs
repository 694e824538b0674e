/*
 * Times two scenes with Measure.WindowFrames, one left empty and one filled by BuildScreen, then
 * prints both medians, their difference against the goal and their ratio. BuildScreen hangs the
 * images, then the labels, on one stretched root, and Place gives each its random spot and size.
 * All the draws for the layout come from one seeded generator, so the same screen is built on
 * every run. A Counter on some labels keeps text changing while the frames are measured.
 */
using System.Globalization;
using System.Numerics;
using Engine.Raylib;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace Benchmarks;

/// <summary>
/// Engine CPU time of a frame showing 300 text labels (rich text, wrapped; ten of them change
/// their text every frame, like counters) and 300 images (pictures, colours, rings and bars),
/// beside an empty frame, in one run. Needs a display (use xvfb-run).
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const int Labels = 300;
    private const int Images = 300;

    private static readonly string[] Texts =
    [
        "Question 12",
        "<b>Attention</b> : charge ≤ 1000 kg",
        "Le cariste vérifie la fourche avant la prise de poste",
        "Réponse <color=#2E7D32>juste</color>",
        "Voir la réponse",
        "<mark=#000000FF padding=\"10, 10, 0, 0\"> Réponse A</mark>",
    ];

    public string Name => "ui";

    public string Description => "engine CPU time per frame, 300 text labels and 300 images vs an empty frame (goal: under 2 ms more; needs a display)";

    public void Run(string[] args)
    {
        // The empty scene is the baseline taken from the full one. Times come back in seconds,
        // hence the factor 1000 wherever they are printed as milliseconds.
        var (empty, emptyFlush) = Measure.WindowFrames(_ => { });
        var (full, fullFlush) = Measure.WindowFrames(BuildScreen);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine CPU per frame, median: empty {empty * 1000:F3} ms, {Labels} labels + {Images} images {full * 1000:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"difference {(full - empty) * 1000:F3} ms (goal < 2 ms) {((full - empty) * 1000 < 2 ? "OK" : "MISSED")}, ratio {full / empty:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"driver flush of the draw batch, median: empty {emptyFlush * 1000:F3} ms, full {fullFlush * 1000:F3} ms (software rasterisation when run under Xvfb)"));
    }

    private static void BuildScreen(Scene scene)
    {
        var root = scene.CreateObject("Root");
        root.Rect.Stretch();
        // The seed is fixed and the sequence shared: adding, removing or reordering one draw moves
        // every object placed after it, and results no longer compare with earlier ones.
        var random = new Random(11);
        var picture = Picture(64);
        for (int i = 0; i < Images; i++)
        {
            var o = Place(root, "Image" + i, random, 20, 90);
            var image = o.AddComponent<Image>();
            image.Color = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
            // Remainder 3 has no case: those 75 images get a colour and keep the other defaults of
            // a new Image.
            switch (i % 4)
            {
                case 0:
                    image.Sprite = picture;
                    break;
                case 1:
                    image.Sprite = picture;
                    image.Type = ImageType.Filled;
                    image.FillAmount = (float)random.NextDouble();
                    break;
                case 2:
                    image.Type = ImageType.Filled;
                    image.FillMethod = FillMethod.Horizontal;
                    image.FillAmount = (float)random.NextDouble();
                    break;
            }
        }

        for (int i = 0; i < Labels; i++)
        {
            var o = Place(root, "Label" + i, random, 80, 160);
            var label = o.AddComponent<TextLabel>();
            label.Text = Texts[i % Texts.Length];
            label.FontSize = 14 + random.Next(10);
            // Text repeats every 6 labels and alignment every 4, so the pairs come back every 12:
            // labels 0, 6 and 12 share the first text with alignments 0, 2 and 0.
            label.Alignment = (HorizontalAlignment)(i % 4);
            // True for i = 0, 30, … 270, which makes ten counters.
            if (i % 30 == 0)
            {
                o.AddComponent<Counter>();
            }
        }
    }

    private static SceneObject Place(SceneObject root, string name, Random random, int min, int max)
    {
        var o = root.CreateChild(name);
        o.Rect.AnchorMin = o.Rect.AnchorMax = new Vector2((float)random.NextDouble(), (float)random.NextDouble());
        // Next excludes its upper bound and the halves are integer divisions: labels (80, 160) are
        // 80 to 159 wide and 40 to 79 high, images (20, 90) 20 to 89 wide and 10 to 44 high.
        o.Rect.SizeDelta = new Vector2(min + random.Next(max - min), min / 2 + random.Next(max - min) / 2);
        return o;
    }

    private static Sprite Picture(int size)
    {
        var rgba = new byte[size * size * 4];
        // Four bytes a pixel, alpha included, so the noise is partly transparent.
        new Random(3).NextBytes(rgba);
        return new Sprite("noise", size, size, rgba);
    }


    /// <summary>Changes its label's text every frame, as a countdown does.</summary>
    private sealed class Counter : SceneComponent
    {
        /// <summary>
        /// The frame count differs at each update, so the label never receives the text it already
        /// has.
        /// </summary>
        protected override void Update() =>
            GetComponent<TextLabel>()!.Text = "Temps restant : " + Clock.FrameCount.ToString(CultureInfo.InvariantCulture) + " s";
    }
}
