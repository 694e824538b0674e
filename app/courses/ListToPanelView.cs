using System.Globalization;
using System.Numerics;
using App.Data;
using App.Db;
using App.Quiz;
using Engine.Layout;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Courses;

/// <summary>
/// Lays the rows of <see cref="MutualData.currentDataTable"/> out in a scroll content like words
/// on lines: elements side by side from the left, a new line once the current one is more than
/// nine tenths full, each line as tall as its tallest element. Elements come from the pools of
/// <see cref="CoursPoolerGenerator"/>; texts of fill-in sheets reveal their hidden words on
/// touch, pictures with a second picture toggle, pictures with a video link open the video.
/// </summary>
public static class ListToPanelView
{
    /// <summary>Number of line panels opened so far in the current rendering.</summary>
    public static int colonneCount;

    /// <summary>Horizontal fill of the current line, in pixels of screen width.</summary>
    public static float colonne;

    /// <summary>Offset in pixels from the top of the content to the bottom of the last line.</summary>
    public static float ligne;

    private static SceneObject? currentPanel;

    private static float W => Game.Current!.ScreenWidth;

    private static float H => Game.Current!.ScreenHeight;

    private static float R => MutualData.orientationRatio;

    /// <summary>
    /// Renders every row of the current table into <paramref name="refPanelContent"/>.
    /// <paramref name="exceptTitle"/> leaves out the heading rows; <paramref name="orientationChanging"/>
    /// lays the same sheet out again (nothing random drawn, texts as stored);
    /// <paramref name="refVideoPanel"/> receives the videos (none: pictures open no video).
    /// </summary>
    public static void FnPopulaterefPanelFromDb(SceneObject refPanelContent, bool exceptTitle, bool orientationChanging, SceneObject? refVideoPanel)
    {
        CoursPoolerGenerator.FreeAll();
        foreach (var foreign in refPanelContent.Children.ToArray())
        {
            foreign.Destroy();
        }

        colonneCount = 0;
        colonne = 0;
        ligne = 0;
        currentPanel = null;
        string timestamp = Timestamp();
        Commun.CalculateFontRatio();
        MutualData.RefreshWidthHeightMin();

        var table = MutualData.currentDataTable;
        for (int lid = 0; table != null && lid < table.Rows.Count; lid++)
        {
            var row = table[lid];
            string type = Text(row["type"]);
            if (exceptTitle && type == "title")
            {
                continue;
            }

            if ((double)colonne > 0.9 * (double)W || colonneCount == 0)
            {
                var background = LineColor(Text(row["backgroundcolor"]));
                colonneCount++;
                colonne = 0;
                ligne += Number(row["top"]) * W / 100f;
                timestamp = Timestamp();
                currentPanel = CreatePanel(background, refPanelContent, timestamp);
            }

            string stored = Text(row["lbl1"]);
            string img1 = Text(row["img1"]);
            if (stored.Length > 0 && Commun.Rot39(stored) != "null")
            {
                CreateText(currentPanel!, 0, 0, QCM.Decode(stored), "", Number(row["fontsize"]), Commun.HexToColor(Text(row["fontcolor"])), Number(row["width"]), Text(row["fontalign"]), lid, orientationChanging, MutualData.ModeDeJeu == 1 ? type : "");
            }
            else if (Given(img1))
            {
                CreateImgOrToggle(currentPanel!, 0, 0, img1, Text(row["img2"]), 0, Number(row["width"]), Number(row["fontsize"]), "", QCM.Decode(row["lbl2"]), refVideoPanel);
            }
        }

        float r = R;
        var rect = refPanelContent.Rect;
        rect.AnchorMin = new Vector2((1 - r) * 0.5f, 1);
        rect.AnchorMax = new Vector2(((1 - r) * 0.5f) + r, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        // The anchors already span r of the width: the size delta adds only the height.
        rect.SizeDelta = new Vector2(0, ligne + (0.1f * H));
    }

    /// <summary>A new line panel at the current line offset, with no height until its elements come.</summary>
    public static SceneObject CreatePanel(Color bg_color, SceneObject refPanelContent, string timestamp)
    {
        var panel = Pool(CoursPanelPool.coursPanelPool).Get();
        panel.Name = "Panel_" + timestamp + colonneCount.ToString(CultureInfo.InvariantCulture);
        panel.SetParent(refPanelContent);
        var image = panel.GetComponent<Image>()!;
        image.Color = bg_color;
        image.Enabled = (bg_color.R * bg_color.R) + (bg_color.G * bg_color.G) + (bg_color.B * bg_color.B) + (bg_color.A * bg_color.A) >= 1e-10;
        var rect = panel.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(0, -ligne);
        rect.SizeDelta = Vector2.Zero;
        rect.Scale = Vector2.One;
        return panel;
    }

    /// <summary>A text element in the current line; in fill-in mode it reveals a hidden word per touch.</summary>
    public static SceneObject CreateText(SceneObject parentTransform, float x, float y, string text_to_print, string text_to_print_2, float fontSize, Color text_color, float pwidth, string alignment, int lid, bool orientationChangingNow, string mode)
    {
        _ = (x, y, text_to_print_2);
        var element = Pool(CoursTextPool.coursTextPool).Get();
        // Named by row, so that a row's element can be found (window scripts, checks).
        element.Name = "Text_" + lid.ToString(CultureInfo.InvariantCulture);
        element.SetParent(parentTransform);
        var button = element.GetComponent<Button>()!;
        button.OnClick.RemoveAll();
        button.Interactable = false;
        var label = element.GetComponent<TextLabel>()!;

        string text = text_to_print.Replace("<br>", "\n", StringComparison.Ordinal);
        if (MutualData.ModeDeJeu == 1)
        {
            var reverse = element.GetComponent<ReverseText>()!;
            reverse.id = lid;
            if (!orientationChangingNow)
            {
                if (mode == "random")
                {
                    text = PreMark(text);
                }

                ReverseText.Store(lid, text);
            }

            button.OnClick.Add(() => reverse.InverseText(element, label));
            button.Interactable = true;
        }

        label.Text = text;
        label.Color = text_color;
        label.FontSize = Commun.FontSuitsWidth(fontSize) * SpecificData.fontAdjust;
        (label.Alignment, label.VerticalAlignment) = Commun.StringToLabelAlign(alignment);

        float r = R;
        float share = pwidth / 100f * W * r;
        float margin = 0.01f * W * r;
        float w = Math.Max(share - (2 * margin), 0);
        var rect = element.Rect;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0.5f);
        rect.Scale = Vector2.One;
        rect.SizeDelta = new Vector2(w, 0);
        element.GetComponent<PreferredHeightFitter>()!.Fit();
        float preferred = rect.Height;
        // A margin of 1 % of the line on each side of every text, as a full-width text has: the
        // texts of a line keep apart, the last one off the edge, and all start where a paragraph does.
        rect.AnchoredPosition = new Vector2((colonne * r) + margin, 0);

        Grow(parentTransform, preferred + (0.02f * w));
        colonne += pwidth / 100f * W;
        return element;
    }

