using System.Security.Cryptography;
using System.Text;
using Engine.Text;
using Engine.Ui;

namespace App.Data;

/// <summary>Small services shared by every screen: stored-text scrambling, colours, digests.</summary>
public static partial class Commun
{
    // Printable ASCII without the blank, the digits and the signs: a value that the content
    // import stores as an integer (an answer such as "10") reads back the same whether or
    // not it is passed through the scrambler.
    private const string Alphabet = "!\"#$%&'()*,./:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";
    private const int Half = 41;

    private static readonly int[] Position = BuildPositions();

    /// <summary>
    /// The text scrambler of stored texts: each character of the 82-character alphabet moves
    /// 41 places along it; other characters pass unchanged. Applying it twice gives the text
    /// back. A missing text counts as empty.
    /// </summary>
    public static string Rot39(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return "";
        }

        return string.Create(input.Length, input, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                int p = c < Position.Length ? Position[c] : -1;
                span[i] = p < 0 ? c : Alphabet[(p + Half) % Alphabet.Length];
            }
        });
    }

    /// <summary>
    /// A colour from hexadecimal text: the last 8 characters (RRGGBBAA) when there are 8 or
    /// more, else the last 6 (RRGGBB, opaque); a leading "#" is thus optional. Anything
    /// unreadable gives opaque white.
    /// </summary>
    public static Color HexToColor(string? hex)
    {
        if (hex == null || hex.Length < 6)
        {
            return Color.White;
        }

        string digits = hex.Length >= 8 ? hex[^8..] : hex[^6..];
        var bytes = new int[4] { 0, 0, 0, 255 };
        for (int i = 0; i < digits.Length / 2; i++)
        {
            int high = HexDigit(digits[2 * i]);
            int low = HexDigit(digits[(2 * i) + 1]);
            if (high < 0 || low < 0)
            {
                return Color.White;
            }

            bytes[i] = (high * 16) + low;
        }

        return new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes[3] / 255f);
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits (names narration files).</summary>
    public static string Md5Sum(string strToEncrypt) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt ?? "")));

    /// <summary>Turns every backslash + "n" of a remote setting into a line break.</summary>
    public static string NEscapeRemoteData(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>The text alignment of a stored alignment word; anything unknown is centred. Always vertically centred.</summary>
    public static (HorizontalAlignment Horizontal, VerticalAlignment Vertical) StringToLabelAlign(string? align) => align switch
    {
        "justify" => (HorizontalAlignment.Justified, VerticalAlignment.Middle),
        "left" => (HorizontalAlignment.Left, VerticalAlignment.Middle),
        "right" => (HorizontalAlignment.Right, VerticalAlignment.Middle),
        _ => (HorizontalAlignment.Center, VerticalAlignment.Middle),
    };

    /// <summary>The platform name sent to the content server: the server knows the app by its phone platform.</summary>
    public static string GetOS() => "android";

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    private static int[] BuildPositions()
    {
        System.Diagnostics.Debug.Assert(Alphabet.Length == 82 && Alphabet.Distinct().Count() == 82, "The scrambler needs 82 distinct characters.");
        var positions = Enumerable.Repeat(-1, 128).ToArray();
        for (int i = 0; i < Alphabet.Length; i++)
        {
            positions[Alphabet[i]] = i;
        }

        return positions;
    }
}
