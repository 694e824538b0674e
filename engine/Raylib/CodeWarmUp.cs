using System.Numerics;
using Engine.Input;
using Engine.Text;
using Engine.Ui;

namespace Engine.Raylib;

/// <summary>
/// Runs, once, on a worker while the window opens, the engine's code that every first frame
/// runs: the devices' input, markup, text layout, the frame's recording, its comparison and its
/// replay, the atlas's glyph table. Most of it
/// is framework generic code over the engine's own value types (lists of runs, glyphs, draw
/// commands), which ahead-of-time compilation cannot cover and the JIT otherwise compiles on
/// the first frame, on the main thread. Nothing it makes is kept.
/// </summary>
internal static class CodeWarmUp
{
    private static int started;

    public static void StartInBackground()
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            _ = Task.Run(Run);
        }
    }

    private static void Run()
    {
        var devices = new DeviceInput();
        devices.MovePointer(Vector2.One);
        _ = devices.NextFrame();
        devices.PressButton(Vector2.One);
        devices.ReleaseButton(Vector2.One);
        devices.PressKey(Key.Shift);
        devices.TypeCharacter('a');
        _ = devices.NextFrame().KeysPressed.Contains(Key.F11);
        _ = devices.NextFrame();

        // Waits for the default face, which the fonts' own worker is loading.
        if (FontLibrary.Default == null)
        {
            return;
        }

        var format = new TextFormat { FontFamily = "sans", Size = 24 };
        var runs = MarkupParser.Parse("Aa <b>Bb</b> <color=#336699>Cc</color> <mark=#FFFF0080>Dd</mark>", format, TextStyleSheet.Default);
        var layout = TextLayoutEngine.Layout(runs, new TextLayoutSettings(120, 200, WordWrap: true, HorizontalAlignment.Center, VerticalAlignment.Middle));
        var recording = new FrameRecording();
        var copy = new FrameRecording();
        foreach (var target in new[] { recording, copy })
        {
            target.PushClip(Vector2.Zero, new Vector2(120, 200));
            target.FillRect(new ScreenQuad(new Vector2(60, 100), new Vector2(120, 200), 0), Color.White);
            foreach (ref readonly var h in layout.HighlightArray.AsSpan())
            {
                target.FillRect(ScreenQuad.FromLocal(Matrix3x2.Identity, new Vector2(h.Left, h.Top), new Vector2(h.Right, h.Bottom)), h.Color);
            }

            foreach (ref readonly var line in layout.LineArray.AsSpan())
            {
                for (int i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
                {
                    ref readonly var g = ref layout.GlyphArray[i];
                    if (!g.IsSpace && !layout.Formats[g.Run].Hidden)
                    {
                        target.DrawGlyph(g.Font, g.Codepoint, new Vector2(g.X, g.Top), g.Size, Color.Black);
                    }
                }
            }

            target.PopClip();
        }

        var area = new ChangedArea((_, _, topLeft, size) => (topLeft, topLeft + new Vector2(size)));
        _ = recording.SameAs(copy);
        _ = recording.ReplayChanges(copy, area);
        recording.ReplayInto(area);

        // The atlas's table of a face's glyphs, looked up for every glyph drawn.
        var glyphs = new Dictionary<int, AtlasGlyph>(1) { [' '] = default };
        _ = glyphs.TryGetValue(' ', out _);
    }
}
