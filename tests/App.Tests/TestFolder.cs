using System.Collections;
using App.Data;
using Engine.Platform;
using Engine.Scenes;

namespace App.Tests;

/// <summary>
/// A fresh data folder and shipped folder for one test, with the app's static state put back
/// to a first start: defaults of the profile, no record loaded, built-in settings, version "1.0.0",
/// and no clips made with the speech programs unless the test asks.
/// </summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        Root = Directory.CreateTempSubdirectory("caces-test-").FullName;
        Data = Path.Combine(Root, "data");
        Shipped = Path.Combine(Root, "shipped");
        Directory.CreateDirectory(Path.Combine(Shipped, "StreamingAssets"));
        Directory.CreateDirectory(Path.Combine(Shipped, "Resources"));
        PlatformPaths.Configure(Data, Shipped);
        PlatformPaths.SetStreamingAssetsPath(StreamingAssets);
        Game.Current = null;
        AppSettings.Use(null, null, new Hashtable());
        AppInfo.Version = "1.0.0";
        SpecificData.SetDefaults();
        PersistentDataManager.Forget();
        MutualData.forceUpdate = false;

        // Tests that want clips made with the speech programs ask for it.
        App.Narration.T2S.UseLocalSpeech(false);
        App.Narration.T2S.unavailableNoticeShown = false;
        MutualData.JSONCategoriesObject = null;
        MutualData.currentDataTable = null;
        Notices.Forget();
        StorageNotice.Forget();
        StorageNotice.Install();
    }

    public string Root { get; }

    /// <summary>The persistent data folder.</summary>
    public string Data { get; }

    /// <summary>The folder holding StreamingAssets/ and Resources/.</summary>
    public string Shipped { get; }

    public string StreamingAssets => Path.Combine(Shipped, "StreamingAssets");

    public string Resources => Path.Combine(Shipped, "Resources");

    public string DataFile(string name) => Path.Combine(Data, name);

    /// <summary>Writes a shipped resource (path relative to Resources/, with its extension).</summary>
    public void WriteResource(string relativePath, string text)
    {
        string path = Path.Combine(Resources, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Game.Current = null;
        PersistentDataManager.Forget();
        AppSettings.Reset();
        App.Narration.T2S.UseLocalSpeech(null);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
