namespace App.Data;

/// <summary>A child category; the same fields as <see cref="Category"/>.</summary>
public sealed class Enfant
{
    public int id;

    public string nom = "";

    public List<Enfant> enfants = [];
}
