/*
 * Drives AlertDialog through a headless host with key presses and taps, and checks which button
 * acts, when the dialog closes and how it is laid out. Build puts a full-screen button and a back
 * key reader under the dialog, both writing to the list that the dialogs' actions also write to.
 * That one log therefore shows which action ran, in what order, and whether any input leaked to
 * the screen below.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Input;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class AlertDialogTests
{
    /// <summary>
    /// Runs one frame before returning, so the screen below is already live when a test opens its
    /// dialog.
    /// </summary>
    private static (HeadlessHost Host, List<string> Log) Build()
    {
        var log = new List<string>();
        var (host, _) = UiHost.Start(c =>
        {
            var under = c.CreateChild("Under");
            under.Rect.Stretch();
            under.AddComponent<Image>();
            under.AddComponent<Button>().OnClick.Add(() => log.Add("under"));
            c.AddComponent<BackKeyReader>().Log = log;
        });
        host.RunFrames(1);
        return (host, log);
    }

    /// <summary>
    /// Buttons are numbered in the order their labels were given to Show: 0 is the first label, 1
    /// the second.
    /// </summary>
    private static SceneObject ButtonOf(AlertDialog dialog, int i) => dialog.Object.Find("Panel/Button" + i)!;

    [Fact]
    public void With_an_empty_second_label_there_is_one_button_and_both_keys_press_it()
    {
        var (host, log) = Build();

        // The second action is passed with an empty label on purpose: "never" in the log would
        // mean that a button nobody can see was pressed.
        var dialog = AlertDialog.Show(host.Game, "Info", "Mise à jour terminée.", "OK", () => log.Add("ok"), "", () => log.Add("never"));
        Assert.Equal(["OK"], dialog.ButtonLabels);
        Assert.Null(dialog.Object.Find("Panel/Button1"));
        // With a single button Escape presses it, so this adds the first "ok"; with two buttons it
        // would run no action.
        host.Press(Key.Escape);
        Assert.False(dialog.IsOpen);

        var second = AlertDialog.Show(host.Game, "Info", "…", "OK", () => log.Add("ok"));
        host.Press(Key.Enter);
        var third = AlertDialog.Show(host.Game, "Info", "…", "OK");
        // The new dialog needs a frame to be laid out before a tap can be aimed at its button.
        host.RunFrames(1);
        host.Tap(ButtonOf(third, 0));

        // Two entries for three dialogs: Escape and Enter each ran an action, and the tapped third
        // dialog had none to run.
        Assert.Equal(["ok", "ok"], log);
        Assert.False(second.IsOpen || third.IsOpen);
        Assert.Empty(host.Game.Overlay.Roots);
    }

    /// <summary>
    /// "Arrêter ?" with "Non" first (no action) and "Oui" second: keys pressed in turn, then what ran.
    /// Escape changes nothing; Enter presses the default button, or the one the focus moved to.
    /// </summary>
    [Theory]
    [InlineData(0, "Enter", "")]
    [InlineData(1, "Enter", "yes")]
    [InlineData(1, "Escape", "")]
    [InlineData(1, "Space", "yes")]
    [InlineData(0, "Tab Enter", "yes")]
    [InlineData(1, "Tab Tab Space", "yes")]
    [InlineData(1, "Right Enter", "")]
    [InlineData(0, "Left Enter", "yes")]
    [InlineData(0, "Left Escape", "")]
    public void Escape_changes_nothing_and_enter_presses_the_default_or_focused_button(int defaultButton, string keys, string expected)
    {
        // With default 1, "Tab Tab Space" moves the focus from 1 to 0 and back to 1, then presses
        // "Oui". "Right Enter" moves it to 0, because the first button is the rightmost, and "Non"
        // logs nothing.
        var (host, log) = Build();
        var dialog = AlertDialog.Show(host.Game, "Arrêter", "Voulez-vous arrêter ?", "Non", null, "Oui", () => log.Add("yes"));
        dialog.DefaultButton = defaultButton;
        host.RunFrames(1);

        foreach (string key in keys.Split(' '))
        {
            host.Press(Enum.Parse<Key>(key));
        }

        Assert.False(dialog.IsOpen);
        Assert.Equal(expected, string.Join(' ', log));

        // The dialog took the keys: the screen below saw none of them.
        host.Press(Key.Escape);
        // This last Escape finds no dialog and reaches the reader, which proves that the reader
        // works and that its earlier silence came from the dialog.
        Assert.Equal(expected.Length == 0 ? "back" : expected + " back", string.Join(' ', log));
    }

    [Fact]
    public void The_default_button_wears_the_focus_ring_from_the_start()
    {
        var (host, _) = Build();
        var dialog = AlertDialog.Show(host.Game, "T", "M", "Non", null, "Oui");
        dialog.DefaultButton = 1;
        host.RunFrames(1);

        // The focus must be both on the default button and visible before any key is pressed, so
        // the user sees what Enter will do.
        Assert.Equal(ButtonOf(dialog, 1).GetComponent<Button>(), host.Game.Focus.Current);
        Assert.True(host.Game.Focus.Visible);
    }

    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    public void A_tapped_button_closes_the_dialog_then_runs_its_action(int index, string expected)
    {
        var (host, log) = Build();
        // Declared before it is assigned because the first action reads it. The action runs only
        // at the tap, when the variable holds the dialog.
        AlertDialog dialog = null!;
        // The action itself looks at IsOpen: had it run before the dialog closed, the log would
        // hold "open" instead of "first".
        dialog = AlertDialog.Show(host.Game, "T", "M", "A", () => log.Add(dialog.IsOpen ? "open" : "first"), "B", () => log.Add("second"));
        host.RunFrames(1);

        host.Tap(ButtonOf(dialog, index));

        Assert.Equal([expected], log);
        Assert.Empty(AlertDialog.OpenDialogs(host.Game));
    }

    [Fact]
    public void It_is_modal_the_screen_below_gets_no_touch_and_no_key()
    {
        var (host, log) = Build();
        var dialog = AlertDialog.Show(host.Game, "T", "M", "A", null, "B");
        host.RunFrames(1);

        // A point near the corner, outside the panel but over the full-screen button. The same tap
        // is repeated after Close and then gives "under", so the empty log before it is due to the
        // dialog.
        host.Tap(new Vector2(20, 20));
        host.Press(Key.Backspace);
        Assert.Empty(log);
        Assert.True(dialog.IsOpen);

        dialog.Close();
        host.Tap(new Vector2(20, 20));
        host.Press(Key.Backspace);
        Assert.Equal(["under", "back"], log);
    }

    [Fact]
    public void A_dialog_opened_over_another_takes_the_keys_until_it_closes()
    {
        var (host, log) = Build();
        var first = AlertDialog.Show(host.Game, "1", "M", "A1", () => log.Add("A1"), "B1", () => log.Add("B1"));
        var second = AlertDialog.Show(host.Game, "2", "M", "A2", () => log.Add("A2"), "B2", () => log.Add("B2"));

        // Escape goes to the dialog opened last and closes it without an action. Enter then falls
        // to the first one and presses its default button, hence "A1" alone in the log.
        host.Press(Key.Escape);
        Assert.False(second.IsOpen);
        Assert.True(first.IsOpen);
        host.Press(Key.Enter);

        Assert.Equal(["A1"], log);
        Assert.False(first.IsOpen || second.IsOpen);
    }

    [Fact]
    public void It_lies_on_screen_above_everything_with_its_first_button_rightmost()
    {
        var (host, _) = Build();
        // The sentence repeated forty times makes the message wrap over many lines: the panel must
        // still fit the 540 × 960 screen.
        var dialog = AlertDialog.Show(host.Game, "Titre", string.Concat(Enumerable.Repeat("Un long message qui se replie. ", 40)), "Oui", null, "Non");
        host.RunFrames(1);

        var (min, max) = dialog.Object.Find("Panel")!.Rect.WorldBounds();
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 540 && max.Y <= 960);
        Assert.True(ButtonOf(dialog, 0).Rect.WorldCenter.X > ButtonOf(dialog, 1).Rect.WorldCenter.X);
        // Away from the panel the hit is the dialog's own object, which is how it keeps touches
        // from the screen below.
        Assert.Equal(dialog.Object, host.Game.Events.Raycast(new Vector2(5, 5)));
        Assert.Equal("Titre", dialog.Title);
    }

    [Fact]
    public void Buttons_too_long_for_one_row_go_one_a_row_inside_the_panel_the_first_on_top()
    {
        var (host, _) = Build();
        // Two labels too wide to stand side by side force the stacked layout; shorter ones would
        // leave this test checking the single row.
        var dialog = AlertDialog.Show(host.Game, "Copie impossible", "Continuer ?", "Effacer mes statistiques sans copie", null, "Garder toutes mes statistiques");
        host.RunFrames(1);

        var (panelMin, panelMax) = dialog.Object.Find("Panel")!.Rect.WorldBounds();
        foreach (int i in new[] { 0, 1 })
        {
            var (min, max) = ButtonOf(dialog, i).Rect.WorldBounds();
            Assert.True(min.X >= panelMin.X && max.X <= panelMax.X && min.Y >= panelMin.Y && max.Y <= panelMax.Y, $"button {i} sticks out of the panel");
        }

        // World y goes up: the first button is the upper one.
        Assert.True(ButtonOf(dialog, 0).Rect.WorldCenter.Y > ButtonOf(dialog, 1).Rect.WorldCenter.Y);
    }

    /// <summary>
    /// Stands for a screen that reacts to the back key. It polls the input at each update, so it
    /// records "back" only when no dialog has taken the key.
    /// </summary>
    private sealed class BackKeyReader : SceneComponent
    {
        /// <summary>
        /// Build replaces this list with the shared log right after adding the component.
        /// </summary>
        public List<string> Log { get; set; } = [];

        protected internal override void Update()
        {
            if (Game!.Input.BackKeyDown)
            {
                Log.Add("back");
            }
        }
    }
}
