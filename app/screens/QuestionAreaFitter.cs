using System.Numerics;
using Engine.Scenes;

namespace App.Screens;

/// <summary>
/// Quiz screens: a question without picture or video takes the picture's place as well, so
/// that the text sits in the middle of the free space instead of under an empty area; once the
/// test's stamp shows, the picture and the video leave it its band.
/// </summary>
public sealed class QuestionAreaFitter : SceneComponent
{
    public SceneObject? Picture { get; init; }

    public SceneObject? Video { get; init; }

    public IReadOnlyList<SceneObject> Questions { get; init; } = [];

    /// <summary>The end-of-test stamp: while it shows, the question keeps its own place below it.</summary>
    public SceneObject? Stamp { get; init; }

    /// <summary>How far the question's top may reach, as a fraction of its answer panel's height.</summary>
    public float ExpandedTop { get; init; } = 1.7f;

    /// <summary>Where the picture's and the video's top come down to while the stamp shows, so that neither sits under the score.</summary>
    public float MediaTopUnderStamp { get; init; } = 0.7f;

    private float? mediaTop;

    protected override void LateUpdate()
    {
        bool stamped = Stamp?.ActiveSelf ?? false;
        foreach (var panel in new[] { Picture, Video })
        {
            if (panel == null)
            {
                continue;
            }

            mediaTop ??= panel.Rect.AnchorMax.Y;
            float mediaLimit = stamped ? Math.Min(MediaTopUnderStamp, mediaTop.Value) : mediaTop.Value;
            if (panel.Rect.AnchorMax.Y != mediaLimit)
            {
                panel.Rect.AnchorMax = new Vector2(panel.Rect.AnchorMax.X, mediaLimit);
            }
        }

        bool media = (Picture?.ActiveSelf ?? false) || (Video?.ActiveSelf ?? false) || stamped;
        foreach (var question in Questions)
        {
            float top = media ? 1 : ExpandedTop;
            if (question.Rect.AnchorMax.Y != top)
            {
                question.Rect.AnchorMax = new Vector2(question.Rect.AnchorMax.X, top);
            }
        }
    }
}
