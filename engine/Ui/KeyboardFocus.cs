using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Keyboard focus over the controls of every screen, with no code of their own: Tab and
/// Shift+Tab go through the controls in reading order (rows from the top, each from the left),
/// the arrow keys to the nearest control in their direction, Enter or Space press the focused
/// one. A control can take the focus when a click at its centre would reach it, so that what
/// covers it (a dialog, an input blocker, a page slid away) keeps the keys away as it keeps the
/// mouse; a control scrolled out of a scroll view can take it too, and is scrolled into view.
/// The focus is drawn as a ring once a key has moved it; a touch hides the ring, and Enter and
/// Space then go to the screen.
/// </summary>
public sealed class KeyboardFocus
{
    // White within a dark edge shows on light and dark screens alike.
    private static readonly Color RingColor = Color.White;
    private static readonly Color RingShadow = new(0.05f, 0.05f, 0.1f, 0.9f);
    private readonly Game game;

    internal KeyboardFocus(Game game) => this.game = game;

    /// <summary>The focused control, or none.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>Whether the ring shows (and Enter and Space press the focused control).</summary>
    public bool Visible { get; private set; }

    /// <summary>Focuses <paramref name="control"/> (none clears the focus), shown as a ring when <paramref name="visible"/>.</summary>
    public void Set(Selectable? control, bool visible = true)
    {
        Current = control;
        Visible = visible && control != null;
        if (control != null)
        {
            ScrollIntoView(control);
        }
    }

    /// <summary>
    /// The controls that can take the focus now, in reading order. The controls of a scroll view
    /// come together where its window stands, in the order of their places in the list.
    /// </summary>
    public List<Selectable> Candidates()
    {
        var alone = new List<(object Item, Vector2 Min, Vector2 Max)>();
        var lists = new Dictionary<ScrollView, List<(object Item, Vector2 Min, Vector2 Max)>>();
        foreach (var obj in game.AllObjects())
        {
            foreach (var c in obj.Components)
            {
                if (c is Selectable s && c is IPointerClickHandler && CanTakeFocus(s))
                {
                    var (min, max) = obj.Rect.WorldBounds();
                    if (ScrollViewOf(s) is { } view)
                    {
                        if (!lists.TryGetValue(view, out var members))
                        {
                            lists[view] = members = [];
                            var (viewMin, viewMax) = (view.Viewport ?? view.Object).Rect.WorldBounds();
                            alone.Add((view, viewMin, viewMax));
                        }

                        members.Add((s, min, max));
                    }
                    else
                    {
                        alone.Add((s, min, max));
                    }
                }
            }
        }

        var ordered = new List<Selectable>();
        foreach (var item in ReadingOrder(alone))
        {
            if (item is ScrollView view)
            {
                ordered.AddRange(ReadingOrder(lists[view]).Cast<Selectable>());
            }
            else
            {
                ordered.Add((Selectable)item);
            }
        }

        return ordered;
    }

    /// <summary>Rows from the top, each from the left: an item joins the row of the first one whose height spans its centre.</summary>
    private static List<object> ReadingOrder(List<(object Item, Vector2 Min, Vector2 Max)> items)
    {
        items.Sort((a, b) => b.Max.Y.CompareTo(a.Max.Y));
        var ordered = new List<object>(items.Count);
        for (int i = 0; i < items.Count;)
        {
            int j = i + 1;
            while (j < items.Count && (items[j].Min.Y + items[j].Max.Y) / 2 is var centre && centre >= items[i].Min.Y && centre <= items[i].Max.Y)
            {
                j++;
            }

            ordered.AddRange(items.Skip(i).Take(j - i).OrderBy(r => r.Min.X).Select(r => r.Item));
            i = j;
        }

        return ordered;
    }

    /// <summary>Whether the control is live, interactable and reached by a click at its centre (or hidden only by its scroll view).</summary>
    public bool CanTakeFocus(Selectable control)
    {
        if (!control.IsLive || control.Object is not { ActiveInHierarchy: true } obj || !control.IsInteractable() || obj.Rect.Width <= 0 || obj.Rect.Height <= 0)
        {
            return false;
        }

        var centre = obj.Rect.WorldCenter;
        if (OnScreen(centre) && Reaches(centre, control))
        {
            return true;
        }

        // Out of its scroll view's window: it can come into view if the window itself is reachable.
        if (ScrollViewOf(control) is { } view)
        {
            var window = (view.Viewport ?? view.Object).Rect;
            var hit = game.Events.Raycast(window.WorldCenter);
            return OnScreen(window.WorldCenter) && hit != null && IsWithin(hit, view.Object);
        }

        return false;
    }

