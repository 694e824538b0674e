/*
 * Checks which ScreenOrientations flags AndroidRotationLock leaves set for a given window shape,
 * and that a single instance outlives scene loads. Start builds a headless host with scene A,
 * which carries the lock, and scene B, which does not, then runs one frame before anything is
 * asserted. The flags and the instance are read from static members, so the results depend on
 * tests not running side by side.
 */
using App.Navigation;
using Engine.Headless;
using Engine.Scenes;

namespace App.Tests;

public class AndroidRotationLockTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private HeadlessHost Start(int width, int height)
    {
        var scenes = new SceneRegistry();
        scenes.Register("A", s => s.CreateObject("lock").AddComponent<AndroidRotationLock>());
        scenes.Register("B", s => s.CreateObject("other"));
        var host = new HeadlessHost(scenes, width, height);
        host.Start("A");
        host.RunFrames(1);
        return host;
    }

    /// <summary>
    /// The square row sets the boundary: 600x600 counts as landscape, so portrait needs a height
    /// greater than the width.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true, false)]
    [InlineData(960, 540, false, true)]
    [InlineData(600, 600, false, true)]
    public void With_auto_rotate_off_the_window_keeps_its_orientation_class(int width, int height, bool portrait, bool landscapeLeft)
    {
        Start(width, height);
        Assert.Equal(portrait, ScreenOrientations.autorotateToPortrait);
        Assert.Equal(landscapeLeft, ScreenOrientations.autorotateToLandscapeLeft);
        Assert.False(ScreenOrientations.autorotateToPortraitUpsideDown);
        Assert.False(ScreenOrientations.autorotateToLandscapeRight);
    }

    [Fact]
    public void One_instance_lives_across_loads_and_a_resized_window_is_followed_on_focus()
    {
        var host = Start(540, 960);
        var first = AndroidRotationLock.i;
        // Loading A a second time runs its builder again and adds another lock; two frames later
        // only the first may remain.
        host.Game.LoadScene("B");
        host.RunFrames(1);
        host.Game.LoadScene("A");
        host.RunFrames(2);

        Assert.Same(first, AndroidRotationLock.i);
        Assert.Single(host.FindAll<AndroidRotationLock>());

        host.Game.SetScreenSize(new System.Numerics.Vector2(960, 540));
        // Losing focus must not apply the new 960x540 size; the flags switch only when focus
        // returns.
        host.Game.ReportFocus(false);
        Assert.True(ScreenOrientations.autorotateToPortrait);
        host.Game.ReportFocus(true);
        Assert.True(ScreenOrientations.autorotateToLandscapeLeft);
        Assert.False(ScreenOrientations.autorotateToPortrait);
    }
}
