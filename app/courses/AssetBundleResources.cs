using System.Collections;
using App.Data;
using Engine.Bundles;
using Engine.Platform;
using Engine.Scenes;

namespace App.Courses;

/// <summary>
/// The app's media bundles in three slots searched in this order: the shipped local bundle,
/// a remote slot that nothing fills in this app, and the server bundle (reattached from the
/// bundle cache at start, replaced by the content update after each download).
/// </summary>
public sealed class AssetBundleResources : SceneComponent
{
    private static string? urlBundle;

    public AssetBundle? local_ab;

    public AssetBundle? remote_ab;

    public AssetBundle? server_ab;

    /// <summary>Address of the server bundle, built on first use from the content server's base address.</summary>
    public static string UrlBundle => urlBundle ??= BuildUrlBundle();

    /// <summary>Name of the server bundle in the bundle cache.</summary>
    public static string ServerBundleName => SpecificData.appName + "_server";

    /// <summary>The shipped local bundle file.</summary>
    public static string LocalBundlePath => Path.Combine(PlatformPaths.StreamingAssetsPath, Commun.GetOS() + "_" + SpecificData.appName + "_local");

    /// <summary>The versioned cache of downloaded bundles, in the data folder.</summary>
    public static BundleCache Cache => BundleCache.Default;

    /// <summary>The slots in lookup order.</summary>
    public IEnumerable<AssetBundle?> Slots => [local_ab, remote_ab, server_ab];

    /// <summary>Forgets the address built earlier (after the content server's setting changed).</summary>
    public static void ResetUrlBundle() => urlBundle = null;

    protected override void Start()
    {
        Log.Info("called abr");
        Game!.KeepAcrossLoads(Object);
        SpecificData.Init();
        UnloadAll();
        try
        {
            local_ab = AssetBundle.OpenFile(LocalBundlePath);
        }
        catch (Exception error) when (error is InvalidDataException or IOException)
        {
            Log.Warning($"The local bundle {LocalBundlePath} cannot be opened: {error.Message}");
            local_ab = null;
        }

        StartTask(ReattachServerBundle());
    }

    protected override void OnDestroy() => UnloadAll();

    private IEnumerator ReattachServerBundle()
    {
        Log.Info("fouillons le cache");
        var versions = Cache.GetCachedVersions(ServerBundleName);
        if (versions.Count == 0)
        {
            yield break;
        }

        BundleRequest request;
        try
        {
            request = BundleRequest.Get(UrlBundle, versions[0], Cache);
        }
        catch (ArgumentException error)
        {
            Log.Error(error.Message);
            yield break;
        }

        yield return request;
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Error(request.Error ?? "bundle request failed");
            yield break;
        }

        server_ab = request.Bundle;
    }

    private void UnloadAll()
    {
        foreach (var slot in Slots)
        {
            try
            {
                slot?.Unload();
            }
            catch (Exception error)
            {
                Log.Warning("Bundle unload failed: " + error.Message);
            }
        }

        local_ab = remote_ab = server_ab = null;
    }

    private static string BuildUrlBundle() =>
        AppSettings.ContentServerUrl.TrimEnd('/') + "/" + AppSettings.ContentServerDirectory + "/scripts/permis" + SpecificData.appName
        + "/bundle_update/" + Commun.GetOS() + "/" + SpecificData.appName + "_server";
}
