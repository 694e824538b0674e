using System.Collections;
using System.Globalization;
using App.Courses;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;
using Engine.Ui;

namespace App.Data;

/// <summary>Helpers that involve the screen, the shared run-time state or the save record.</summary>
public static partial class Commun
{
    private const string MarketPrefix = "market://details?id=";

    /// <summary>
    /// Shows the alert dialog: a first button labelled <paramref name="button1Text"/>, and a
    /// second one only when <paramref name="button2Text"/> is not empty. A button closes the
    /// dialog, then runs its handler when there is one. Enter presses button
    /// <paramref name="defaultButton"/> (0 the first, 1 the second): in a question whose yes
    /// destroys something, the one that keeps it. Escape closes without any handler (or presses
    /// the only button).
    /// </summary>
    public static void MessageBox(string title, string bodyText, string button1Text, Action? button1Handler, string? button2Text = null, Action? button2Handler = null, int defaultButton = 0)
    {
        var game = Game.Current ?? throw new InvalidOperationException("The alert dialog needs a running engine.");
        AlertDialog.Show(game, title, bodyText, button1Text, button1Handler, string.IsNullOrEmpty(button2Text) ? null : button2Text, button2Handler).DefaultButton = defaultButton;
    }

    /// <summary>
    /// Opens the support mail link, its subject ending with <paramref name="extra"/>; when no
    /// mail program opens, the user is given the address to write to.
    /// </summary>
    public static void SendEmail(string extra)
    {
        if (!OpenURL(SupportMailLink(extra)))
        {
            MessageBox(Localisation.Get("mail_impossible_titre"), Localisation.Get("mail_impossible_corps").Replace("{adresse}", AppSettings.SupportEmail, StringComparison.Ordinal), Localisation.Get("other_ok"), null);
        }
    }

    /// <summary>«mailto:» + the support address with the escaped subject and the system information as body.</summary>
    public static string SupportMailLink(string extra)
    {
        var record = PersistentDataManager.LocalCopyOfData;
        string subject = MutualData.MyEscapeURL(AppInfo.ProductName + " " + extra);
        string body = MutualData.MyEscapeURL(
            Localisation.Get("mail_info_systeme") + " " + DeviceInfo.DeviceType + " - " + DeviceInfo.DeviceModel + "." + "android"
            + " - " + AppInfo.Version + " - " + Invariant(record.versionBaseQCM) + "." + Invariant(record.versionBaseCours) + "."
            + Invariant(record.versionServerBundle) + "." + "\r\nMerci de nous indiquer le problème ci dessous :\r\n");
        return "mailto:" + AppSettings.SupportEmail + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>
    /// Opens a link in the system. A store link «market://details?id=…» opens the store page
    /// of the settings (its «{id}» replaced by the identifier); any other link opens only when
    /// it is http, https or mailto.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (url != null && url.StartsWith(MarketPrefix, StringComparison.OrdinalIgnoreCase))
        {
            string page = AppSettings.StorePageUrl;
            if (page.Length == 0)
            {
                Log.Warning("No store page is set; the store link is not opened.");
                return false;
            }

            url = page.Replace("{id}", Uri.EscapeDataString(url[MarketPrefix.Length..]), StringComparison.Ordinal);
        }

        return UrlOpener.Open(url);
    }

    /// <summary>«v» + the app version + «.» + the version code, such as «v1.0.0.1».</summary>
    public static string GetStringVersionApp() => "v" + AppInfo.Version + "." + AndroidGetVersionCode();

    /// <summary>The desktop's version code: the build number of the app's file version.</summary>
    public static string AndroidGetVersionCode() => Invariant(AppInfo.BuildNumber);

    /// <summary>Draws the sheet number shown by the random sheet buttons, 1 to 12.</summary>
    public static void SetRandomFiche() => MutualData.indexSelectedCours = Random.Shared.Next(1, 13);

    /// <summary>Task: fades the picture's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public static IEnumerator CrossFadeAlphaFixed_Coroutine(Image img, float alpha, float duration)
    {
        var start = img.Color;
        return Fade(img, start, start.WithAlpha(alpha), duration);
    }