    /// <summary>A picture element in the current line; a second picture makes it a toggle, a video link opens the video.</summary>
    public static SceneObject CreateImgOrToggle(SceneObject parentTransform, float x, float y, string img_to_print, string img_2_to_print, int cat, float pwidth, float scale, string align, string linkIfVideo, SceneObject? refVideoPanel)
    {
        _ = (x, y, cat, align);
        var element = Pool(CoursImagePool.coursImagePool).Get();
        element.SetParent(parentTransform);
        var image = element.GetComponent<Image>()!;
        var button = element.GetComponent<Button>()!;
        var reverse = element.GetComponent<ReverseImages>()!;
        image.Sprite = null;
        button.OnClick.RemoveAll();
        button.Interactable = false;
        reverse.CurrentFirst = true;

        var first = FindPicture(img_to_print);
        ReverseImages.Show(image, first);
        if (Given(linkIfVideo) && refVideoPanel != null)
        {
            button.OnClick.Add(() => AttributeVideoLink(element.Rect, refVideoPanel, linkIfVideo));
            button.Interactable = true;
        }

        if (Given(img_2_to_print))
        {
            var second = FindPicture(img_2_to_print);
            button.OnClick.Add(() => reverse.InverseImages(element, first, second));
            button.Interactable = true;
        }

        float r = R;
        float g = pwidth / 100f * W * r;
        float height = first is { Width: > 0 } ? g * first.Height / first.Width : g;
        var rect = element.Rect;
        bool scaled = scale > 0 && scale < 1;
        rect.Scale = scaled ? new Vector2(scale, scale) : Vector2.One;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = scaled ? new Vector2(0.5f, 0.5f) : new Vector2(0, 1);
        rect.SizeDelta = new Vector2(g, height);
        rect.AnchoredPosition = new Vector2(colonne * r, 0);

        bool firstInLine = colonne == 0;
        colonne += pwidth / 100f * W;
        Grow(parentTransform, height, firstInLine);
        return element;
    }

