using App.Data;
using App.Screens;
using Engine.Headless;
using Engine.Platform;

namespace App.Tests.Navigation;

/// <summary>Opens the real "Menu" scene headless, with the app's shipped resources and texts.</summary>
internal static class MenuScene
{
    /// <summary>Points the shipped folder at the built app and resets the menu's shared state.</summary>
    public static void Prepare(TestFolder folder)
    {
        PlatformPaths.Configure(folder.Data, AppContext.BaseDirectory);
        Localisation.SetLanguage("fr");
        SpecificData.Init();
        MutualData.bandeaux = null;
        MutualData.CurrentPageMenu = 0;
        MutualData.ModeDeJeu = -7;
        MutualData.indexSelectedCours = -7;
        MutualData.aleatoire = false;
        RemoteData.frequencesEtoiles = 5;
    }

    /// <summary>
    /// Opens the menu for <paramref name="families"/>; <paramref name="stubs"/> are scenes the
    /// menu may load that are given an empty stand-in.
    /// </summary>
    public static HeadlessHost Open(List<string> families, params string[] stubs)
    {
        PersistentDataManager.LocalCopyOfData.differentsPermis = families;
        var scenes = SceneCatalog.Create();
        foreach (var name in stubs)
        {
            scenes.Register(name, s => s.CreateObject(name + " root"));
        }

        var host = new HeadlessHost(scenes);
        host.Start(MenuScreen.Name);
        host.RunFrames(2);
        return host;
    }
}