    /// <summary>
    /// Task: fades the picture's colour to <paramref name="tColor"/>, then, in colour-blind
    /// mode, gives it the symbol of its verdict colour (none for another colour).
    /// <paramref name="alpha"/> is not used.
    /// </summary>
    public static IEnumerator CrossFadeColorFixed_Coroutine(Image img, Color tColor, float alpha, float duration)
    {
        _ = alpha;
        var fade = Fade(img, img.Color, tColor, duration);
        while (fade.MoveNext())
        {
            yield return fade.Current;
        }

        if (PreferenceStore.Default.GetInt("colorBlindMode", 0) == 1)
        {
            string? symbol = SameColor(tColor, MutualData.red) ? "images/croix"
                : SameColor(tColor, MutualData.orange) ? "images/coeur"
                : SameColor(tColor, MutualData.green) ? "images/cercle"
                : null;
            img.Sprite = symbol == null ? null : Resources.LoadSprite(symbol);
        }
    }

    /// <summary>
    /// A picture by name: from the media bundles, else the file <paramref name="path"/> +
    /// <paramref name="name"/> (when <paramref name="streamingpath"/> is false), else the shipped
    /// resource of that path without its extension, else (when <paramref name="defaut"/>) the
    /// app's default picture. A name that is empty or would leave its folder is refused: then
    /// only the default picture (when asked for) is given.
    /// </summary>
    /// <exception cref="FileNotFoundException">The file of the second step is missing.</exception>
    public static Sprite? GetSpriteFromPath(string path, string name, bool streamingpath, bool defaut)
    {
        var fromBundle = Media.GetSprite(name, path);
        if (fromBundle != null)
        {
            return fromBundle;
        }

        if (!Media.IsSafeName(name))
        {
            // The name is not read anywhere, but a caller that asked for the default still gets it.
            Log.Warning($"Picture name '{name}' refused: it is empty or holds a folder separator, \"..\" or a control character.");
            return defaut ? DefaultSprite() : null;
        }

        if (!streamingpath)
        {
            string file = path + name;
            return PictureCache.LoadFile(file, () => Sprite.Decode(name, File.ReadAllBytes(file)));
        }

        string resource = path + name;
        var shipped = resource.Length > 4 ? Resources.LoadSprite(resource[..^4]) : null;
        return shipped ?? (defaut ? DefaultSprite() : null);
    }

    /// <summary>Sets the font factor: screen width ÷ density × 3, kept within 28 to 40.</summary>
    public static void CalculateFontRatio()
    {
        var game = Game.Current ?? throw new InvalidOperationException("The font factor needs a running engine.");
        float ratio = game.ScreenWidth / game.Dpi * 3f;
        MutualData.calculatedFontRatio = Math.Max(Math.Min(ratio, 40f), 28f);
    }

    /// <summary>A font size scaled to the smaller screen side.</summary>
    public static int FontSuitsWidth(float fontSize) =>
        (int)Math.Round(MutualData.WidthHeightMin * fontSize / MutualData.calculatedFontRatio, MidpointRounding.ToEven);

    /// <summary>A font size scaled to the larger screen side.</summary>
    public static int FontSuitsHeight(float fontSize)
    {
        var game = Game.Current ?? throw new InvalidOperationException("Font scaling needs a running engine.");
        return (int)Math.Round(Math.Max(game.ScreenWidth, game.ScreenHeight) * fontSize / MutualData.calculatedFontRatio, MidpointRounding.ToEven);
    }

    private static IEnumerator Fade(Image img, Color start, Color target, float duration)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Game.Current?.Clock.DeltaTime ?? 0f;
            // Interpolation at 1 can miss the target by a rounding step; the last step sets it.
            img.Color = elapsed >= duration ? target : Color.Lerp(start, target, elapsed / duration);
            yield return null;
        }
    }

    private static bool SameColor(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < 1e-10;
    }

    private static Sprite? DefaultSprite() => Resources.LoadSprite("specific/" + SpecificData.appName + "/images/default");

    private static string Invariant<T>(T value)
        where T : IFormattable => value.ToString(null, CultureInfo.InvariantCulture);
}
