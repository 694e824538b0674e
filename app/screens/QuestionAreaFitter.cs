using System.Numerics;
using Engine.Scenes;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// Lays out the quiz's question area, between the bottom controls and the strip (or the
/// results band once the stamp shows): the answers first, each row as tall as its wrapped
/// text at a readable size with its letter slot beside it, then the question above them and
/// the picture or video in what is left. Long answers wrap instead of shrinking, so four of
/// them show whole in portrait and landscape.
/// </summary>
public sealed class QuestionAreaFitter : SceneComponent
{
    /// <summary>The one-line and two-line answer panels: question label, second line, then the rows named "Reponse" + letter.</summary>
    public IReadOnlyList<SceneObject> AnswerPanels { get; init; } = [];

    /// <summary>The answer slots, one per letter, A first, placed beside their rows.</summary>
    public SceneObject? Slots { get; init; }

    public SceneObject? Picture { get; init; }

    public SceneObject? Video { get; init; }

    /// <summary>The end-of-test stamp: while it shows, the area stops under its band.</summary>
    public SceneObject? Stamp { get; init; }

    /// <summary>Objects that cover the area as the answer panels do (the control over a correction).</summary>
    public IReadOnlyList<SceneObject> Followers { get; init; } = [];

    /// <summary>The area's bottom and top as fractions of the screen's height, and its top while the stamp shows.</summary>
    public float Bottom { get; init; } = 0.13f;

    public float Top { get; init; } = 0.825f;

    public float TopUnderStamp { get; init; } = 0.70f;

    /// <summary>The explanation panel of a correction, at the bottom: the area stands on it while it shows.</summary>
    public SceneObject? Explanation { get; init; }

    /// <summary>The most of the screen's height the explanation may take, and its margin to the screen's bottom and to the area.</summary>
    public float ExplanationMaxShare { get; init; } = 0.3f;

    public float ExplanationMargin { get; init; } = 0.005f;

    /// <summary>Answer text sizes in pixels: the size tried first and the smallest ever used.</summary>
    public float AnswerFontMax { get; init; } = 20;

    public float AnswerFontMin { get; init; } = 16;

    /// <summary>The share of the area the answers are brought into before the smallest size is kept anyway.</summary>
    public float AnswersShare { get; init; } = 0.6f;

    /// <summary>The same share with a picture or a video, which needs its own room.</summary>
    public float AnswersShareWithMedia { get; init; } = 0.5f;

    /// <summary>With a picture, the share of the space above the answers the question may take.</summary>
    public float QuestionShareWithMedia { get; init; } = 0.45f;

    public float SlotWidth { get; init; } = 64;

    public float Gap { get; init; } = 6;

    /// <summary>Space above and below an answer's text inside its row.</summary>
    public const float RowPadding = 7;

    /// <summary>The lowest row, so that every answer stays an easy target; a low window (landscape) lowers it to a tenth of the area.</summary>
    public float MinRowHeight { get; init; } = 44;

    /// <summary>Whether the picture is shown full screen: then it covers the whole area, over its backdrop.</summary>
    public Func<bool>? PictureFullScreen { get; init; }

    /// <summary>The colour behind a full-screen picture (the picture panel's own image, see-through otherwise).</summary>
    public Color Backdrop { get; init; } = Color.Black;

    /// <summary>Whether the second-chance banner is due over the top of the area: it then stops under the banner, which blinks without moving anything.</summary>
    public Func<bool>? BannerShown { get; init; }

    public float TopUnderBanner { get; init; } = 0.74f;

    /// <summary>The countdown in the area's top corner: a question without picture keeps below it, so that the ring never covers its text.</summary>
    public SceneObject? Corner { get; init; }

    private int lastKey;

