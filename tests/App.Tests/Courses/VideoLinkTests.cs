/*
 * Checks what a touch on a picture with a video link does: a web address goes to the browser, a
 * file of the app plays in the panel, and other links get a notice. A recorder replaces the
 * system's opener and writes what it was asked to open to a file, so each test installs it before
 * tapping and reads that file afterwards.
 */
using App.Courses;
using App.Quiz;
using App.Tests.Navigation;
using Engine.Platform;
using Engine.Ui;
using Engine.Video;

namespace App.Tests.Courses;

/// <summary>
/// Informs the platform analyzer, so that using members marked the same way raises no warning here.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class VideoLinkTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly SheetHarness sheet;

    public VideoLinkTests()
    {
        MenuScene.Prepare(folder);
        sheet = new SheetHarness();
    }

    public void Dispose()
    {
        // The recorder is set up in the folder, so it is removed before the folder goes.
        OpenerRecorder.Uninstall();
        folder.Dispose();
    }

    [Fact]
    public void A_web_video_opens_in_the_browser_and_the_panel_says_so_until_it_is_closed()
    {
        string record = OpenerRecorder.Install(folder);
        File.WriteAllBytes(folder.DataFile("p.png"), TestFiles.Png(10, 10));
        // The slashes are stored escaped, as JSON may write them; the address that reaches the
        // opener must have plain ones.
        sheet.Render(SheetHarness.Row(img1: "p.png", video: "https:\\/\\/exemple.fr\\/video"));

        sheet.Host.Tap(sheet.Lines[0].Children[0]);

        Assert.True(sheet.Video.ActiveSelf);
        Assert.Equal(Localisation.Get("cours_video_navigateur"), sheet.Video.Find("Video/Message")!.GetComponent<TextLabel>()!.Text);
        // The record is awaited for up to ten seconds, since the opener may write it after the tap
        // has returned.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(10)));
        Assert.Equal(["1", "https://exemple.fr/video"], File.ReadAllLines(record));

        var close = sheet.Video.Find("Video/" + CoursVideo.CloseName)!;
        Assert.Equal("Fermer la vidéo", close.GetComponentInChildren<TextLabel>()!.Text);
        sheet.Host.Tap(close);
        Assert.False(sheet.Video.ActiveSelf);
        Assert.Empty(sheet.Video.Children);
    }

    [Theory]
    [InlineData("clip.mp4", true)]
    [InlineData("<iframe src=\"clip.mp4\"></iframe>", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("../clip.mp4", false)]
    public void A_video_file_of_the_app_plays_in_the_panel_and_anything_else_is_refused_with_a_notice(string link, bool plays)
    {
        string record = OpenerRecorder.Install(folder);
        // Three bytes are enough, because the test looks at which components the panel receives
        // and not at decoded frames.
        File.WriteAllBytes(folder.DataFile("clip.mp4"), [0, 1, 2]);
        File.WriteAllBytes(folder.DataFile("p.png"), TestFiles.Png(10, 10));
        sheet.Render(SheetHarness.Row(img1: "p.png", video: link));

        sheet.Host.Tap(sheet.Lines[0].Children[0]);
        sheet.Host.RunFrames(3);

        var view = sheet.Video.Find("Video")!;
        var player = view.GetComponent<VideoPlayer>();
        Assert.Equal(plays, player != null);
        if (plays)
        {
            Assert.Equal(folder.DataFile("clip.mp4"), view.GetComponent<StreamVideo>()!.Location);
        }
        else
        {
            Assert.Equal(Localisation.Get("quiz_video_indisponible"), view.Find("Message")!.GetComponent<TextLabel>()!.Text);
        }

        // None of the four links may reach the browser, whether it plays or is refused.
        Assert.False(File.Exists(record));
    }
}
