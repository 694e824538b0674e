/*
 * Checks where pictures, clips and videos are taken from when a local bundle and a cached server
 * bundle may both hold them. A test first writes the bundles with ShipLocalBundle and
 * CacheServerBundle, then calls StartRegistry, which creates the registry and runs the frames in
 * which it attaches them. Media then looks a name up in the local slot before the server slot. The
 * HTTP server answers 500 and counts requests, so the tests can tell a bundle read from the cache
 * from one asked for over the network.
 */
using System.Collections;
using System.Text;
using App.Courses;
using App.Data;
using Engine.Bundles;
using Engine.Headless;
using Engine.Platform;
using Engine.Scenes;
using static Tests.Shared.TestFiles;

namespace App.Tests;

public class MediaTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly LocalHttpServer server = LocalHttpServer.Answering(500, []);

    public MediaTests()
    {
        SpecificData.Init();
        AssetBundleInstance.instance = null;
        // The setting is passed as an environment variable, without the final slash of the
        // server's address. The bundle address is reset afterwards so that it is worked out from
        // this setting.
        AppSettings.Use(null, null, new Hashtable { [AppSettings.EnvironmentName("contentServerUrl")] = server.BaseUrl.TrimEnd('/') });
        AssetBundleResources.ResetUrlBundle();
    }

    public void Dispose()
    {
        AssetBundleInstance.instance = null;
        AssetBundleResources.ResetUrlBundle();
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Bundles must be in place before this call, since the slots are filled during the two frames
    /// run here. The second scene, T, only serves to test a scene change.
    /// </summary>
    private HeadlessHost StartRegistry()
    {
        var scenes = new SceneRegistry();
        scenes.Register("S", s => s.CreateObject("root"));
        scenes.Register("T", s => s.CreateObject("other"));
        var host = new HeadlessHost(scenes);
        host.Start("S");
        AssetBundleInstance.GetInstance();
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// The file name must stay the one under which the registry looks for the local bundle.
    /// </summary>
    private void ShipLocalBundle(params (string, byte[])[] assets) =>
        WriteFile(Path.Combine(folder.StreamingAssets, "android_caces_local"), Zip(assets));

    private static void CacheServerBundle(uint version, params (string, byte[])[] assets) =>
        AssetBundleResources.Cache.Store("caces_server", version, Zip(assets));

    [Theory]
    [InlineData("both.png", 2)]        // local before server
    [InlineData("server-only.png", 3)]
    [InlineData("broken.png", 0)]      // found in the local bundle but no picture: none, the server is not tried
    [InlineData("nowhere.png", 0)]
    public void Pictures_come_from_the_first_slot_holding_the_name(string name, int width)
    {
        // The same name has a different width in each bundle, so the width tells the source:
        // both.png is 2 wide locally and 5 on the server.
        ShipLocalBundle(("both.png", Png(2)), ("broken.png", Encoding.UTF8.GetBytes("no picture")));
        CacheServerBundle(4, ("both.png", Png(5)), ("server-only.png", Png(3)), ("broken.png", Png(6)));
        StartRegistry();

        var sprite = Media.GetSprite(name, "ignored/path/");

        // No picture counts as width 0, which lets one assert cover hits and misses.
        Assert.Equal(width, sprite?.Width ?? 0);
    }

    [Theory]
    [InlineData("tone.mp3", 0.5)]
    [InlineData("broken.mp3", 0)] // found locally but no mp3: none, although the server holds a good one
    [InlineData("server.mp3", 0.5)]
    [InlineData("nowhere.mp3", 0)]
    public void Clips_come_from_the_first_slot_holding_the_name(string name, double seconds)
    {
        byte[] mp3 = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone-0.5s-mono.mp3"));
        ShipLocalBundle(("tone.mp3", mp3), ("broken.mp3", Encoding.UTF8.GetBytes("no sound")));
        CacheServerBundle(1, ("server.mp3", mp3), ("broken.mp3", mp3));
        StartRegistry();

        var clip = Media.GetAudioClip(name, "ignored");

        // Compared to two decimals, as the decoded length need not be exactly half a second; no
        // clip counts as 0.
        Assert.Equal(seconds, clip?.Length ?? 0, 2);
    }

    [Fact]
    public void The_server_bundle_is_reattached_from_the_cache_without_the_network_and_survives_loads()
    {
        CacheServerBundle(3, ("old.png", Png(3)));
        // Two versions are cached under one name; version 9 must be attached, and its new.png
        // tells it from version 3.
        CacheServerBundle(9, ("new.png", Png(9)));
        var host = StartRegistry();
        var registry = AssetBundleInstance.instance!;

        Assert.Null(registry.local_ab);
        Assert.Null(registry.remote_ab);
        Assert.True(registry.server_ab!.Contains("new.png"));
        Assert.Equal(0, server.Requests);

        // The registry must outlive the scene it was created in: the same object is returned
        // afterwards and its bundle still serves pictures.
        host.Game.LoadScene("T");
        host.RunFrames(1);
        Assert.Same(registry, AssetBundleInstance.GetInstance());
        Assert.Equal(9, Media.GetSprite("new.png")!.Width);
    }

    [Fact]
    public void With_an_empty_cache_no_request_is_made_for_the_server_bundle()
    {
        // Capture starts first because the expected line is written while the registry starts.
        using var log = Log.Capture();
        StartRegistry();

        Assert.Null(AssetBundleInstance.instance!.server_ab);
        Assert.Equal(0, server.Requests);
        Assert.Contains("fouillons le cache", log.Lines);
        Assert.Equal(server.BaseUrl + "Pb6nVr2tMy8Q/scripts/permiscaces/bundle_update/android/caces_server", AssetBundleResources.UrlBundle);
    }

    [Fact]
    public void A_video_is_written_to_the_temporary_folder_and_names_leaving_it_are_refused()
    {
        ShipLocalBundle(("grue", [1, 2, 3]));
        StartRegistry();
        File.WriteAllBytes(Path.Combine(folder.Data, "grue.mp4"), [9]);
        Directory.CreateDirectory(PlatformPaths.TemporaryCachePath);
        // The older file is longer than the new clip: five bytes against three. Writing over it
        // without cutting it would leave two 7s at the end.
        File.WriteAllBytes(Path.Combine(PlatformPaths.TemporaryCachePath, "grue.mp4"), [7, 7, 7, 7, 7]);

        string? path = Media.GetVideoClipAndroid("grue", "ignored");

        Assert.Equal(Path.Combine(PlatformPaths.TemporaryCachePath, "grue.mp4"), path);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(path!));
        Assert.Null(Media.GetVideoClipAndroid("absente"));
        using var log = Log.Capture();
        Assert.Null(Media.GetVideoClipAndroid("../grue"));
        Assert.Null(Media.GetVideoClipAndroid("a/grue"));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("refused", StringComparison.Ordinal)));
        // The file in the data folder must still hold its single byte after the refused names.
        Assert.Equal([9], File.ReadAllBytes(Path.Combine(folder.Data, "grue.mp4")));
    }

    [Fact]
    public void A_damaged_local_bundle_leaves_its_slot_empty_and_the_server_slot_serves()
    {
        // Here the bundle itself cannot be opened, so the lookup moves on to the server; a bad
        // picture inside a readable bundle ends the search instead.
        WriteFile(Path.Combine(folder.StreamingAssets, "android_caces_local"), Encoding.UTF8.GetBytes("not a zip"));
        CacheServerBundle(1, ("a.png", Png(4)));
        StartRegistry();

        Assert.Null(AssetBundleInstance.instance!.local_ab);
        Assert.Equal(4, Media.GetSprite("a.png")!.Width);
    }

    [Fact]
    public void A_failed_reattachment_is_logged_and_the_slot_stays_empty()
    {
        // A cached copy that is damaged is downloaded again; this server answers 500.
        AssetBundleResources.Cache.Store("caces_server", 2, Encoding.UTF8.GetBytes("half"));
        using var log = Log.Capture();
        var host = StartRegistry();
        // Wait runs only while the log line is not there yet, and its false result keeps the loop
        // going. The answer comes over a real connection, so frames alone could run out before it
        // arrives.
        host.RunUntil(() => log.Lines.Any(l => l.StartsWith("HTTP/1.1 500", StringComparison.Ordinal)) || Wait(), "the failed reattachment", 2000);

        Assert.Null(AssetBundleInstance.instance!.server_ab);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// Sleeps briefly to give the network real time between frames, and returns false so that it
    /// can stand in a condition without ever fulfilling it.
    /// </summary>
    private static bool Wait()
    {
        Thread.Sleep(2);
        return false;
    }
}
