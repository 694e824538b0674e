using App.Data;
using App.Db;
using Engine.Platform;
using Engine.Storage;

namespace App.Quiz;

/// <summary>Tells the user that the per-question counts of his test could not be written, why, and whether his score was kept.</summary>
internal static class StatsNotice
{
    /// <param name="error">Why the counts were refused.</param>
    /// <param name="historySaved">Whether the score history was saved; none when the test adds no score to it.</param>
    public static void CountsNotSaved(SqliteException error, bool? historySaved)
    {
        if (historySaved == false)
        {
            // The failed save has told the user already that nothing can be saved; one dialog says it for both.
            WriteFailures.Report("the question statistics", error);
            return;
        }

        string message = Localisation.Get("erreur_stats_corps") + "\n" + Reason(error);
        if (historySaved == true)
        {
            message += "\n" + Localisation.Get("erreur_stats_score_garde");
        }

        Notices.Tell(Localisation.Get("erreur_stats_titre"), message);
    }

    private static string Reason(SqliteException error)
    {
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            if (e.Message.Contains("malformed", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("not a database", StringComparison.OrdinalIgnoreCase))
            {
                return Localisation.Get("erreur_fichier_endommage");
            }
        }

        return StorageNotice.Reason(StorageNotice.KindOf(error));
    }
}