    protected override void LateUpdate()
    {
        bool stamped = Stamp?.ActiveSelf ?? false;
        float top = stamped ? Math.Min(TopUnderStamp, Top) : Top;
        if (BannerShown?.Invoke() ?? false)
        {
            top = Math.Min(top, TopUnderBanner);
        }

        float bottom = AreaBottom();
        foreach (var o in AnswerPanels.Append(Slots).Concat(Followers))
        {
            if (o != null)
            {
                SetVertical(o, bottom, top);
            }
        }

        var panel = AnswerPanels.FirstOrDefault(p => p.ActiveSelf);
        if (panel == null)
        {
            return;
        }

        var media = Picture is { ActiveSelf: true } ? Picture : Video is { ActiveSelf: true } ? Video : null;
        bool full = media != null && media == Picture && (PictureFullScreen?.Invoke() ?? false);
        if (Picture?.GetComponent<Image>() is { } backdrop)
        {
            backdrop.Color = full ? Backdrop : Color.Clear;
            backdrop.ReceivesTouches = full;
        }

        int key = HashCode.Combine(Signature(panel, media, top), full, bottom);
        if (key == lastKey)
        {
            return;
        }

        lastKey = key;
        Arrange(panel, media, top);
        if (full)
        {
            SetVertical(Picture!, bottom, top);
        }
    }

    /// <summary>
    /// The area's bottom: above the bottom controls, or above the explanation of a correction,
    /// which is given the height its text needs at its own size (within a share of the screen).
    /// </summary>
    private float AreaBottom()
    {
        float screen = Object.Rect.Height;
        if (Explanation is not { ActiveSelf: true } || screen <= 0)
        {
            return Bottom;
        }

        var label = Explanation.GetComponentInChildren<TextLabel>();
        float needed = label == null || label.Text.Length == 0 ? 0 : (label.PreferredHeight / Math.Max(0.01f, label.Object.Rect.AnchorMax.Y - label.Object.Rect.AnchorMin.Y)) + 2;
        float height = Math.Clamp(needed / screen, Bottom - (2 * ExplanationMargin), ExplanationMaxShare);
        SetVertical(Explanation, ExplanationMargin, ExplanationMargin + height);
        return (2 * ExplanationMargin) + height;
    }

    private void Arrange(SceneObject panel, SceneObject? media, float top)
    {
        float width = panel.Rect.Width;
        float height = panel.Rect.Height;
        float slotWidth = Math.Min(SlotWidth, width * 0.14f);
        float rowX = slotWidth + Gap;
        var rows = Letters(panel).ToList();
        foreach (var (row, _, _) in rows)
        {
            SetBottomBand(row, rowX, 0, 0);
        }

        // The largest size from the maximum down at which the answers leave the question its share; the smallest otherwise.
        float size = AnswerFontMax;
        float[] heights = Heights(rows, size, height);
        float share = media == null ? AnswersShare : AnswersShareWithMedia;
        while (size > AnswerFontMin && heights.Sum() + (Gap * (rows.Count - 1)) > height * share)
        {
            size = Math.Max(AnswerFontMin, size - 1);
            heights = Heights(rows, size, height);
        }

        float y = 0;
        for (int i = rows.Count - 1; i >= 0; i--)
        {
            SetBottomBand(rows[i].Row, rowX, y, heights[i]);
            if (rows[i].Slot != null)
            {
                var slot = rows[i].Slot!.Rect;
                slot.AnchorMin = slot.AnchorMax = slot.Pivot = Vector2.Zero;
                slot.AnchoredPosition = new Vector2(0, y);
                slot.SizeDelta = new Vector2(slotWidth, heights[i]);
            }

            y += heights[i] + Gap;
        }

        float above = rows.Count > 0 ? y + Gap : 0;
        var second = panel.Children.Count > 1 ? panel.GetChild(1) : null;
        var secondLabel = second?.GetComponent<TextLabel>();
        if (second != null)
        {
            float secondHeight = secondLabel == null || secondLabel.Text.Length == 0 ? 0 : Math.Min(secondLabel.PreferredHeight, (height - above) * 0.3f);
            SetBottomBand(second, 0, above, secondHeight);
            above += secondHeight > 0 ? secondHeight + Gap : 0;
        }

        float rest = Math.Max(0, height - above);
        var question = panel.Children.Count > 0 ? panel.GetChild(0) : null;
        float questionHeight = rest;
        if (question != null)
        {
            var label = question.GetComponent<TextLabel>();
            SetBottomBand(question, 0, above, rest);
            if (media != null && label != null)
            {
                questionHeight = Math.Min(label.PreferredHeight, rest * QuestionShareWithMedia);
            }
            // Below the ring when that leaves the question half its space, else beside it.
            float right = 0;
            if (media == null && Corner is { ActiveInHierarchy: true })
            {
                var corner = Extent(Corner);
                var area = panel.Rect.WorldBounds();
                float below = corner.Min.Y - Gap - (area.Min.Y + above);
                if (below >= rest * 0.5f)
                {
                    questionHeight = Math.Min(below, rest);
                }
                else if (corner.Min.Y < area.Max.Y)
                {
                    right = Math.Max(0, area.Max.X - corner.Min.X + Gap);
                }
            }

            SetBottomBand(question, 0, above, questionHeight, right);
        }

        // The picture and the video share the space left above the question, up to the area's top.
        float screen = Object.Rect.Height;
        if (screen > 0)
        {
            float mediaBottom = (panel.Rect.WorldBounds().Min.Y + above + questionHeight + Gap) / screen;
            foreach (var m in new[] { Picture, Video })
            {
                if (m != null)
                {
                    SetVertical(m, Math.Min(mediaBottom, top), top);
                }
            }
        }
    }

