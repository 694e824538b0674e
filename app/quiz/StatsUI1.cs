using Engine.Scenes;

namespace App.Quiz;

/// <summary>The page of the two score-history graphs (exam, training).</summary>
public sealed class StatsUI1 : UIScreen
{
    public SceneObject? loadingObject { get; set; }

    public SceneObject? completeObjectText { get; set; }

    /// <summary>The exam graph's container.</summary>
    public SceneObject? container1 { get; set; }

    /// <summary>The training graph's container.</summary>
    public SceneObject? container2 { get; set; }

    /// <summary>Replays the pop-in of every line and point of both graphs.</summary>
    public override void OnShowing(string data)
    {
        foreach (var container in new[] { container1, container2 })
        {
            if (container == null)
            {
                continue;
            }

            // Child 0 holds the message; the lines and the points follow.
            for (int c = 1; c < container.Children.Count; c++)
            {
                var elements = container.Children[c].Children;
                for (int k = 0; k < elements.Count; k++)
                {
                    elements[k].GetComponent<BarItem>()?.StartShowAnimation(0.2f + (0.05f * k));
                }
            }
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
