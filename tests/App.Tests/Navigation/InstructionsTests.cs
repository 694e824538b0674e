/*
 * Opens the instructions screen in a headless host and checks its two switches, its help text and
 * the way back to the menu. The screen takes its state from the preferences and the shipped text
 * file when it opens, so tests prepare both before calling Open. A second Open in one test builds
 * a new host, and what survives it comes from the saved preferences.
 */
using App.Data;
using App.Navigation;
using App.Screens;
using Engine.Headless;
using Engine.Input;
using Engine.Platform;
using Engine.Storage;

namespace App.Tests.Navigation;

public sealed class InstructionsTests : IDisposable
{
    private readonly TestFolder folder = new();
    private HeadlessHost host = null!;

    public void Dispose() => folder.Dispose();

    [Fact]
    public void The_fourth_change_of_the_colour_blind_switch_forces_the_next_content_update()
    {
        Open();
        var toggle = host.Find("ToggleColorBlind");
        var label = host.Find("ToggleColorBlind").Find("Text")!.GetComponent<Engine.Ui.TextLabel>()!;

        // The switch starts off, so changes 1, 2 and 3 save 1, 0 and 1: odd changes turn it on,
        // even ones off.
        for (int change = 1; change <= 3; change++)
        {
            host.Tap(toggle);
            Assert.Equal(change % 2, PreferenceStore.Default.GetInt("colorBlindMode"));
            Assert.Equal(change % 2 == 1 ? Instructions.LabelOn : Instructions.LabelOff, label.Text);
        }

        // Checked right before the fourth tap, which pins the threshold from both sides: three
        // changes are not enough, four are.
        Assert.False(MutualData.forceUpdate);
        host.Tap(toggle);
        Assert.True(MutualData.forceUpdate);
        Assert.Equal(0, PreferenceStore.Default.GetInt("colorBlindMode"));
    }

    [Fact]
    public void The_screen_shows_the_saved_mode_and_the_shipped_text_and_the_back_key_returns_to_the_menu()
    {
        PreferenceStore.Default.SetInt("colorBlindMode", 1);
        // Sixty more lines make the text taller than its view, so that there is something to
        // scroll.
        string text = "<b>Bienvenue</b> dans l'aide." + string.Concat(Enumerable.Repeat("\nUne ligne d'aide de plus.", 60));
        File.WriteAllText(Path.Combine(folder.StreamingAssets, "caces_instructions.txt"), text);
        Open();

        var screen = host.FindComponent<Instructions>();
        Assert.True(screen.refToggleColorBlind!.IsOn);
        Assert.Equal(Instructions.LabelOn, screen.refTextColorBlind!.Text);
        Assert.Equal(text, screen.refInstructions!.Text);
        Assert.True(screen.refButtonParamPermis!.ActiveSelf);
        Assert.Equal(0, screen.refScrollView!.Rect.AnchorMin.Y);

        // A long text scrolls with the wheel.
        var content = screen.refInstructions.Object;
        // Scrolling down moves the content up, so its top edge must rise; the check asks for more
        // than 50 units.
        float top = content.Rect.WorldBounds().Max.Y;
        host.Wheel(-3, screen.refScrollView.Rect.WorldCenter);
        // Leaves time for the scrolling to take effect before the position is read again.
        host.RunFrames(30);
        Assert.True(content.Rect.WorldBounds().Max.Y > top + 50, "the wheel did not scroll the instructions");

        host.Press(Key.Escape);
        host.RunFrames(1);
        Assert.Equal("Menu", host.Game.ActiveScene!.Name);
    }

    [Fact]
    public void The_shuffle_switch_starts_off_is_kept_in_the_preferences_and_shows_its_state_when_the_screen_opens_again()
    {
        Open();
        var screen = host.FindComponent<Instructions>();
        Assert.False(screen.refToggleShuffle!.IsOn);
        Assert.Equal(Instructions.ShuffleLabelOff, screen.refTextShuffle!.Text);

        host.Tap(host.Find("ToggleShuffle"));
        Assert.Equal(1, PreferenceStore.Default.GetInt(App.Quiz.AnswerOrder.PreferenceKey));
        Assert.Equal(Instructions.ShuffleLabelOn, screen.refTextShuffle.Text);
        // Each switch has its own preference: turning on the shuffle leaves the colour-blind
        // switch off.
        Assert.False(screen.refToggleColorBlind!.IsOn);

        Open();
        // Looked up again, because the earlier component belongs to the previous host.
        screen = host.FindComponent<Instructions>();
        Assert.True(screen.refToggleShuffle!.IsOn);
        Assert.Equal(Instructions.ShuffleLabelOn, screen.refTextShuffle!.Text);
        host.Tap(host.Find("ToggleShuffle"));
        Assert.Equal(0, PreferenceStore.Default.GetInt(App.Quiz.AnswerOrder.PreferenceKey));
        Assert.False(App.Quiz.AnswerOrder.Enabled);
    }

    [Fact]
    public void A_missing_instructions_file_shows_an_empty_text()
    {
        // No text file was written to the test folder, and the screen must open all the same.
        Open();
        Assert.Equal("", host.FindComponent<Instructions>().refInstructions!.Text);
    }

    private void Open()
    {
        SpecificData.Init();
        var scenes = SceneCatalog.Create();
        // Gives the back key a menu scene to land on that holds one bare object and runs no menu
        // code.
        scenes.Register("Menu", s => s.CreateObject("Menu root"));
        host = new HeadlessHost(scenes);
        host.Start(InstructionsScreen.Name);
        host.RunFrames(2);
    }
}