    /// <summary>The shown answer rows from A on, as many letters as the panel has rows, with their text labels and slots.</summary>
    private IEnumerable<(SceneObject Row, TextLabel? Text, SceneObject? Slot)> Letters(SceneObject panel)
    {
        for (int i = 0; panel.FindChild("Reponse" + (char)('A' + i)) is { } row; i++)
        {
            var slot = Slots != null && i < Slots.Children.Count ? Slots.GetChild(i) : null;
            if (row is { ActiveSelf: true } && (slot?.ActiveSelf ?? true))
            {
                yield return (row, row.Children.Count > 1 ? row.GetChild(1).GetComponent<TextLabel>() : null, slot);
            }
        }
    }

    private float[] Heights(List<(SceneObject Row, TextLabel? Text, SceneObject? Slot)> rows, float size, float area)
    {
        var heights = new float[rows.Count];
        float least = Math.Min(MinRowHeight, area * 0.1f);
        for (int i = 0; i < rows.Count; i++)
        {
            var text = rows[i].Text;
            if (text != null)
            {
                text.FontSize = size;
            }

            heights[i] = Math.Max(least, (text?.PreferredHeight ?? 0) + (2 * RowPadding));
        }

        return heights;
    }

    /// <summary>What the arrangement depends on; a new value means the area is laid out again.</summary>
    private int Signature(SceneObject panel, SceneObject? media, float top)
    {
        var hash = new HashCode();
        hash.Add(panel);
        hash.Add(media);
        hash.Add(top);
        hash.Add(Object.Rect.Size);
        hash.Add(Corner?.ActiveInHierarchy);
        foreach (var child in panel.Children)
        {
            hash.Add(child.ActiveSelf);
            var label = child.GetComponent<TextLabel>() ?? (child.Children.Count > 1 ? child.GetChild(1).GetComponent<TextLabel>() : null);
            hash.Add(label?.Text);
            hash.Add(label?.Bold);
        }

        foreach (var slot in Slots?.Children ?? [])
        {
            hash.Add(slot.ActiveSelf);
        }

        return hash.ToHashCode();
    }

    /// <summary>The screen bounds of an object and everything under it (the countdown's seconds stand left of its ring).</summary>
    private static (Vector2 Min, Vector2 Max) Extent(SceneObject o)
    {
        var (min, max) = o.Rect.WorldBounds();
        foreach (var child in o.SelfAndDescendants())
        {
            var (cmin, cmax) = child.Rect.WorldBounds();
            min = Vector2.Min(min, cmin);
            max = Vector2.Max(max, cmax);
        }

        return (min, max);
    }

    private static void SetVertical(SceneObject o, float bottom, float top)
    {
        var r = o.Rect;
        if (r.AnchorMin.Y != bottom || r.AnchorMax.Y != top)
        {
            r.AnchorMin = new Vector2(r.AnchorMin.X, bottom);
            r.AnchorMax = new Vector2(r.AnchorMax.X, top);
        }
    }

    /// <summary>Places <paramref name="o"/> across its parent from <paramref name="x"/> to <paramref name="right"/> pixels from the right edge, <paramref name="height"/> pixels tall from <paramref name="y"/> up.</summary>
    private static void SetBottomBand(SceneObject o, float x, float y, float height, float right = 0)
    {
        var r = o.Rect;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(-x - right, height);
    }
}
