/*
 * Checks which scene a scene change loads and what it does to the saved record. Each test
 * registers a few scenes by name through Host, requests a load, then reads the pending scene or
 * runs a frame so that it becomes active. The record is static state, so Reload has to drop it
 * from memory before it can tell what reached the disk.
 */
using App.Data;
using App.Navigation;
using Engine.Headless;
using Engine.Scenes;

namespace App.Tests;

public class CustomSceneManagerTests : IDisposable
{
    private readonly TestFolder folder = new();

    public CustomSceneManagerTests() => SpecificData.Init();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The first name is the scene that gets started, so at least one is required.
    /// </summary>
    private static HeadlessHost Host(params string[] names)
    {
        var scenes = new SceneRegistry();
        foreach (string name in names)
        {
            scenes.Register(name, s => s.CreateObject(name + " root"));
        }

        var host = new HeadlessHost(scenes);
        host.Start(names[0]);
        return host;
    }

    /// <summary>Whether the record on disk holds the marker set in memory (it was saved).</summary>
    private static (float Ocarina, bool Saved) Reload()
    {
        // Without this the next line would return the cached record, and the marker would look
        // saved when it was not.
        PersistentDataManager.Forget();
        var record = PersistentDataManager.LocalCopyOfData;
        return (record.ocarina, record.pseudo == "marque");
    }

    /// <summary>
    /// A count of -1 means switched off: 12.5 spent leaves it at -1, but the record is still saved.
    /// From 100 it becomes 112.5. Zero time or an additive load neither adds nor saves.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, LoadSceneMode.Single, 100f, false)]
    [InlineData(12.5f, -1f, LoadSceneMode.Single, -1f, true)]
    [InlineData(12.5f, 100f, LoadSceneMode.Single, 112.5f, true)]
    [InlineData(12.5f, 100f, LoadSceneMode.Additive, 100f, false)]
    public void Time_spent_is_added_to_the_record_unless_switched_off_and_the_record_is_saved(float tempsPasse, float ocarina, LoadSceneMode mode, float expected, bool saved)
    {
        var record = PersistentDataManager.LocalCopyOfData;
        record.ocarina = ocarina;
        record.differentsPermis = ["r489"];
        PersistentDataManager.SaveData();
        // Set after the save, so the marker reaches the disk only if the scene change itself
        // saves.
        record.pseudo = "marque";
        var host = Host("QCMCode", "Menu");

        CustomSceneManager.FnLoadScene("Menu", tempsPasse, mode);
        host.RunFrames(1);

        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
        Assert.Equal(expected, PersistentDataManager.LocalCopyOfData.ocarina);
        var (onDisk, wasSaved) = Reload();
        Assert.Equal(saved, wasSaved);
        Assert.Equal(saved ? expected : ocarina, onDisk);
    }

    [Theory]
    [InlineData(true, "Menucaces")]
    [InlineData(false, "Menu")]
    public void The_per_app_variant_of_a_scene_is_preferred(bool variantExists, string expected)
    {
        var host = variantExists ? Host("Start", "Menu", "Menucaces") : Host("Start", "Menu");

        CustomSceneManager.FnLoadScene("Menu", 0, LoadSceneMode.Single);
        Assert.Equal(expected, host.Game.PendingSceneLoad);
        host.RunFrames(1);
        Assert.Equal(expected, host.Game.ActiveScene!.Name);

        host.Game.ActiveScene!.CreateObject("button").AddComponent<CustomSceneManager>().FnLoadScene("Menu");
        Assert.Equal(expected, host.Game.PendingSceneLoad);
    }

    [Fact]
    public void Reloading_loads_the_active_scene_by_its_own_name()
    {
        // The variant exists here too, yet a reload must not switch to it.
        var host = Host("Menu", "Menucaces");
        CustomSceneManager.ReloadCurrentScene();
        Assert.Equal("Menu", host.Game.PendingSceneLoad);
    }
}
