namespace App.Data;

/// <summary>A course, check or test category of a category file.</summary>
public sealed class Category
{
    /// <summary>Category number, as in the <c>cat</c> columns of the databases.</summary>
    public int id;

    /// <summary>Display name.</summary>
    public string nom = "";

    /// <summary>Child categories, possibly none.</summary>
    public List<Enfant> enfants = [];
}
