/*
 * Checks the waiting panel of a headless menu scene: its text, its gauge and the rotation of its
 * wheel. The constructor prepares the folder before opening the scene on it, and xUnit builds a
 * new instance for each test, so the counter and angle of one test don't reach the other.
 */
using App.Navigation;
using Engine.Headless;
using Engine.Ui;

namespace App.Tests.Navigation;

public sealed class PanelPopupSpinningTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly HeadlessHost host;

    public PanelPopupSpinningTests()
    {
        MenuScene.Prepare(folder);
        host = MenuScene.Open(["r489"]);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_panel_shows_its_text_and_gauge_and_spins_in_proportion_to_the_frame_time()
    {
        var panel = host.Find("PanelAActiver").GetComponent<PanelPopupSpinning>()!;
        panel.FnShowPanel(true);
        panel.FnChangeTextPanel("Mise à jour des questions");
        panel.FnUpdateWheelPanel(0.4f);
        Assert.Equal("Mise à jour des questions", panel.refText!.Text);
        Assert.Equal(0.4f, panel.refSpinningImage!.GetComponent<Image>()!.FillAmount);

        host.FrameTime = 0.05f;
        panel.Rotator2000(true);
        host.RunFrames(10);
        int steps = panel.counter;
        // The spin may step more than once a frame, so only a range is asserted; the angle is then
        // checked against the counted steps, at 30 × 0.05 = 1.5 degrees each.
        Assert.InRange(steps, 10, 60);
        Assert.Equal(steps * 30 * 0.05f, panel.rotationEuler.Z, 3);
        Assert.Equal(panel.rotationEuler.Z, panel.refSpinningImage.Rect.Rotation, 3);

        panel.Rotator2000(false);
        host.RunFrames(5);
        Assert.Equal(steps, panel.counter);

        panel.FnShowPanel(false);
        Assert.Equal(0, panel.counter);
        Assert.False(panel.Object.ActiveSelf);
    }

    [Fact]
    public void One_spin_step_turns_by_thirty_degrees_a_second_of_the_last_frame()
    {
        host.FrameTime = 0.02f;
        // One frame has to run first so that the last frame lasts 0.02 s; two direct steps then
        // give 2 × 30 × 0.02 = 1.2 degrees.
        host.RunFrames(1);
        var panel = host.Find("PanelAActiver").GetComponent<PanelPopupSpinning>()!;
        panel.demarrer();
        panel.demarrer();
        Assert.Equal(2, panel.counter);
        Assert.Equal(2 * 30 * 0.02f, panel.rotationEuler.Z, 4);
    }
}
