/*
 * Checks the text and colour helpers of Commun, which are static and take all their input as
 * arguments, so the tests need no set-up. They cover a reversible scrambling, colour parsing, MD5
 * digests, line-break unescaping and alignment words. Cases with malformed or missing input pin
 * down the fallback values.
 */
using App.Data;
using Engine.Text;
using Engine.Ui;

namespace App.Tests.Data;

public class CommunTests
{
    /// <summary>
    /// The lone surrogate and the control characters show that the scrambling works on single
    /// chars: a detour through an encoding would not give them back.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Quel est le rôle du cariste ?")]
    [InlineData("Ligne 1\nLigne 2\t« guillemets » \\u0022 \"quoted\" 'single'")]
    [InlineData("\u0000\u001B\uD800 lone surrogate, € and 日本語")]
    [InlineData("<style=\"h1\">Titre</style> <b>gras</b>")]
    public void Scrambling_twice_gives_any_text_back_with_its_length(string text)
    {
        string scrambled = Commun.Rot39(text);

        Assert.Equal(text.Length, scrambled.Length);
        Assert.Equal(text, Commun.Rot39(scrambled));
    }

    [Fact]
    public void Scrambling_moves_every_printable_character_but_blanks_digits_and_signs()
    {
        // The 94 characters from '!' (33) to '~' (126).
        var printable = Enumerable.Range(33, 94).Select(c => (char)c).ToArray();
        string scrambled = Commun.Rot39(new string(printable));

        var unchanged = printable.Where((c, i) => scrambled[i] == c).ToArray();
        Assert.Equal("+-0123456789", new string(unchanged));
        // 94 less the 12 unchanged leaves 82, and 82 distinct results mean that no two characters
        // share a scrambled form, which the way back depends on.
        Assert.Equal(82, scrambled.Distinct().Count(c => !unchanged.Contains(c)));
        Assert.Equal(" é\n", Commun.Rot39(" é\n"));
    }

    [Fact]
    public void A_missing_text_scrambles_to_the_empty_text() => Assert.Equal("", Commun.Rot39(null));

    /// <summary>
    /// Six digits give an opaque colour and eight carry the alpha last: #55555599 has alpha 0x99,
    /// 153 / 255 = 0.6. A wrong length or a character that is not a digit gives opaque white
    /// instead of an error.
    /// </summary>
    [Theory]
    [InlineData("#674716", 0x67, 0x47, 0x16, 0xFF)]
    [InlineData("674716", 0x67, 0x47, 0x16, 0xFF)]
    [InlineData("674716FF", 0x67, 0x47, 0x16, 0xFF)]
    [InlineData("#55555599", 0x55, 0x55, 0x55, 0x99)]
    [InlineData("252937", 0x25, 0x29, 0x37, 0xFF)]
    [InlineData("#c1c1C1", 0xC1, 0xC1, 0xC1, 0xFF)]
    [InlineData("zz", 255, 255, 255, 255)]
    [InlineData("#12345", 255, 255, 255, 255)]
    [InlineData("#12G456", 255, 255, 255, 255)]
    [InlineData("#12 456", 255, 255, 255, 255)]
    [InlineData("", 255, 255, 255, 255)]
    public void Hexadecimal_colours_parse_from_their_last_six_or_eight_digits(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), Commun.HexToColor(hex));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    [InlineData("Le cariste doit-il porter des chaussures de sécurité ?", "61e09ad5a0ac57edb5c6dc8793f7ce57")]
    [InlineData("日本語 ✓", "777260f328b03503fcf2abe581058778")]
    public void Md5_digests_the_utf8_bytes_in_lower_case_hexadecimal(string text, string digest)
    {
        Assert.Equal(digest, Commun.Md5Sum(text));
    }

    /// <summary>
    /// In the last case two backslashes and an n become one backslash and a line break: a doubled
    /// backslash does not protect the n.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("\\n\\n", "\n\n")]
    [InlineData("a\\b \\t c\\", "a\\b \\t c\\")]
    [InlineData("\\\\n", "\\\n")]
    public void Remote_settings_unescape_only_backslash_n(string input, string expected)
    {
        Assert.Equal(expected, Commun.NEscapeRemoteData(input));
    }

    /// <summary>
    /// Matching is case-sensitive, so "Left" falls back to centred like a null word.
    /// </summary>
    [Theory]
    [InlineData("center", HorizontalAlignment.Center)]
    [InlineData("justify", HorizontalAlignment.Justified)]
    [InlineData("left", HorizontalAlignment.Left)]
    [InlineData("right", HorizontalAlignment.Right)]
    [InlineData("Left", HorizontalAlignment.Center)]
    [InlineData("", HorizontalAlignment.Center)]
    [InlineData(null, HorizontalAlignment.Center)]
    public void Alignment_words_map_to_text_alignments_vertically_centred(string? word, HorizontalAlignment horizontal)
    {
        Assert.Equal((horizontal, VerticalAlignment.Middle), Commun.StringToLabelAlign(word));
    }
}
