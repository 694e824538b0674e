using System.Globalization;
using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui.Tweens;

namespace App.Quiz;

/// <summary>
/// Pages that slide horizontally: the first is shown at start, the others wait out of view on
/// the left; next and previous slide the neighbouring page in while the current one leaves.
/// The last entry of <see cref="uiScreens"/> takes no part in paging. One controller per scene.
/// </summary>
public sealed class UIScreenController : SceneComponent
{
    /// <summary>The registered controller of the running scene, or none.</summary>
    public static UIScreenController? Instance { get; private set; }

    /// <summary>Duration of a slide in milliseconds.</summary>
    public float animationSpeed { get; set; } = 300;

    public List<UIScreen> uiScreens { get; set; } = [];

    /// <summary>The "next" arrow hint.</summary>
    public SceneObject? flecheAvant { get; set; }

    /// <summary>The "previous" arrow hint.</summary>
    public SceneObject? flecheArriere { get; set; }

    public UIScreen? currentUIScreen { get; private set; }

    /// <summary>A slide-in is running; page requests are ignored meanwhile.</summary>
    public bool isAnimating { get; private set; }

    /// <summary>Raised on every page change with the previous page's id (none at first), the new id and the overlay flag.</summary>
    public event Action<string?, string, bool>? OnSwitchingScreens;

    public float AnimationSpeed => animationSpeed;

    public string CurrentScreenId => currentUIScreen?.id ?? "";

    /// <summary>Shows page <paramref name="id"/>: it slides in from the right (from the left for a back move) and the current page leaves unless <paramref name="overlay"/>.</summary>
    public void Show(string id, bool back, bool animate, bool overlay, Action? onTweenFinished, string data)
    {
        if (isAnimating)
        {
            return;
        }

        var page = Find(id);
        if (page == null)
        {
            return;
        }

        page.OnShowing(data);
        float s = back ? -1 : 1;
        float w = page.Object.Rect.Width;
        float worldWidth = WorldWidth();
        SetX(page.Object, s * w);
        foreach (var o in page.worldObjects)
        {
            SetX(o, s * worldWidth);
        }

        if (animate)
        {
            isAnimating = true;
            Slide(page.Object, 0, () =>
            {
                isAnimating = false;
                onTweenFinished?.Invoke();
            });
            foreach (var o in page.worldObjects)
            {
                Slide(o, 0, null);
            }
        }
        else
        {
            SetX(page.Object, 0);
            foreach (var o in page.worldObjects)
            {
                SetX(o, 0);
            }
        }

        var previous = currentUIScreen;
        if (!overlay && previous != null)
        {
            Hide(previous, -s, animate, null);
        }

        OnSwitchingScreens?.Invoke(previous?.id, id, overlay);
        currentUIScreen = page;
        int p = uiScreens.IndexOf(page);
        flecheAvant?.SetActive(p + 2 != uiScreens.Count);
        flecheArriere?.SetActive(p != 0);
    }

    /// <summary>Shows the page after the current one of the series <paramref name="id"/> ("StatsUI"), if there is one.</summary>
    public void ShowNext(string id)
    {
        int p = Position();
        if (p < uiScreens.Count - 2)
        {
            Show(id + (p + 2).ToString(CultureInfo.InvariantCulture), false, true, false, null, "");
        }
    }

    /// <summary>Shows the page before the current one of the series <paramref name="id"/>, if there is one.</summary>
    public void ShowPrevious(string id)
    {
        int p = Position();
        if (p > 0)
        {
            Show(id + p.ToString(CultureInfo.InvariantCulture), true, true, false, null, "");
        }
    }

    /// <summary>Slides page <paramref name="id"/> out to the left.</summary>
    public void HideOverlay(string id, Action? onTweenFinished)
    {
        var page = Find(id);
        if (page != null)
        {
            Hide(page, -1, true, onTweenFinished);
        }
    }

    protected override void Start()
    {
        if (Instance is { IsDestroyed: false } other && other != this && other.Game == Game && other.Object.Scene is { IsLoaded: true })
        {
            Log.Warning("[SingletonComponent] Instance already set for type " + nameof(UIScreenController));
        }
        else
        {
            Instance = this;
        }

        for (int i = 0; i < uiScreens.Count - 1; i++)
        {
            var page = uiScreens[i];
            page.Initialize();
            page.Object.SetActive(true);
            Hide(page, -1, false, null);
        }

        flecheArriere?.SetActive(false);
        if (uiScreens.Count > 0)
        {
            Show(uiScreens[0].id, false, false, false, null, "");
        }
    }

    /// <summary>Pages out of view stay out of view when the window changes size: each moves to the new width on its side.</summary>
    protected override void OnRectSizeChanged()
    {
        // A slide under way ends where it was going; the next size change or move puts it right.
        if (isAnimating)
        {
            return;
        }

        for (int i = 0; i < uiScreens.Count - 1; i++)
        {
            var page = uiScreens[i];
            float x = page.Object.Rect.AnchoredPosition.X;
            if (page == currentUIScreen || x == 0)
            {
                continue;
            }

            SetX(page.Object, MathF.Sign(x) * page.Object.Rect.Width);
            foreach (var o in page.worldObjects)
            {
                SetX(o, MathF.Sign(x) * WorldWidth());
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private UIScreen? Find(string id)
    {
        var page = uiScreens.FirstOrDefault(s => s.id == id);
        if (page == null)
        {
            Log.Error("[UIScreenController] No UIScreen exists with the id " + id);
        }

        return page;
    }

    private int Position() => currentUIScreen == null ? -1 : uiScreens.IndexOf(currentUIScreen);

    /// <summary>Moves a page from x = 0 to x = <paramref name="direction"/> × its width (world elements likewise).</summary>
    private void Hide(UIScreen page, float direction, bool animate, Action? onTweenFinished)
    {
        float w = page.Object.Rect.Width;
        float worldWidth = WorldWidth();
        SetX(page.Object, 0);
        foreach (var o in page.worldObjects)
        {
            SetX(o, 0);
        }

        if (animate)
        {
            Slide(page.Object, direction * w, onTweenFinished);
            foreach (var o in page.worldObjects)
            {
                Slide(o, direction * worldWidth, null);
            }
        }
        else
        {
            SetX(page.Object, direction * w);
            foreach (var o in page.worldObjects)
            {
                SetX(o, direction * worldWidth);
            }
        }
    }

    // Without a camera, world units are the screen's pixels.
    private float WorldWidth() => Game?.ScreenSize.X ?? Object.Rect.Width;

    private void Slide(SceneObject target, float x, Action? onComplete) =>
        Tweens.MoveTo(target, new Vector2(x, target.Rect.AnchoredPosition.Y), animationSpeed / 1000f, Ease.EaseOut, onComplete);

    private static void SetX(SceneObject target, float x) =>
        target.Rect.AnchoredPosition = new Vector2(x, target.Rect.AnchoredPosition.Y);
}
