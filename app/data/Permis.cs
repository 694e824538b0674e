namespace App.Data;

/// <summary>The certificate family ids ("permis") the app knows, in the order of the database columns.</summary>
public static class Permis
{
    public static readonly IReadOnlyList<string> All = ["r489", "r486", "r485", "r482", "aipro", "aipre", "aiprc"];

    /// <summary>
    /// True for one of the seven ids. Ids are built into SQL and resource names, so anything
    /// read from outside is checked with this first.
    /// </summary>
    public static bool IsKnown(string? id) => id != null && All.Contains(id);

    /// <summary>The family as the screens name it: "R489", or "AIPR" and the profile ("AIPR concepteur"), since the three AIPR profiles share their first four letters.</summary>
    public static string ShortName(string id)
    {
        string name = id[..Math.Min(4, id.Length)].ToUpperInvariant();
        return SpecificData.IsAipr(id) ? name + " " + Profile(id) : name;
    }

    /// <summary>The AIPR profile of an AIPR family ("opérateur", "encadrant", "concepteur"); empty for the others.</summary>
    public static string Profile(string id) => SpecificData.IsAipr(id) ? Engine.Platform.Localisation.Get("permis_profil_" + id) : "";
}