    /// <summary>
    /// After a text of a laid-out sheet changed (a word revealed), its line takes the height its
    /// elements now need and the lines below move by the difference, so that the text grows
    /// downwards: what is above stays where it was and the gaps between lines are kept.
    /// </summary>
    public static void Regrow(SceneObject element)
    {
        if (element.Parent is not { } line || line.Parent is not { } content)
        {
            return;
        }

        element.GetComponent<PreferredHeightFitter>()?.Fit();
        float height = 0;
        foreach (var child in line.Children)
        {
            if (child.ActiveSelf)
            {
                // As laid out: a text's height with its margin, a picture's unscaled height.
                height = Math.Max(height, child.GetComponent<PreferredHeightFitter>() != null ? child.Rect.Height + (0.02f * child.Rect.Width) : child.Rect.SizeDelta.Y);
            }
        }

        float delta = height - line.Rect.SizeDelta.Y;
        if (Math.Abs(delta) < 0.01f)
        {
            return;
        }

        line.Rect.SizeDelta = new Vector2(line.Rect.SizeDelta.X, height);
        bool below = false;
        foreach (var other in content.Children)
        {
            if (below)
            {
                other.Rect.AnchoredPosition -= new Vector2(0, delta);
            }

            below |= other == line;
        }

        content.Rect.SizeDelta += new Vector2(0, delta);
    }

    /// <summary>Opens the video of a touched picture: a local or bundled file plays in the video panel over the sheet; a web link opens in the browser.</summary>
    public static SceneObject AttributeVideoLink(LayoutRect rect, SceneObject refVideoPanel, string link)
    {
        _ = rect;
        return CoursVideo.Open(refVideoPanel, link);
    }

    /// <summary>Replaces the n-th hidden-word marker (n drawn in 1 … their count) by the pre-marked one.</summary>
    public static string PreMark(string text)
    {
        int count = 0;
        for (int at = text.IndexOf(ReverseText.Hidden, StringComparison.Ordinal); at >= 0; at = text.IndexOf(ReverseText.Hidden, at + 1, StringComparison.Ordinal))
        {
            count++;
        }

        if (count == 0)
        {
            return text;
        }

        int n = Random.Shared.Next(1, count + 1);
        int found = -1;
        for (int i = 0; i < n; i++)
        {
            found = text.IndexOf(ReverseText.Hidden, found + 1, StringComparison.Ordinal);
        }

        return string.Concat(text.AsSpan(0, found), ReverseText.PreMarked, text.AsSpan(found + ReverseText.Hidden.Length));
    }

    /// <summary>The colour of the line a row opens: none given is opaque black.</summary>
    public static Color LineColor(string hex) => hex.Length == 0 || hex == "null" ? Color.Black : Commun.HexToColor(hex);

    private static void Grow(SceneObject panel, float h) => Grow(panel, h, colonne == 0);

    private static void Grow(SceneObject panel, float h, bool firstInLine)
    {
        var rect = panel.Rect;
        float current = rect.SizeDelta.Y;
        if (firstInLine || h > current)
        {
            ligne += h - current;
            rect.SizeDelta = new Vector2(R * W, h);
        }
    }

    private static Sprite? FindPicture(string name)
    {
        string data = PlatformPaths.PersistentDataPath;
        string file = Path.Combine(data, name);
        if (Media.IsSafeName(name) && File.Exists(file))
        {
            // The bundles first, as for any picture; a file of the data folder is decoded once
            // and shared, not again at every layout of the sheet.
            return Media.GetSprite(name, data + "/") ?? PictureCache.LoadFile(file, () => Sprite.Decode(name, File.ReadAllBytes(file)));
        }

        return Commun.GetSpriteFromPath(SpecificData.appName + "/images/cours/", name, streamingpath: true, defaut: false);
    }

    private static Pooler Pool(Pooler? pool) =>
        pool ?? throw new InvalidOperationException("The course pools are not created: the scene needs a CoursPoolerGenerator that has started.");

    private static string Timestamp() => (Game.Current?.Clock.UtcNow.Ticks ?? 0).ToString(CultureInfo.InvariantCulture);

    private static bool Given(string value) => value.Length > 0 && value != "null";

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    private static float Number(object? value) => value switch
    {
        int i => i,
        long l => l,
        double d => (float)d,
        float f => f,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) => n,
        _ => 0,
    };
}
