using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using App.Courses;
using App.Data;
using App.Db;
using App.Screens;
using Engine.Headless;
using Engine.Scenes;
using Engine.Ui;

namespace Benchmarks;

/// <summary>
/// The course renderer on a 500-row sheet (texts of several widths and lengths, pictures, a
/// fill-in row in ten): the median time and allocations of one layout, headless; then, in a
/// window, the engine CPU time of a frame scrolling that sheet (with its line culling) beside
/// an empty frame. Needs a display for the second part (use xvfb-run).
/// </summary>
public sealed class CoursBenchmark : IBenchmark
{
    private const int Rows = 500;

    /// <summary>Runs measured, and runs before them to bring the code to its optimised form.</summary>
    private const int Runs = 21, Warmup = 40;

    private static readonly string[] Texts =
    [
        "Le conducteur vérifie son chariot à chaque prise de poste : fourches, tablier, chaînes, freins, klaxon et feux.",
        "<style=\"h2\">Les textes de référence</style>",
        "Une charge se prend au plus près du tablier, les fourches écartées au maximum, et se transporte basse, mât incliné en arrière.",
        "Capacité nominale<br>Charge maximale que le chariot peut lever à la hauteur donnée, le centre de gravité à la distance nominale.",
        "Il faut une <style=\"mr\">autorisation de conduite</style> écrite délivrée par l’<style=\"mr\">employeur</style>.",
    ];

    public string Name => "cours";

    public string Description => "course renderer: layout of a 500-row sheet (median ms, allocations; goal under 16 ms) and the frame cost of scrolling it vs an empty frame (goal: under 2 ms more; needs a display)";

    public void Run(string[] args)
    {
        using var folder = Measure.TempFolder();
        Engine.Platform.PlatformPaths.Configure(folder.Path, AppContext.BaseDirectory);
        File.WriteAllBytes(Path.Combine(folder.Path, "bench.png"), Png());
        SpecificData.Init();
        AppStyles.Load();
        MutualData.ModeDeJeu = 1;
        MutualData.orientationRatio = 1;

        SceneObject content = null!;
        var scenes = new SceneRegistry();
        scenes.Register("Bench", scene =>
        {
            CoursTemplates.Pooler(scene);
            content = new UiNode("Content").Create(scene);
        });
        var host = new HeadlessHost(scenes);
        host.Start("Bench");
        host.RunFrames(1);
        var sheets = Enumerable.Range(0, (2 * (Runs + Warmup)) + 2).Select(Sheet).ToArray();
        MutualData.currentDataTable = sheets[0];
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        ListToPanelView.FnPopulaterefPanelFromDb(content, false, false, null);
        double cold = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long first = GC.GetAllocatedBytesForCurrentThread() - before;

        // Another sheet each time, none seen before: every text is measured afresh.
        int next = 0;
        double change = Steady(() =>
        {
            MutualData.currentDataTable = sheets[++next];
            ListToPanelView.FnPopulaterefPanelFromDb(content, false, false, null);
        });
        before = GC.GetAllocatedBytesForCurrentThread();
        MutualData.currentDataTable = sheets[++next];
        ListToPanelView.FnPopulaterefPanelFromDb(content, false, false, null);
        long changeBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The same sheet at a width it was never laid out at (a window resized by hand).
        int widen = 0;
        double resized = Steady(() =>
        {
            host.Game.SetScreenSize(new Vector2(600 + (++widen * 3), 960));
            ListToPanelView.FnPopulaterefPanelFromDb(content, false, true, null);
        });

        // The window turning between portrait and landscape: the same rows at widths seen before.
        var sizes = new[] { new Vector2(960, 540), new Vector2(540, 960) };
        int turn = 0;
        double rotation = Steady(() =>
        {
            var size = sizes[turn++ % 2];
            host.Game.SetScreenSize(size);
            MutualData.orientationRatio = size.X > size.Y ? 0.7f : 1f;
            ListToPanelView.FnPopulaterefPanelFromDb(content, false, true, null);
        });

        // The same size again (a height-only change, the same sheet reopened): the texts are found measured.
        host.Game.SetScreenSize(new Vector2(540, 960));
        MutualData.orientationRatio = 1;
        double again = Steady(() => ListToPanelView.FnPopulaterefPanelFromDb(content, false, true, null));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first layout of the run (code not yet compiled, pools growing): {cold:F1} ms"));
        Console.WriteLine(Measure.Report($"layout of another {Rows}-row sheet ({content.Children.Count} lines)", change, 16));
        Console.WriteLine(Measure.Report("the same sheet at a width not seen before", resized, 16));
        Console.WriteLine(Measure.Report("the same sheet after turning the window", rotation, 16));
        Console.WriteLine(Measure.Report("the same sheet at the same size", again, 16));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocations: first layout {first / 1024.0:F0} KiB (pools grow), another sheet {changeBytes / 1024.0:F0} KiB"));

        var (culled, onScreen) = GlyphsPerFrame(lines: true);
        var (clipped, _) = GlyphsPerFrame(lines: false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"glyphs submitted per scrolling frame, median: {culled} with the sheet's line culling, {clipped} with the scroll view's clip alone; {onScreen} start on screen"));

