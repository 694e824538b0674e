using System.Collections;
using App.Data;
using Engine.Scenes;
using Engine.Ui;
using Engine.Ui.Animation;

namespace App.Quiz;

/// <summary>Training: answers judged at each tap, the training looks and the second-chance queue.</summary>
public sealed partial class QCM
{
    /// <summary>Feedback of one training tap on the answer slot <paramref name="lePanel"/> shown at position <paramref name="number"/> (0 = A).</summary>
    public IEnumerator entrainementClicked(int number, SceneObject lePanel)
    {
        refPanelBloqueur?.SetActive(true);
        var toggle = SlotToggle(lePanel);
        if (toggle != null)
        {
            toggle.IsOn = true;
        }

        var button = lePanel.GetComponent<Button>();
        if (button != null)
        {
            button.Interactable = false;
        }

        nbReponsesDonnees++;
        var row = Table[MutualData.currentRowIndexQCM];
        string letter = AnswerOrder.Letter(row, number);
        var animator = lePanel.GetComponent<Animator>();
        var text = lePanel.GetComponentInChildren<TextLabel>(true);
        bool finished;
        if (AsBool(row["rep" + letter]))
        {
            Play(animator, "ButtonGood");
            finished = nbReponsesDonnees == nbReponsesTotales;
        }
        else
        {
            if (modelSceneQCM == 3)
            {
                Play(animator, "ButtonBadCode");
            }
            else if (modelSceneQCM == 1)
            {
                SetColor(text, MutualData.red);
                Play(animator, "ButtonBad");
            }

            if (!isShowingSecondeChance)
            {
                secondesChances.Add(MutualData.currentRowIndexQCM);
            }

            finished = true;
        }

        while (animator is { IsPlaying: true })
        {
            yield return null;
        }

        SetColor(text, Color.White);
        refPanelBloqueur?.SetActive(false);

        // The back key works under the blocker: a quit confirmed during the animation has ended
        // the test, and this tap no longer counts (validating now would score and record a row
        // of the abandoned test and start a second end replay).
        if (finished && !MutualData.onResultat)
        {
            FnNextQuestion();
        }
    }

    /// <summary>Training looks of the answer slots (layouts 1 and 3); every call also resets the banner blinks.</summary>
    public void FnReinitalisationBoutonReponseEntrainement()
    {
        flashSecondeChance = 5;
        if (modelSceneQCM != 1 && modelSceneQCM != 3)
        {
            return;
        }

        foreach (var slot in Slots())
        {
            SetColor(slot.GetComponentInChildren<TextLabel>(true), modelSceneQCM == 1 ? Color.White : Color.Black);
            if (slot.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
            }

            SetBackground(slot.GetComponent<Image>(), modelSceneQCM == 1 ? Color.Black : TrainingBackground);
        }

        if (modelSceneQCM == 3 && go1ou2Q is { ActiveSelf: true })
        {
            for (int c = 2; c < go1ou2Q.Children.Count; c++)
            {
                var answerRow = go1ou2Q.GetChild(c);
                if (answerRow.Children.Count < 3 || answerRow.GetChild(2).Children.Count < 2)
                {
                    break;
                }

                SetStyle(answerRow.GetChild(1).GetComponent<TextLabel>(), false, Color.White);
                if (answerRow.GetChild(2).GetComponentInChildren<TextLabel>(true) is { } label)
                {
                    label.Bold = false;
                }

                answerRow.GetChild(2).GetChild(1).SetActive(false);
            }
        }
    }

    public void FnAnimeSecondeChance()
    {
        if (flashSecondeChance <= 0)
        {
            CancelInvoke();
            return;
        }

        refPanelDeuxiemeChance?.SetActive(!refPanelDeuxiemeChance.ActiveSelf);
        flashSecondeChance--;
    }

    /// <summary>Tap on the transparent control: goes on after the correction of a failed second chance.</summary>
    public void ButtonRaycastTarget()
    {
        if (MutualData.onResultat || !mustShowResultatSecondeChance)
        {
            return;
        }

        StopAllAnimations();
        refPanelExplications?.SetActive(false);
        MutualData.currentRowIndexQCM = tempCurrentRowIndexSecondeChance - 1;
        refButtonSupTransparent?.SetActive(false);

        // The correction hid the bottom controls, and with them the keys' hint of the next questions.
        refBtnCorriger?.SetActive(true);
        FnNextQuestion();
    }

    private void ChooseSecondChance()
    {
        if (secondesChances.Count == 0)
        {
            return;
        }

        int first = secondesChances[0];
        if (first + 2 >= MutualData.currentRowIndexQCM && MutualData.currentRowIndexQCM < Table.Rows.Count)
        {
            return;
        }

        InvokeRepeating(nameof(FnAnimeSecondeChance), 0, 0.75f);
        tempCurrentRowIndexSecondeChance = MutualData.currentRowIndexQCM;
        if (modelSceneQCM == 3 && Results.CellNumber(MutualData.currentRowIndexQCM - 1) is { } number)
        {
            Engine.Ui.Tweens.Tweens.ScaleTo(number, 1f, 0.5f, Engine.Ui.Tweens.Ease.SmoothStep);
        }

        MutualData.currentRowIndexQCM = first;
        Table[first]["SecondeChance"] = true;
        isShowingSecondeChance = true;
        secondesChances.RemoveAt(0);
    }

    private static void Play(Animator? animator, string state)
    {
        if (animator != null && animator.HasState(state))
        {
            animator.Play(state);
        }
    }
}
