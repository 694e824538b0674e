using App.Data;
using Engine.Scenes;
using Engine.Ui;

namespace App.Courses;

/// <summary>The fill-in behaviour of a sheet text: each touch reveals its next hidden word and keeps the state in the current table.</summary>
public sealed class ReverseText : SceneComponent
{
    public const string Hidden = "=\"mr";
    public const string Revealed = "=\"unm";
    public const string PreMarked = "=\"virgin";

    /// <summary>Index of the row of <see cref="MutualData.currentDataTable"/> whose text this element shows.</summary>
    public int id;

    /// <summary>Reveals the first hidden word of the label's text and stores the new text, scrambled, in the row's "lbl1".</summary>
    public void InverseText(SceneObject GO, TextLabel text1)
    {
        _ = GO;
        string text = text1.Text;
        int at = text.IndexOf(Hidden, StringComparison.Ordinal);
        if (at < 0)
        {
            return;
        }

        text = string.Concat(text.AsSpan(0, at), Revealed, text.AsSpan(at + Hidden.Length));
        text1.Text = text;
        ListToPanelView.Regrow(text1.Object);
        Store(id, text);
    }

    /// <summary>Writes a shown text back into row <paramref name="row"/> of the current table, scrambled as stored.</summary>
    public static void Store(int row, string text)
    {
        var table = MutualData.currentDataTable;
        if (table != null && row >= 0 && row < table.Rows.Count)
        {
            table[row]["lbl1"] = Commun.Rot39(text);
        }
    }
}
