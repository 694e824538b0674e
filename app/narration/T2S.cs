using Engine.Scenes;

namespace App.Narration;

/// <summary>
/// The narration: rewrites texts so that the speech server reads them well, fetches and
/// caches their clips, and reads questions and explanations aloud on its audio output.
/// </summary>
public sealed class T2S : SceneComponent
{
    /// <summary>
    /// Substitutions applied in insertion order: later pairs see the output of earlier ones
    /// ("CACES" becomes "CACESSE", in which "CE" is then spelled out).
    /// </summary>
    public static readonly OrderedDictionary<string, string> listForRegaxator = [];

    /// <summary>Fills the substitution list once; does nothing when it is already filled.</summary>
    public static void InitateRegexatorList()
    {
        if (listForRegaxator.Count > 0)
        {
            return;
        }

        listForRegaxator.Add("<br>", ",");
        listForRegaxator.Add("<b>", "");
        listForRegaxator.Add("</b>", "");
        listForRegaxator.Add("(s)", " ");
        listForRegaxator.Add("\u2264", "inférieur ou égal à");
        listForRegaxator.Add("\u2265", "supérieur ou égal à");
        listForRegaxator.Add("\u2212", " moins ");
        listForRegaxator.Add("distinguable", "distingable");
        listForRegaxator.Add("CARSAT", "CARSATTE");
        listForRegaxator.Add("1A", "1-A.");
        listForRegaxator.Add("1B", "1-B.");
        listForRegaxator.Add("2A", "2-A.");
        listForRegaxator.Add("2B", "2-B.");
        listForRegaxator.Add("3A", "3-A.");
        listForRegaxator.Add("3B", "3-B.");
        listForRegaxator.Add("EPI", "E.P.I.");
        listForRegaxator.Add("CACES", "CACESSE");
        listForRegaxator.Add("PEMP", "P.E.M.P.");
        listForRegaxator.Add("AIPR", "A.I.P.R.");
        listForRegaxator.Add("(Touchez l'image pour l'agrandir)", "");
        listForRegaxator.Add("CE", "C.E.");
    }

    /// <summary>
    /// The text as the speech server should read it: every pattern of the list replaced, in
    /// list order, as plain case-sensitive text, left to right without overlap.
    /// </summary>
    public static string RegexatororT2S(string stringToRegex)
    {
        ArgumentNullException.ThrowIfNull(stringToRegex);
        string text = stringToRegex;
        foreach (var (pattern, replacement) in listForRegaxator)
        {
            text = text.Replace(pattern, replacement, StringComparison.Ordinal);
        }

        return text;
    }
}
