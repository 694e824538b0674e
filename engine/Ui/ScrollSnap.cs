using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui.Tweens;

namespace Engine.Ui;

/// <summary>
/// Horizontal pages for the scroll view on the same object: the children of its content
/// become pages of the viewport's width side by side, and the content rests on one of them.
/// After a drag it slides to the nearest page, or, when the drag was a swipe, at least one
/// page on from where the drag began, in the swipe's direction. Pages change by code too (go to, next, previous). When the viewport changes
/// size the pages are measured again. With the scroll view's drags switched off
/// (<see cref="ScrollView.DragEnabled"/>) pages change by code only.
/// </summary>
public sealed class ScrollSnap : SceneComponent
{
    private ScrollView? view;
    private int currentPage;
    private int dragStartPage;
    private float pageWidth;
    private bool sliding;
    private float slideFrom;
    private float slideTo;
    private float slideTime;

    /// <summary>Seconds a slide to a page takes (ease-out).</summary>
    public float TransitionDuration { get; set; } = 0.3f;

    /// <summary>Horizontal speed in pixels per second above which a released drag moves one page in its direction.</summary>
    public float SwipeVelocityThreshold { get; set; } = 300f;

    /// <summary>The page shown when the control starts.</summary>
    public int StartingPage { get; set; }

    /// <summary>The page shown, or being slid to.</summary>
    public int CurrentPage => currentPage;

    public int PageCount => view?.Content?.Children.Count ?? 0;

    /// <summary>Width of a page in pixels: the viewport's width when the pages were last measured.</summary>
    public float PageWidth => pageWidth;

    public bool IsSliding => sliding;

    /// <summary>Raised with the new page each time <see cref="CurrentPage"/> changes.</summary>
    public event Action<int>? PageChanged;

    /// <summary>The page nearest to a content position (pixels, the content's anchored x).</summary>
    public int PageAt(float contentX) =>
        PageCount == 0 || pageWidth <= 0 ? 0 : Math.Clamp((int)MathF.Round(-contentX / pageWidth), 0, PageCount - 1);

    /// <summary>The content's anchored x at which <paramref name="page"/> fills the viewport.</summary>
    public float PositionOf(int page) => -page * pageWidth;

    /// <summary>Slides to <paramref name="page"/> (clamped to the pages there are).</summary>
    public void GoToPage(int page)
    {
        if (!Ready(out var content))
        {
            StartingPage = page;
            return;
        }

        page = Clamp(page);
        SetCurrent(page);
        if (TransitionDuration <= 0)
        {
            Place(content, PositionOf(page));
            return;
        }

        sliding = true;
        slideFrom = content.Rect.AnchoredPosition.X;
        slideTo = PositionOf(page);
        slideTime = 0;
    }

    /// <summary>Shows <paramref name="page"/> at once, without sliding.</summary>
    public void JumpToPage(int page)
    {
        if (!Ready(out var content))
        {
            StartingPage = page;
            return;
        }

        page = Clamp(page);
        SetCurrent(page);
        sliding = false;
        Place(content, PositionOf(page));
    }

    /// <summary>Slides one page on; nothing on the last page.</summary>
    public void NextPage()
    {
        if (currentPage < PageCount - 1)
        {
            GoToPage(currentPage + 1);
        }
    }

    /// <summary>Slides one page back; nothing on the first page.</summary>
    public void PreviousPage()
    {
        if (currentPage > 0)
        {
            GoToPage(currentPage - 1);
        }
    }

    /// <summary>Lays the pages out again at the viewport's width and shows the current page.</summary>
    public void MeasurePages()
    {
        if (view?.Content is not { } content)
        {
            return;
        }

        pageWidth = (view.Viewport ?? view.Object).Rect.Width;
        var pages = content.Children;
        for (int i = 0; i < pages.Count; i++)
        {
            var r = pages[i].Rect;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 0.5f);
            r.AnchoredPosition = new Vector2(i * pageWidth, 0);
            r.SizeDelta = new Vector2(pageWidth, 0);
        }

        var c = content.Rect;
        c.AnchorMin = Vector2.Zero;
        c.AnchorMax = new Vector2(0, 1);
        c.Pivot = new Vector2(0, 0.5f);
        c.SizeDelta = new Vector2(pages.Count * pageWidth, 0);
        currentPage = Clamp(currentPage);
        sliding = false;
        Place(content, PositionOf(currentPage));
    }

    protected internal override void Start()
    {
        view = GetComponent<ScrollView>();
        if (view?.Content == null)
        {
            Log.Warning($"The scroll-snap control on '{Object.Path}' needs a scroll view with a content on the same object.");
            return;
        }

        view.Horizontal = true;
        view.Vertical = false;
        view.PlacedByController = true;
        view.DragStarted += OnDragStarted;
        view.DragEnded += OnDragEnded;
        currentPage = StartingPage;
        MeasurePages();
    }

    protected internal override void LateUpdate()
    {
        if (!sliding || view?.Content is not { } content)
        {
            return;
        }

        slideTime += Clock.DeltaTime;
        float t = Math.Clamp(slideTime / TransitionDuration, 0f, 1f);
        Place(content, slideFrom + ((slideTo - slideFrom) * Easing.Evaluate(Ease.EaseOut, t)));
        if (t >= 1)
        {
            sliding = false;
        }
    }

    protected internal override void OnRectSizeChanged()
    {
        if (view != null && (view.Viewport ?? view.Object) == Object)
        {
            MeasurePages();
        }
    }

    protected internal override void OnDestroy()
    {
        if (view != null)
        {
            view.DragStarted -= OnDragStarted;
            view.DragEnded -= OnDragEnded;
            view.PlacedByController = false;
        }
    }

    private void OnDragStarted()
    {
        sliding = false;
        dragStartPage = currentPage;
    }

    private void OnDragEnded()
    {
        if (view?.Content is not { } content)
        {
            return;
        }

        float speed = view.Velocity.X;
        int target = PageAt(content.Rect.AnchoredPosition.X);

        // A swipe goes at least one page on from where the drag began, in its direction;
        // content moving left (negative speed) brings the next page in.
        if (Math.Abs(speed) >= SwipeVelocityThreshold)
        {
            target = speed < 0 ? Math.Max(target, dragStartPage + 1) : Math.Min(target, dragStartPage - 1);
        }

        view.StopMovement();
        GoToPage(target);
    }

    private bool Ready(out SceneObject content)
    {
        content = view?.Content!;
        return content != null && HasStarted;
    }

    private int Clamp(int page) => PageCount == 0 ? 0 : Math.Clamp(page, 0, PageCount - 1);

    private void SetCurrent(int page)
    {
        if (page != currentPage)
        {
            currentPage = page;
            PageChanged?.Invoke(page);
        }
    }

    private static void Place(SceneObject content, float x) =>
        content.Rect.AnchoredPosition = new Vector2(x, content.Rect.AnchoredPosition.Y);
}
