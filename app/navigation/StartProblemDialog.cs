using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Navigation;

/// <summary>Shows a start-up problem in the alert dialog; its button ends the app.</summary>
public sealed class StartProblemDialog : SceneComponent
{
    public StartProblem? Problem { get; set; }

    protected override void Start()
    {
        var game = Game!;
        var problem = Problem!;
        AlertDialog.Show(game, problem.Title, problem.Message, Localisation.Get("other_ok"), game.RequestQuit);
    }
}
