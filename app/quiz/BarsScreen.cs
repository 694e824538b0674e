using System.Numerics;
using Engine.Scenes;

namespace App.Quiz;

/// <summary>A page of category bars (<see cref="StatsUI2"/>, <see cref="StatsUI3"/>).</summary>
public abstract class BarsScreen : UIScreen
{
    public SceneObject? loadingObject { get; set; }

    public SceneObject? completeObjectText { get; set; }

    /// <summary>The parent of the bars (the content of the page's scroll view).</summary>
    public SceneObject? barsContainer { get; set; }

    /// <summary>Scrolls back to the top and replays the pop-in of every bar.</summary>
    public override void OnShowing(string data)
    {
        if (barsContainer == null)
        {
            return;
        }

        barsContainer.Rect.AnchoredPosition = new Vector2(barsContainer.Rect.AnchoredPosition.X, 0);
        var bars = barsContainer.Children;
        for (int k = 0; k < bars.Count; k++)
        {
            bars[k].GetComponent<BarItem>()?.StartShowAnimation(0.2f + (0.05f * k));
        }
    }

    public void OnNewGameButtonClicked()
    {
    }

    public void OnMainMenuButtonClicked()
    {
    }

    public void UpdateUI()
    {
    }
}