        var (empty, _) = Measure.WindowFrames(_ => { });
        var (still, _) = Measure.WindowFrames(scene => BuildWindow(scene, scroll: false, lines: true));
        var (scrolling, _) = Measure.WindowFrames(scene => BuildWindow(scene, scroll: true, lines: true));
        var (bare, _) = Measure.WindowFrames(scene => BuildWindow(scene, scroll: true, lines: false));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"engine CPU per frame, median: empty {empty * 1000:F3} ms, sheet at rest {still * 1000:F3} ms, sheet scrolling {scrolling * 1000:F3} ms, scrolling without line culling {bare * 1000:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scrolling minus empty {(scrolling - empty) * 1000:F3} ms (goal < 2 ms) {((scrolling - empty) * 1000 < 2 ? "OK" : "MISSED")}, ratio {scrolling / empty:F1}; without line culling {(bare - empty) * 1000:F3} ms {((bare - empty) * 1000 < 2 ? "OK" : "MISSED")}"));
    }

    /// <summary>Headless, 540 × 960: the median number of glyphs a scrolling frame submits, and of those whose line starts on screen.</summary>
    private static (int Submitted, int OnScreen) GlyphsPerFrame(bool lines)
    {
        var scenes = new SceneRegistry();
        scenes.Register("Bench", scene => BuildWindow(scene, scroll: true, lines));
        var counter = new GlyphCounter(new Vector2(540, 960));
        var host = new HeadlessHost(scenes, 540, 960) { Renderer = counter };
        host.Start("Bench");
        host.RunFrames(5);
        var submitted = new List<double>();
        var shown = new List<double>();
        for (int i = 0; i < 41; i++)
        {
            counter.Submitted = counter.OnScreen = 0;
            host.RunFrames(1);
            submitted.Add(counter.Submitted);
            shown.Add(counter.OnScreen);
        }

        return ((int)Measure.Median(submitted), (int)Measure.Median(shown));
    }

    /// <summary>
    /// The median of <see cref="Runs"/> runs once the code is in its optimised form: the runtime
    /// first compiles quickly and recompiles what is called often a little later, so that a few
    /// warm-up runs would time the quick code.
    /// </summary>
    private static double Steady(Action action)
    {
        for (int i = 0; i < Warmup; i++)
        {
            action();
        }

        Thread.Sleep(300);
        return Measure.MedianMs(action, Runs, warmup: 1);
    }

    /// <summary>The sheet in a scroll view filling the screen; <paramref name="lines"/>: with the sheet's own culling of far lines.</summary>
    private static void BuildWindow(Scene scene, bool scroll, bool lines)
    {
        CoursTemplates.Pooler(scene);
        var view = new UiNode("Scroll") { Fill = Color.Clear, Touchable = true }.Create(scene);
        view.AddComponent<ScrollView>().Movement = ScrollMovement.Unrestricted;
        var content = new UiNode("Content", new(0, 1), new(1, 1)) { Pivot = new(0.5f, 1) }.Create(view);
        view.GetComponent<ScrollView>()!.Content = content;
        if (lines)
        {
            view.AddComponent<CoursDrag>().content = content;
        }

        view.AddComponent(new Scroller { Content = content, Scroll = scroll });
    }

    private static DataTable Sheet(int variant)
    {
        var table = new DataTable();
        table.Columns.AddRange(["ID", "cat", "ordre", "img1", "img2", "lbl1", "lbl2", "width", "fontsize", "fontcolor", "backgroundcolor", "fontalign", "top", "type"]);
        int[] widths = [100, 50, 50, 100, 30, 70];
        for (int i = 0; i < Rows; i++)
        {
            bool picture = i % 5 == 4;
            string text = Texts[i % Texts.Length] + (variant == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $" (suite {variant}.{i})"));
            table.AddRow([i, 1, i, picture ? "bench.png" : "", "", picture ? "" : Commun.Rot39(text), "", widths[i % widths.Length].ToString(CultureInfo.InvariantCulture),
                picture ? "0.8" : "0.9", "#FFFFFF", i % 2 == 0 ? "#1E2A3A" : "#00000000", "justify", "1", i % 10 == 9 ? "random" : ""]);
        }

        return table;
    }

    private static byte[] Png()
    {
        var rgba = new byte[64 * 48 * 4];
        Array.Fill(rgba, (byte)180);
        string path = Path.Combine(Path.GetTempPath(), "cours-bench-" + Guid.NewGuid().ToString("N") + ".png");
        Engine.Raylib.RaylibImageDecoder.SavePng(path, 64, 48, rgba);
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>Lays the sheet out when it starts, then moves it up and down by a few pixels a frame, as a wheel or a drag would.</summary>
    private sealed class Scroller : SceneComponent
    {
        private float direction = 6;

        public SceneObject? Content { get; init; }

        public bool Scroll { get; init; }

        protected override void Start()
        {
            MutualData.currentDataTable = Sheet(0);
            ListToPanelView.FnPopulaterefPanelFromDb(Content!, false, false, null);
            GetComponent<CoursDrag>()?.AppearDisappear();
        }

        protected override void Update()
        {
            if (!Scroll)
            {
                return;
            }

            var rect = Content!.Rect;
            float y = rect.AnchoredPosition.Y + direction;
            if (y > rect.Height - Game!.ScreenHeight || y < 0)
            {
                direction = -direction;
            }

            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        }
    }

    /// <summary>Counts the glyphs a frame submits, and those that start inside the screen; draws nothing.</summary>
    private sealed class GlyphCounter(Vector2 screen) : IRenderer
    {
        public int Submitted { get; set; }

        public int OnScreen { get; set; }

        public void DrawGlyph(Engine.Text.FontFace font, int codepoint, Vector2 topLeft, float size, Color color)
        {
            Submitted++;
            OnScreen += topLeft.X >= 0 && topLeft.X < screen.X && topLeft.Y > 0 && topLeft.Y <= screen.Y ? 1 : 0;
        }

        public void FillRect(in ScreenQuad quad, Color color)
        {
        }

        public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Color tint)
        {
        }

        public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices)
        {
        }

        public void PushClip(Vector2 min, Vector2 max)
        {
        }

        public void PopClip()
        {
        }
    }
}
