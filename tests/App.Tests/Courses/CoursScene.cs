/*
 * Puts the static course state in place and then starts the scene, in that order, because the
 * scene reads this state while it opens. Menu and Cours then search the running game for the two
 * components the tests work with, and throw when none is found.
 */
using App.Courses;
using App.Data;
using App.Screens;
using Engine.Headless;

namespace App.Tests.Courses;

/// <summary>Opens the real "MenuCatCours" scene headless over a given category list and course database.</summary>
internal static class CoursScene
{
    public static MutualData.JSONCategoriesClass Categories(params (int Id, string Nom, int[] Children)[] entries) => new()
    {
        categories = [.. entries.Select(e => new Category { id = e.Id, nom = e.Nom, enfants = [.. e.Children.Select(c => new Enfant { id = c, nom = "Sous-thème " + c })] })],
    };

    /// <summary>Opens the scene in <paramref name="mode"/>; "Menu" is the real menu, the other scenes it may leave to are stand-ins.</summary>
    public static HeadlessHost Open(int mode, MutualData.JSONCategoriesClass? categories = null, int width = 540, int height = 960, bool aleatoire = false)
    {
        MutualData.ModeDeJeu = mode;
        MutualData.aleatoire = aleatoire;
        // No menu row has this index, so a value left by an earlier test cannot pass for a new
        // choice.
        MutualData.indexMajeurCours = -1;
        if (categories != null)
        {
            MutualData.JSONCategoriesObject = categories;
        }

        // Fills in a family only when none is set, so a test that chose its own before Open keeps
        // them.
        if (PersistentDataManager.LocalCopyOfData.differentsPermis.Count == 0)
        {
            PersistentDataManager.LocalCopyOfData.differentsPermis = ["r489"];
        }

        var scenes = SceneCatalog.Create();
        foreach (var name in new[] { "Deroulant", QuizScreen.TrainingName })
        {
            // A bare root object is enough for the tests to see that the scene was entered.
            scenes.Register(name, s => s.CreateObject(name + " root"));
        }

        var host = new HeadlessHost(scenes, width, height);
        host.Start(MenuCatCoursScreen.Name);
        host.RunFrames(2);
        return host;
    }

    public static MenuCatCours Menu(HeadlessHost host) => host.Game.AllObjects().Select(o => o.GetComponent<MenuCatCours>()).First(c => c != null)!;

    public static Cours Cours(HeadlessHost host) => host.Game.AllObjects().Select(o => o.GetComponent<Cours>()).First(c => c != null)!;
}
