/*
 * Pins the exact text that T2S.RegexatororT2S produces for speech, including texts that must come
 * back unchanged.
 */
using App.Narration;

namespace App.Tests;

[Collection("Narration")]
public class NormalisationTests
{
    /// <summary>
    /// Spaces and case count: removing the hint between "Grue" and "mobile" leaves two spaces, "CE"
    /// is spelled out while "ce" and "Ce" are not, and &lt;br&gt; becomes a comma while &lt;br/&gt;
    /// stays. A changed or reordered rule can therefore alter several rows.
    /// </summary>
    [Theory]
    [InlineData("Un EPI<br>obligatoire", "Un E.P.I.,obligatoire")]
    [InlineData("<b>Attention</b> : charge \u2264 1000 kg", "Attention : charge inférieur ou égal à 1000 kg")]
    [InlineData("portée \u2265 3 m", "portée supérieur ou égal à 3 m")]
    [InlineData("le(s) cariste(s)", "le  cariste ")]
    [InlineData("\u22125 °C", " moins 5 °C")]
    [InlineData("-5 °C", "-5 °C")]
    [InlineData("Le CACES R489", "Le CAC.E.SSE R489")]
    [InlineData("marquage CE", "marquage C.E.")]
    [InlineData("ce et Ce", "ce et Ce")]
    [InlineData("catégorie 1A", "catégorie 1-A.")]
    [InlineData("R1A", "R1-A.")]
    [InlineData("1B 2A 2B 3A 3B", "1-B. 2-A. 2-B. 3-A. 3-B.")]
    [InlineData("AIPR", "A.I.P.R.")]
    [InlineData("aipr", "aipr")]
    [InlineData("une PEMP", "une P.E.M.P.")]
    [InlineData("la CARSAT", "la CARSATTE")]
    [InlineData("indistinguable", "indistingable")]
    [InlineData("Grue (Touchez l'image pour l'agrandir) mobile", "Grue  mobile")]
    [InlineData("Grue (Cliquez sur l\u2019image pour l\u2019agrandir) mobile", "Grue  mobile")]
    [InlineData("<i>italique</i><br/>", "<i>italique</i><br/>")]
    [InlineData("Aucun motif ici.", "Aucun motif ici.")]
    [InlineData("", "")]
    public void Texts_are_rewritten_for_speech_in_list_order(string text, string spoken)
    {
        // The rule list is static state, so each case builds it again before rewriting its text.
        T2S.InitateRegexatorList();

        Assert.Equal(spoken, T2S.RegexatororT2S(text));
    }
}
