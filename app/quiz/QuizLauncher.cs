using App.Data;
using App.Db;
using App.Navigation;
using App.Screens;
using Engine.Platform;

namespace App.Quiz;

/// <summary>
/// Opens a quiz scene straight after start-up for a given family (the command line's
/// <c>--scene</c> and <c>--family</c>, used by the window tests): chooses the family, draws the
/// test as the menu does and loads the scene.
/// </summary>
public static class QuizLauncher
{
    public static void Open(string scene, string? family)
    {
        bool official = scene == AiprQuizScreen.Name;
        bool exam = scene == QuizScreen.ExamName || official;
        if (family != null)
        {
            if (!Permis.All.Contains(family))
            {
                Log.Error($"Unknown family '{family}'.");
                return;
            }

            var record = PersistentDataManager.LocalCopyOfData;
            record.differentsPermis = [family];
            PersistentDataManager.SaveDifferentsPermis();
            // The category lists read at start-up were those of the earlier choice.
            MutualData.InitiateMutualData();
        }

        if (exam || scene == QuizScreen.TrainingName)
        {
            SpecificData.FnFrequenceCategoriesQCMCACES();
            SQLConnector.CheckChoixPermisSQL();
            if (official)
            {
                SQLConnector.PopulateQCMAipr(PersistentDataManager.LocalCopyOfData.differentsPermis.FirstOrDefault() ?? "");
            }
            else if (exam)
            {
                SQLConnector.PopulateQCM(SpecificData.frequenceCategoriesQCM ?? []);
            }
            else
            {
                SQLConnector.PopulateQCMEntrainement();
            }

            MutualData.QCMTimer = exam;
            MutualData.onResultat = false;
        }

        CustomSceneManager.FnLoadScene(scene, 0, LoadSceneMode.Single);
    }
}
