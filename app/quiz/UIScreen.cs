using Engine.Scenes;

namespace App.Quiz;

/// <summary>A full-width page of a <see cref="UIScreenController"/>.</summary>
public class UIScreen : SceneComponent
{
    /// <summary>Unique within the controller.</summary>
    public string id { get; set; } = "";

    /// <summary>Elements outside the page's own layout that slide with it.</summary>
    public List<SceneObject> worldObjects { get; set; } = [];

    /// <summary>Called once when the controller starts.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>Called each time the page is about to slide in.</summary>
    public virtual void OnShowing(string data)
    {
    }
}
