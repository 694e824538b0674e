using System.Numerics;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Tweens;

namespace App.Quiz;

/// <summary>
/// Carried by every data point, line and bar of the statistics pages: pops in (grows from
/// 80 % and fades in) when its page is shown.
/// </summary>
public sealed class BarItem : SceneComponent
{
    private const string ShowAnimation = "ShowAnimation";

    /// <summary>The element that scales.</summary>
    public SceneObject? itemUI { get; set; }

    /// <summary>The group whose transparency fades.</summary>
    public TransparencyGroup? itemCanvasGroup { get; set; }

    public float animDuration { get; set; } = 0.4f;

    public float animStartY { get; set; }

    public float animStartScale { get; set; } = 0.8f;

    public int index { get; set; }

    public Action<int>? onButtonClicked { get; set; }

    /// <summary>Hides the element at once, then after <paramref name="animDelay"/> seconds grows and fades it in over 400 ms.</summary>
    public void StartShowAnimation(float animDelay)
    {
        CancelInvoke(ShowAnimation);
        if (itemUI != null)
        {
            itemUI.Rect.Scale = new Vector2(0.8f, 0.8f);
        }

        if (itemCanvasGroup != null)
        {
            itemCanvasGroup.Alpha = 0;
        }

        if (animDelay != 0)
        {
            Schedule(ShowAnimation, Grow, animDelay);
        }
        else
        {
            Grow();
        }
    }

    /// <summary>Stores the index and the click action; the name and the icon are not shown by the item.</summary>
    public void Setup(string categoryName, Sprite? categoryIcon, int index, Action<int>? onButtonClicked)
    {
        _ = categoryName;
        _ = categoryIcon;
        this.index = index;
        this.onButtonClicked = onButtonClicked;
    }

    public void OnClicked() => onButtonClicked?.Invoke(index);

    private void Grow()
    {
        if (itemUI is { IsDestroyed: false })
        {
            Tweens.ScaleTo(itemUI, Vector2.One, 0.4f, Ease.EaseOut);
        }

        if (itemCanvasGroup is { IsDestroyed: false })
        {
            Tweens.FadeTo(itemCanvasGroup, 1, 0.4f, Ease.EaseOut);
        }
    }
}
