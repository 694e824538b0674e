/*
 * Runs bundle requests against a local HTTP server, with a cache in a fresh temp folder for each
 * run. A request is started by BundleRequest.Get, waited for by Finish, and then judged by its
 * flags, its bundle, the versions left in the cache and the number of requests the server counted.
 * That count is what tells a cache hit from a second download.
 */
using System.Text;
using Engine.Bundles;
using static Tests.Shared.TestFiles;

namespace Engine.Tests;

public class BundleRequestTests
{
    /// <summary>
    /// Polls until the request ends. The 15 seconds exceed the longest time-out passed here, 5
    /// seconds, so a request that hangs fails with a message instead of blocking the run.
    /// </summary>
    private static BundleRequest Finish(BundleRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)), "the request never ended");
        return request;
    }

    [Fact]
    public void A_download_is_cached_under_its_version_and_served_from_the_cache_afterwards()
    {
        byte[] bundleBytes = Zip(("x.png", Png(2, 2, 1, 2, 3)));
        using var server = LocalHttpServer.Answering(200, bundleBytes);
        var cache = new BundleCache(TempFolder());
        string url = server.BaseUrl + "scripts/bundle_update/321/android/caces_server";
        Assert.Empty(cache.GetCachedVersions("caces_server"));

        var first = Finish(BundleRequest.Get(url, 7, cache, 5));
        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        Assert.Equal(200, first.ResponseCode);
        Assert.True(first.Bundle!.Contains("x.png"));
        first.Bundle.Unload();

        // The path differs but the last segment and the version are the same, so a hit shows that
        // the rest of the URL is no part of the cache key. Finish is not called: a cached bundle
        // must be ready as soon as Get returns.
        var again = BundleRequest.Get(server.BaseUrl + "other/path/caces_server", 7, cache, 5);
        Assert.True(again.IsDone);
        Assert.True(again.FromCache);
        Assert.True(again.Bundle!.Contains("x.png"));
        again.Bundle.Unload();
        Assert.Equal(1, server.Requests);

        Finish(BundleRequest.Get(url, 12, cache, 5)).Bundle!.Unload();
        Assert.Equal(2, server.Requests);
        // Version 12 joins version 7 instead of replacing it, and is listed first although it was
        // stored second.
        Assert.Equal([12u, 7u], cache.GetCachedVersions("caces_server"));
    }

    [Theory]
    [InlineData(404, true, false)]
    [InlineData(500, true, false)]
    [InlineData(200, false, true)]
    public void A_failed_download_reports_its_kind_and_caches_nothing(int status, bool httpError, bool networkError)
    {
        // A 200 whose body is no archive is as useless as no answer.
        using var server = LocalHttpServer.Answering(status, Encoding.UTF8.GetBytes("<html>oops</html>"));
        var cache = new BundleCache(TempFolder());

        var request = Finish(BundleRequest.Get(server.BaseUrl + "caces_server", 3, cache, 5));

        Assert.Equal(httpError, request.IsHttpError);
        Assert.Equal(networkError, request.IsNetworkError);
        // The status is kept even for the network error case: a 200 with an unreadable body still
        // reports 200.
        Assert.Equal(status, request.ResponseCode);
        Assert.NotNull(request.Error);
        Assert.Null(request.Bundle);
        Assert.Empty(cache.GetCachedVersions("caces_server"));
    }

    [Fact]
    public void A_server_slower_than_the_time_out_is_a_network_error()
    {
        using var server = LocalHttpServer.Answering(200, Zip(("a", [1])), delayMs: 3000);
        var cache = new BundleCache(TempFolder());

        // The server waits 3 seconds and the request allows 0.5, so the time-out comes first by a
        // wide margin.
        var request = Finish(BundleRequest.Get(server.BaseUrl + "caces_server", 1, cache, 0.5f));

        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
        Assert.Empty(cache.GetCachedVersions("caces_server"));
    }

    [Fact]
    public void A_damaged_cached_copy_is_downloaded_again()
    {
        using var server = LocalHttpServer.Answering(200, Zip(("a.bin", [9])));
        var cache = new BundleCache(TempFolder());
        // Plants bytes that are no zip under the very name and version requested below. The
        // request must reject them and go to the server, which the count of 1 confirms.
        cache.Store("caces_server", 4, Encoding.UTF8.GetBytes("half a file"));

        var request = Finish(BundleRequest.Get(server.BaseUrl + "caces_server", 4, cache, 5));

        Assert.False(request.FromCache);
        Assert.Equal([9], request.Bundle!.LoadBytes("a.bin"));
        Assert.Equal(1, server.Requests);
    }
}
