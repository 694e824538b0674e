using System.Text.RegularExpressions;
using Engine.Scenes;
using Engine.Ui;

namespace App.Quiz;

/// <summary>
/// The name of a theme on its bar, in the label of its object: whole when it fits at a legible
/// size, else without its details in brackets, else cut after a word with "…"; chosen again when
/// the label changes size (a turn of the screen). A suffix such as "(jamais posée)" is always kept.
/// </summary>
public sealed partial class ThemeName : SceneComponent
{
    /// <summary>The smallest font size a theme name is drawn at.</summary>
    public const float MinimumSize = 13;

    /// <summary>The theme's whole name.</summary>
    public string Nom { get; private set; } = "";

    /// <summary>Text kept after the name, however short the name must become.</summary>
    public string Suffixe { get; private set; } = "";

    /// <summary>The name without its bracketed details: «Acteurs de la prévention (employeur, …)» gives «Acteurs de la prévention».</summary>
    public static string WithoutDetails(string nom) => Details().Replace(nom, "").Trim();

    /// <summary>Shows <paramref name="nom"/>, followed by <paramref name="suffixe"/>, as far as the label allows.</summary>
    public void Set(string nom, string suffixe)
    {
        Nom = nom;
        Suffixe = suffixe;
        Fit();
    }

    protected override void OnRectSizeChanged() => Fit();

    private void Fit()
    {
        var label = GetComponent<TextLabel>();
        if (label == null)
        {
            return;
        }

        // Fits are measured at the smallest size; the label then draws at the largest that fits.
        label.FontSize = MinimumSize;
        label.FontSizeMin = MinimumSize;
        label.AutoSize = true;
        string tail = Suffixe.Length > 0 ? " " + Suffixe : "";
        if (Fits(label, Nom + tail))
        {
            return;
        }

        string court = WithoutDetails(Nom);
        if (court != Nom && court.Length > 0 && Fits(label, court + tail))
        {
            return;
        }

        var words = court.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        while (words.Count > 1)
        {
            words.RemoveAt(words.Count - 1);
            if (Fits(label, string.Join(' ', words).TrimEnd(',', ':', ';', ' ', '\u00A0') + "…" + tail))
            {
                return;
            }
        }
    }

    private static bool Fits(TextLabel label, string text)
    {
        label.Text = text;
        return label.PreferredHeight <= label.Object.Rect.Height;
    }

    [GeneratedRegex(@"\s*\([^()]*\)")]
    private static partial Regex Details();
}
