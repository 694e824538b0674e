using App.Data;
using App.Db;
using Engine.Platform;
using Engine.Ui;

namespace App.Quiz;

/// <summary>Validation, the end of the test, statistics and the correction display.</summary>
public sealed partial class QCM
{
    /// <summary>Scores the shown question and moves on; every way of answering ends here.</summary>
    public void FnNextQuestion()
    {
        var table = Table;
        if (IsExam)
        {
            if (modelSceneQCM < 2)
            {
                refImageChrono?.SetActive(false);
            }
            else
            {
                Countdown?.Stop();
            }
        }

        CancelInvoke();
        int current = MutualData.currentRowIndexQCM;
        bool right = false;
        if (!mustShowResultatSecondeChance)
        {
            var row = table[current];
            right = true;
            foreach (var slot in Slots().Select((o, i) => (o, i)).Take(4))
            {
                string letter = AnswerOrder.Letter(row, slot.i);
                bool ticked = SlotToggle(slot.o)?.IsOn ?? false;
                row["Rep" + letter + "Utilisateur"] = ticked;
                right &= ticked == AsBool(row["rep" + letter]);
            }

            row["ReponseCorrecte"] = right;
            if (right)
            {
                MutualData.compteurReponsesCorrectes++;
            }

            if (OddLayout)
            {
                Results.FadeCell(current, !right ? MutualData.red : isShowingSecondeChance ? MutualData.orange : MutualData.green, 0.5f);
            }
        }

        bool wasSecondChance = isShowingSecondeChance;
        mustShowResultatSecondeChance = false;
        if (wasSecondChance)
        {
            if (OddLayout && Results.CellNumber(current) is { } number)
            {
                Engine.Ui.Tweens.Tweens.ScaleTo(number, 1f, 0.5f, Engine.Ui.Tweens.Ease.SmoothStep);
            }

            isShowingSecondeChance = false;
            if (!right)
            {
                mustShowResultatSecondeChance = true;
                FnShowQuestion(current);
                return;
            }

            MutualData.currentRowIndexQCM = tempCurrentRowIndexSecondeChance - 1;
        }

        MutualData.currentRowIndexQCM++;
        if (!IsExam)
        {
            refPanelDeuxiemeChance?.SetActive(false);
            if (!MutualData.onResultat)
            {
                ChooseSecondChance();
            }
        }

        if (MutualData.currentRowIndexQCM < table.Rows.Count)
        {
            Results.StartTask(Results.FnMovePanelRModel2("right", 1, 0.5f));
        }
        else
        {
            refBtnQuitter?.SetActive(true);
            refBtnValider?.SetActive(false);
            MutualData.onResultat = true;
        }

        if (MutualData.onResultat)
        {
            // Statistics are recorded once per test: here when the test ends before its last row
            // (the end replay records only a test whose every row was asked), by the end replay otherwise.
            if (table.Rows.Count != MutualData.lastAskedQuestion + 1 && RecordQuestionCounts() is { } error)
            {
                StatsNotice.CountsNotSaved(error, historySaved: null);
            }

            FnGotoResultats(true);
        }
        else
        {
            FnShowQuestion(MutualData.currentRowIndexQCM);
        }
    }

    /// <summary>Ends the test at once: the shown question is scored, then the results follow.</summary>
    public void FnLeaveToResultats()
    {
        MutualData.onResultat = true;
        FnNextQuestion();
    }

    public void FnGotoResultats(bool initiate)
    {
        if (!initiate)
        {
            return;
        }

        MutualData.onResultat = true;

        // No countdown or scheduled validation may fire into the results.
        Countdown?.Stop();
        CancelInvoke();
        Results.StartTask(Results.EndAnimationPanelRModel2(MutualData.currentRowIndexQCM));
    }

    /// <summary>Records the statistics and the score history of a test whose every row was asked.</summary>
    public void UpdateAndSaveStats()
    {
        // The score history is saved even when the per-question counts cannot be: a refused
        // statistics file must not cost the result, nor stop the replay that follows.
        var countsError = RecordQuestionCounts();
        var table = Table;
        int asked = MutualData.lastAskedQuestion + 1;
        int right = table.Rows.Take(asked).Count(r => AsBool(r["ReponseCorrecte"]));
        int errors = asked - right;
        if (NotationAiprQuiz.In(Object) is { } official)
        {
            // Marked on another scale: its history is kept apart from the exams'.
            official.AddToHistory();
        }
        else if (IsExam || asked == SpecificData.nbQuestionsQCMEntrainement)
        {
            // Each entry is judged against its own test: exams differ in size between families and draws.
            PersistentDataManager.LocalCopyOfData.AddResult(IsExam, errors, asked);
        }

        bool historySaved = PersistentDataManager.SaveStatsData();
        if (countsError != null)
        {
            StatsNotice.CountsNotSaved(countsError, historySaved);
        }
    }

    /// <summary>Writes the per-question counts of the test; the error when a file refused them (its transaction was rolled back).</summary>
    private static SqliteException? RecordQuestionCounts()
    {
        try
        {
            SQLConnector.FnUpdateStats();
            return null;
        }
        catch (SqliteException error)
        {
            Log.Warning($"The statistics of the test could not be written: {error.Message} {error.InnerException?.Message}");
            return error;
        }
    }

