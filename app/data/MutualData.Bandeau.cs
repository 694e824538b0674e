namespace App.Data;

public static partial class MutualData
{
    /// <summary>One home banner entry, built from the remote settings.</summary>
    public sealed class Bandeau(string texte, string lien, string type)
    {
        public string texte = texte;

        public string lien = lien;

        public string type = type;
    }
}