    internal void Process(InputState input)
    {
        if (Current != null && (Current.IsDestroyed || Current.Object is not { IsDestroyed: false }))
        {
            Current = null;
            Visible = false;
        }

        if (input.Touches.Any(t => t.Phase == TouchPhase.Began))
        {
            Visible = false;
        }

        if (input.KeysPressed.Count == 0)
        {
            return;
        }

        bool back = input.GetKey(Key.Shift);
        if (input.GetKeyDown(Key.Tab))
        {
            Step(back ? -1 : 1);
            input.Consume(Key.Tab);
        }

        foreach (var (key, direction) in new[] { (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX) })
        {
            if (input.GetKeyDown(key) && Toward(direction))
            {
                input.Consume(key);
            }
        }

        if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Visible && Current is IPointerClickHandler handler && CanTakeFocus(Current))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            Press(Current, handler);
        }
    }

    /// <summary>Apart from <see cref="Process"/>: the lambda's captures would otherwise be allocated on each of its calls.</summary>
    private void Press(Selectable control, IPointerClickHandler handler)
    {
        var centre = control.Object.Rect.WorldCenter;
        game.Call(control, "keyboard press", () => handler.OnPointerClick(new PointerEvent { Position = centre, PressPosition = centre }));
    }

    /// <summary>Draws the ring around the focused control, above everything.</summary>
    internal void Draw(IRenderer renderer)
    {
        if (!Visible || Current == null || !CanTakeFocus(Current) || !OnScreen(Current.Object.Rect.WorldCenter))
        {
            return;
        }

        var (min, max) = Current.Object.Rect.WorldBounds();
        float unit = Math.Clamp(Math.Min(game.ScreenSize.X, game.ScreenSize.Y) / 540f, 0.75f, 3f);
        Frame(renderer, min - new Vector2(5 * unit), max + new Vector2(5 * unit), 7 * unit, RingShadow);
        Frame(renderer, min - new Vector2(4 * unit), max + new Vector2(4 * unit), 3 * unit, RingColor);
    }

    private static void Frame(IRenderer renderer, Vector2 min, Vector2 max, float width, Color color)
    {
        var size = max - min;
        renderer.FillRect(new ScreenQuad(new Vector2((min.X + max.X) / 2, max.Y - (width / 2)), new Vector2(size.X, width), 0), color);
        renderer.FillRect(new ScreenQuad(new Vector2((min.X + max.X) / 2, min.Y + (width / 2)), new Vector2(size.X, width), 0), color);
        renderer.FillRect(new ScreenQuad(new Vector2(min.X + (width / 2), (min.Y + max.Y) / 2), new Vector2(width, size.Y - (2 * width)), 0), color);
        renderer.FillRect(new ScreenQuad(new Vector2(max.X - (width / 2), (min.Y + max.Y) / 2), new Vector2(width, size.Y - (2 * width)), 0), color);
    }

    private void Step(int by)
    {
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            return;
        }

        int at = Current == null ? -1 : candidates.IndexOf(Current);
        int next = at < 0 ? (by > 0 ? 0 : candidates.Count - 1) : (at + by + candidates.Count) % candidates.Count;
        Set(candidates[next]);
    }

    /// <summary>Moves to the nearest control in <paramref name="direction"/>; false when there is none that way and the arrow is left to the screen.</summary>
    private bool Toward(Vector2 direction)
    {
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            return false;
        }

        if (Current == null || !candidates.Contains(Current) || !Visible)
        {
            Set(Current != null && candidates.Contains(Current) ? Current : candidates[direction.Y < 0 || direction.X > 0 ? 0 : candidates.Count - 1]);
            return true;
        }

        var from = Current.Object.Rect.WorldCenter;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            var offset = c.Object.Rect.WorldCenter - from;
            float along = Vector2.Dot(offset, direction);
            if (c == Current || along < 1)
            {
                continue;
            }

            // Straight ahead wins over a shorter step aside.
            float across = Math.Abs(Vector2.Dot(offset, new Vector2(-direction.Y, direction.X)));
            float score = along + (2 * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best == null)
        {
            // Nothing that way: the screen may use the arrow (to scroll, for one).
            return false;
        }

        Set(best);
        return true;
    }

    private bool Reaches(Vector2 point, Selectable control) =>
        EventSystem.FindHandler<IPointerClickHandler>(game.Events.Raycast(point)) == control as IPointerClickHandler;

    private bool OnScreen(Vector2 point) => point.X >= 0 && point.Y >= 0 && point.X <= game.ScreenSize.X && point.Y <= game.ScreenSize.Y;

    private void ScrollIntoView(Selectable control)
    {
        if (ScrollViewOf(control) is { } view)
        {
            view.ScrollIntoView(control.Object);
        }
    }

    /// <summary>The scroll view (moved by the user, not paged) whose content holds the control.</summary>
    private static ScrollView? ScrollViewOf(Selectable control)
    {
        for (var o = control.Object.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { IsLive: true, DragEnabled: true, Content: { } content } view && o.GetComponent<ScrollSnap>() == null && IsWithin(control.Object, content))
            {
                return view;
            }
        }

        return null;
    }

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
