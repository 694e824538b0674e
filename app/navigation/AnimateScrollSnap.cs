using System.Collections;
using System.Text.RegularExpressions;
using App.Data;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Ui;

namespace App.Navigation;

/// <summary>
/// The home banner: pages of remotely configured messages that scroll by themselves; a
/// message may open a link, load a scene or run one of the banner actions.
/// </summary>
public sealed class AnimateScrollSnap : SceneComponent
{
    /// <summary>Banner texts shorter than this leave their page as built.</summary>
    public const int MinimumTextLength = 5;

    private TaskHandle? scrolling;

    /// <summary>Seconds between two automatic page changes.</summary>
    public float durée { get; set; } = 5;

    /// <summary>Index of the banner page shown.</summary>
    public int pageActu { get; private set; }

    private ScrollSnap? Snap => GetComponent<ScrollSnap>();

    private IReadOnlyList<SceneObject> Pages => GetComponent<ScrollView>()?.Content?.Children ?? [];

    protected override void Start()
    {
        if (GetComponentInChildren<Image>(true) is { } strip)
        {
            strip.Color = SpecificData.mainBGColor;
        }

        if (GetComponent<Gradient>() is { } gradient)
        {
            gradient.Color1 = SpecificData.gradientBandeauColor;
        }

        if (MutualData.bandeaux != null)
        {
            UpdateBandeauScroll(MutualData.bandeaux);
        }
    }

    public void UpdateBandeauScroll(List<MutualData.Bandeau> bandeaux)
    {
        if (bandeaux.Count == 0)
        {
            return;
        }

        var pages = Pages;
        for (int i = 0; i < pages.Count && i < bandeaux.Count; i++)
        {
            var record = bandeaux[i];
            if ((record.texte?.Length ?? 0) < MinimumTextLength)
            {
                continue;
            }

            if (pages[i].GetComponentInChildren<TextLabel>(true) is { } label)
            {
                label.Text = record.texte!;
            }

            if (pages[i].GetComponent<Button>() is not { } button)
            {
                continue;
            }

            button.OnClick.RemoveAll();
            string lien = record.lien ?? "";
            switch (record.type)
            {
                case "lien":
                    button.OnClick.Add(() => OpenLink(lien));
                    break;
                case "scene":
                    button.OnClick.Add(() => CustomSceneManager.FnLoadScene(lien, 0, LoadSceneMode.Single));
                    break;
                case "invocation":
                    button.OnClick.Add(() => Invoquer(lien));
                    break;
            }
        }

        scrolling?.Cancel();
        scrolling = StartTask(Defilement());
    }

    /// <summary>Banner action: the store page, through the scene's rating prompt.</summary>
    public void GoToEtoiles() => Object.Scene?.FindComponent<Etoiles>(true)?.FnOpenStoreNote();

    /// <summary>Banner action: the support e-mail with a remark.</summary>
    public void MailContact() => Commun.SendEmail("Remarque");

    /// <summary>Banner action: the complete course sheets.</summary>
    public void GoToMenuFichesAudio()
    {
        MutualData.ModeDeJeu = 0;
        CustomSceneManager.FnLoadScene("MenuCatCours", 0, LoadSceneMode.Single);
    }

    /// <summary>Runs the banner action named <paramref name="action"/>; other names do nothing, and a failure is logged and ignored.</summary>
    public void Invoquer(string action)
    {
        Action? run = action switch
        {
            nameof(GoToEtoiles) => GoToEtoiles,
            nameof(MailContact) => MailContact,
            nameof(GoToMenuFichesAudio) => GoToMenuFichesAudio,
            _ => null,
        };
        try
        {
            run?.Invoke();
        }
        catch (Exception error)
        {
            Log.Warning($"The banner action '{action}' failed: {error.Message}");
        }
    }

    private static void OpenLink(string lien)
    {
        string url;
        try
        {
            url = Regex.Unescape(lien);
        }
        catch (ArgumentException error)
        {
            Log.Warning($"The banner link has a broken escape and is not opened: {error.Message}");
            return;
        }

        if (!Commun.OpenURL(url))
        {
            Commun.MessageBox(Localisation.Get("lien_impossible_titre"), Localisation.Get("lien_impossible_corps").Replace("{lien}", url, StringComparison.Ordinal), Localisation.Get("other_ok"), null);
        }
    }

    private IEnumerator Defilement()
    {
        while (true)
        {
            yield return new WaitForSeconds(durée);
            int count = Pages.Count;
            pageActu = pageActu < count - 1 ? pageActu + 1 : 0;
            if (count > 0 && Pages[pageActu].GetComponentInChildren<TextLabel>(true) is { Text.Length: > MinimumTextLength - 1 })
            {
                Snap?.GoToPage(pageActu);
            }
        }
    }
}
