using App.Data;
using Engine.Input;
using Engine.Ui;

namespace App.Tests.Quiz;

/// <summary>The quiz as a desktop user drives it: answer keys of any layout, Enter, held keys, dialogs, Tab.</summary>
public sealed class QuizKeysTests : IDisposable
{
    private readonly QuizHarness quiz = new();

    public void Dispose() => quiz.Dispose();

    /// <summary>
    /// One key of a keyboard layout (what the window reads of its position, what it types) and the
    /// answer it ticks in an exam, or none.
    /// </summary>
    [Theory]
    [InlineData("us: key marked A", Key.None, 'a', "A")]
    [InlineData("us: key marked D", Key.None, 'd', "D")]
    [InlineData("us: top-row 2", Key.D2, '2', "B")]
    [InlineData("fr: key marked A, where us has Q", Key.None, 'a', "A")]
    [InlineData("fr: key marked Q, where us has A", Key.None, 'q', "")]
    [InlineData("fr: key marked C with Shift", Key.None, 'C', "C")]
    [InlineData("fr: top-row 1 without Shift (&)", Key.D1, '&', "A")]
    [InlineData("fr: top-row 1 with Shift", Key.D1, '1', "A")]
    [InlineData("fr: top-row 2 without Shift (é)", Key.D2, 'é', "B")]
    [InlineData("fr: top-row 3 without Shift (\")", Key.D3, '"', "C")]
    [InlineData("fr: top-row 4 without Shift (')", Key.D4, '\'', "D")]
    [InlineData("fr: top-row 9 (ç) is no C", Key.D9, 'ç', "")]
    [InlineData("fr: top-row 0 (à) is no A", Key.D0, 'à', "")]
    [InlineData("keypad 4", Key.D4, '4', "D")]
    [InlineData("de: key marked Z, where us has Y", Key.None, 'z', "")]
    public void A_key_of_any_layout_ticks_the_answer_it_is_marked_with(string what, Key position, char typed, string expected)
    {
        quiz.OpenSimple(exam: true, 2);
        quiz.Host.PressLayoutKey(position, typed);

        Assert.True(expected == string.Concat("ABCD".Where(quiz.Ticked)), what);
    }

    [Fact]
    public void Enter_with_nothing_ticked_does_nothing_but_the_validate_button_still_validates()
    {
        quiz.OpenSimple(exam: true, 3);
        quiz.Host.Press(Key.Enter);
        quiz.Host.RunFrames(2);
        Assert.Equal("1", quiz.Shown);

        quiz.Validate();
        Assert.Equal("2", quiz.Shown);
        Assert.Equal(false, QuizHarness.Table[0]["ReponseCorrecte"]);

        quiz.Host.Press(Key.B);
        quiz.Host.Press(Key.Enter);
        Assert.Equal("3", quiz.Shown);
    }

    [Fact]
    public void A_double_click_on_Valider_validates_the_question_it_was_meant_for_and_not_the_next()
    {
        quiz.OpenSimple(exam: true, 3);
        quiz.Host.RunFor(1);
        var valider = quiz.Host.Find("BtnValider").Rect.WorldCenter;

        // About 80 ms apart, as a quick double click: the first validates question 1 (nothing
        // ticked), the second lands on question 2 and validates nothing.
        quiz.Host.QuickClick(valider);
        quiz.Host.RunFrames(3);
        quiz.Host.QuickClick(valider);
        quiz.Host.RunFrames(2);
        Assert.Equal("2", quiz.Shown);
        Assert.Equal(false, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.True(QuizHarness.Table[1]["ReponseCorrecte"] is null or DBNull, "question 2 was validated unseen");

        // A click meant for question 2 still counts.
        quiz.Validate();
        Assert.Equal("3", quiz.Shown);
    }

    [Fact]
    public void A_held_key_validates_once_and_its_repeated_letters_tap_nothing()
    {
        quiz.Open(exam: false, QuizHarness.Row(1, "A"), QuizHarness.Row(2, "B"), QuizHarness.Row(3, "A"));

        // The key marked A goes down once; the keyboard then repeats its letter while it is held.
        quiz.Host.PressLayoutKey(Key.None, 'a');
        for (int i = 0; i < 120; i++)
        {
            quiz.Host.Devices.TypeCharacter('a');
            quiz.Host.RunFrames(1);
        }

        Assert.Equal("2", quiz.Shown);
        Assert.Equal(true, QuizHarness.Table[0]["ReponseCorrecte"]);
        Assert.Null(QuizHarness.Table[1]["ReponseCorrecte"]);
        Assert.Empty(quiz.Quiz.secondesChances);
    }

    [Fact]
    public void Escape_in_the_quit_dialog_keeps_the_test_and_enter_there_is_no()
    {
        quiz.OpenSimple(exam: true, 3);
        foreach (var key in new[] { Key.Escape, Key.Enter })
        {
            quiz.Host.Press(Key.Escape);
            Assert.Equal("Quitter le test", Assert.Single(AlertDialog.OpenDialogs(quiz.Host.Game)).Title);
            quiz.Host.Press(key);
            quiz.Host.RunFrames(30);
            Assert.Empty(AlertDialog.OpenDialogs(quiz.Host.Game));
            Assert.False(MutualData.onResultat, key + " ended the test");
        }

        // Tab to "Oui, quitter" (left of "Non"), then Enter: that ends it.
        quiz.Host.Press(Key.Escape);
        quiz.Host.Press(Key.Left);
        quiz.Host.Press(Key.Enter);
        Assert.True(MutualData.onResultat);
    }

    [Fact]
    public void Tab_reaches_the_quiz_controls_and_enter_presses_the_focused_one_instead_of_validating()
    {
        quiz.OpenSimple(exam: true, 3);
        var names = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            quiz.Host.Press(Key.Tab);
            names.Add(quiz.Host.Game.Focus.Current!.Object.Name);
        }

        Assert.Equal("BtnQuitter", names[0]);
        Assert.Contains("SlotA", names);
        Assert.Contains("BtnValider", names);

        // On answer B: Space ticks it; Enter, though B is ticked, acts on the focused answer (layout 2 inverts it) and does not validate.
        while (quiz.Host.Game.Focus.Current!.Object.Name != "SlotB")
        {
            quiz.Host.Press(Key.Tab);
        }

        quiz.Host.Press(Key.Space);
        Assert.True(quiz.Ticked('B'));
        quiz.Host.Press(Key.Enter);
        Assert.False(quiz.Ticked('B'));
        Assert.Equal("1", quiz.Shown);
    }

    [Theory]
    [InlineData(true, "1–4 ou A–D, Entrée pour valider")]
    [InlineData(false, "1–4 ou A–D pour répondre")]
    public void The_quiz_shows_its_keys_on_one_line(bool exam, string hint)
    {
        quiz.OpenSimple(exam, 2);
        var label = quiz.Host.Find("AideClavier");
        Assert.True(label.ActiveInHierarchy);
        Assert.Equal(hint, label.GetComponent<TextLabel>()!.Text);
    }
}