    /// <summary>Quit control and back key: asks before ending a running test; in the results, leaves.</summary>
    public void BoutonSortieMultiMode()
    {
        if (MutualData.onResultat)
        {
            Results.LeaveResultats();
            return;
        }

        Commun.MessageBox(
            Localisation.Get("alert_quitter"),
            Localisation.Get("alert_voulez_quitter"),
            Localisation.Get("other_non"),
            null,
            Localisation.Get("alert_oui_quitter"),
            () =>
            {
                if (!MutualData.onResultat)
                {
                    FnGotoResultats(true);
                }
            });
    }

    /// <summary>Marks the right answers and the user's choices and shows the explanation (results, failed second chance).</summary>
    public void FnCheckandCreatePanelModeOnResultat(int index)
    {
        if (!MutualData.onResultat && !mustShowResultatSecondeChance)
        {
            return;
        }

        CancelInvoke();
        if (!IsExam)
        {
            refPanelDeuxiemeChance?.SetActive(false);
        }

        var row = Table[index];
        if (modelSceneQCM >= 2)
        {
            go1ou2Q = refPanelReponses2Q is { ActiveSelf: true } ? refPanelReponses2Q : refPanelReponses1Q;
        }

        foreach (var (slot, i) in Slots().Select((o, i) => (o, i)).Take(4))
        {
            string stored = AnswerOrder.Letter(row, i);
            bool chosen = AsBool(row["Rep" + stored + "Utilisateur"]);
            bool isRight = AsBool(row["rep" + stored]);
            MarkSlot(slot, i, ((char)('A' + i)).ToString(), chosen, isRight);
        }

        refImageChrono?.SetActive(false);
        refBtnValider?.SetActive(false);
        refBtnCorriger?.SetActive(false);
        refBtnQuitter?.SetActive(true);
        string explic = (NotationAiprQuiz.In(Object)?.ReviewNote(row) ?? "") + (HasValue(row, "explic") ? Decode(row["explic"]) : "");
        var explanation = refPanelExplications?.GetComponentInChildren<TextLabel>(true);
        if (explanation != null)
        {
            explanation.Text = explic;
        }

        if (explic.Length > 0)
        {
            ReadT2SExplic(explic, MutualData.currentRowIndexQCM);
        }

        // A failed second chance waits for the user: the panel says how to go on (not read aloud).
        if (mustShowResultatSecondeChance && !MutualData.onResultat && explanation != null)
        {
            explanation.Text = (explic.Length > 0 ? explic + "\n" : "") + "<i>" + Localisation.Get("quiz_continuer") + "</i>";
        }

        refPanelExplications?.SetActive(true);
        refButtonSupTransparent?.SetActive(true);
    }

    private void MarkSlot(Engine.Scenes.SceneObject slot, int i, string letter, bool chosen, bool isRight)
    {
        var background = slot.GetComponent<Image>();
        var text = slot.GetComponentInChildren<TextLabel>(true);
        var toggle = SlotToggle(slot);
        switch (modelSceneQCM)
        {
            case 0:
                SetBackground(background, Commun.HexToColor("FFFFFF00"));
                SetLetterPicture(slot, "images/bouton" + letter);
                break;
            case 1:
                slot.Rect.Scale = System.Numerics.Vector2.One;
                SetBackground(background, Color.Black);
                SetColor(text, Color.White);
                break;
            default:
                if (toggle != null)
                {
                    toggle.IsOn = false;
                }

                if (AnswerRow(i) is { ActiveSelf: true } answerRow && answerRow.Children.Count > 2)
                {
                    var rowText = answerRow.GetChild(1).GetComponent<TextLabel>();
                    var label = answerRow.GetChild(2).GetComponent<TextLabel>() ?? answerRow.GetChild(2).GetComponentInChildren<TextLabel>(true);
                    var check = answerRow.GetChild(2).Children.ElementAtOrDefault(1);
                    SetStyle(rowText, isRight, isRight ? MutualData.green : Color.White);
                    if (label != null)
                    {
                        label.Bold = isRight;
                    }

                    check?.SetActive(isRight);
                }

                break;
        }

        if (isRight)
        {
            if (modelSceneQCM < 2)
            {
                SetBackground(background, MutualData.green);
            }

            if (chosen)
            {
                if (modelSceneQCM == 0)
                {
                    SetLetterPicture(slot, "images/boutonvalid");
                }
                else if (modelSceneQCM >= 2)
                {
                    if (toggle != null)
                    {
                        toggle.IsOn = true;
                    }

                    SetBackground(background, MutualData.green);
                }
            }
        }
        else if (chosen)
        {
            if (modelSceneQCM == 0)
            {
                SetLetterPicture(slot, "images/boutonfaux");
            }
            else if (modelSceneQCM == 1)
            {
                SetColor(text, MutualData.red);
            }
            else
            {
                if (toggle != null)
                {
                    toggle.IsOn = true;
                }

                SetBackground(background, MutualData.red);
            }
        }
    }

    private static void SetBackground(Image? image, Color color)
    {
        if (image != null)
        {
            image.Color = color;
        }
    }

    private static void SetColor(TextLabel? label, Color color)
    {
        if (label != null)
        {
            label.Color = color;
        }
    }

    private static void SetStyle(TextLabel? label, bool bold, Color color)
    {
        if (label != null)
        {
            label.Bold = bold;
            label.Color = color;
        }
    }

    private static void SetLetterPicture(Engine.Scenes.SceneObject slot, string path)
    {
        var letter = slot.Children.Count > 0 && slot.GetChild(0).Children.Count > 0 ? slot.GetChild(0).GetChild(0).GetComponent<Image>() : null;
        if (letter != null)
        {
            letter.Sprite = Resources.LoadSprite(path);
        }
    }
}
