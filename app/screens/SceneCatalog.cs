/*
 * Pairs scene names with the methods that build those scenes, handed over as delegates, so Create
 * itself builds no scene. Each call returns a new registry, and a new screen needs its own line
 * here to be in it.
 */
using Engine.Scenes;

namespace App.Screens;

/// <summary>Every scene of the app, by name.</summary>
public static class SceneCatalog
{
    public static SceneRegistry Create()
    {
        var registry = new SceneRegistry();
        registry.Register(StartScreen.Name, StartScreen.Build);
        registry.Register(ChoixPermisScreen.Name, ChoixPermisScreen.Build);
        registry.Register(InstructionsScreen.Name, InstructionsScreen.Build);
        // One class supplies two scenes here, told apart by name and builder.
        registry.Register(QuizScreen.ExamName, QuizScreen.BuildExam);
        registry.Register(QuizScreen.TrainingName, QuizScreen.BuildTraining);
        registry.Register(AiprQuizScreen.Name, AiprQuizScreen.Build);
        registry.Register(MenuScreen.Name, MenuScreen.Build);
        registry.Register(DeroulantScreen.Name, DeroulantScreen.Build);
        registry.Register(MenuCatCoursScreen.Name, MenuCatCoursScreen.Build);
        return registry;
    }
}
