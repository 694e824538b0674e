using System.Numerics;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Input;

/// <summary>
/// Hit-tests the first finger against the scene tree and hands presses, releases, clicks,
/// drags and wheel movements to the nearest handlers at or above the element hit.
/// The element hit is the topmost one (last drawn) whose rectangle holds the point and that
/// receives touches, outside clipped areas and outside groups that let no touch through.
/// </summary>
public sealed class EventSystem
{
    private readonly Game game;
    private IPointerDownHandler? downHandler;
    private IPointerUpHandler? upHandler;
    private IPointerClickHandler? clickHandler;
    private IDragHandler? dragHandler;
    private bool pressActive;
    private bool dragging;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    internal EventSystem(Game game) => this.game = game;

    /// <summary>Travel in pixels after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True while a press has turned into a drag.</summary>
    public bool IsDragging => dragging;

    /// <summary>Game time at which the latest press began; negative infinity before the first.</summary>
    public double LastPressTime { get; private set; } = double.NegativeInfinity;

    /// <summary>Game time at which the press before the latest one began: with it, a double click can be told.</summary>
    public double PreviousPressTime { get; private set; } = double.NegativeInfinity;

    /// <summary>The topmost element that receives touches at a screen point, or none.</summary>
    public SceneObject? Raycast(Vector2 point)
    {
        var scenes = game.DrawOrder();
        for (int s = scenes.Count - 1; s >= 0; s--)
        {
            var roots = scenes[s].RootList;
            for (int r = roots.Count - 1; r >= 0; r--)
            {
                var hit = Hit(roots[r], point);
                if (hit != null)
                {
                    return hit;
                }
            }
        }

        return null;
    }

    /// <summary>The nearest live component of type T at or above <paramref name="start"/>.</summary>
    public static T? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsLive)
                {
                    return t;
                }
            }
        }

        return null;
    }

    internal void Process(InputState input)
    {
        if (input.PointerPosition is { } pointer && input.WheelDelta != 0)
        {
            FindHandler<IScrollHandler>(Raycast(pointer))?.OnScroll(new PointerEvent
            {
                Position = pointer,
                PressPosition = pointer,
                WheelDelta = input.WheelDelta,
            });
        }

        if (input.TouchCount == 0)
        {
            return;
        }

        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Begin(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(touch.Position);
                break;
            case TouchPhase.Ended:
                Move(touch.Position);
                End(touch.Position, cancelled: false);
                break;
            case TouchPhase.Cancelled:
                End(touch.Position, cancelled: true);
                break;
        }
    }

    private void Begin(Vector2 position)
    {
        var hit = Raycast(position);
        PreviousPressTime = LastPressTime;
        LastPressTime = game.Clock.Time;
        pressActive = true;
        dragging = false;
        pressPosition = lastPosition = position;
        downHandler = FindHandler<IPointerDownHandler>(hit);
        upHandler = FindHandler<IPointerUpHandler>(hit);
        clickHandler = FindHandler<IPointerClickHandler>(hit);
        dragHandler = FindHandler<IDragHandler>(hit);
        downHandler?.OnPointerDown(Event(position, Vector2.Zero));
    }

    private void Move(Vector2 position)
    {
        if (!pressActive)
        {
            return;
        }

        var delta = position - lastPosition;
        if (!dragging && dragHandler != null && Vector2.Distance(position, pressPosition) > DragThreshold)
        {
            dragging = true;
            clickHandler = null;
            dragHandler.OnBeginDrag(Event(position, position - pressPosition));
        }
        else if (dragging && delta != Vector2.Zero)
        {
            dragHandler?.OnDrag(Event(position, delta));
        }

        lastPosition = position;
    }

    private void End(Vector2 position, bool cancelled)
    {
        if (!pressActive)
        {
            return;
        }

        pressActive = false;
        var e = Event(position, Vector2.Zero);
        upHandler?.OnPointerUp(e);
        if (dragging)
        {
            dragHandler?.OnEndDrag(e);
        }
        else if (!cancelled && clickHandler != null && FindHandler<IPointerClickHandler>(Raycast(position)) == clickHandler)
        {
            clickHandler.OnPointerClick(e);
        }

        dragging = false;
        downHandler = null;
        upHandler = null;
        clickHandler = null;
        dragHandler = null;
    }

    private PointerEvent Event(Vector2 position, Vector2 delta) =>
        new() { Position = position, Delta = delta, PressPosition = pressPosition };

    private static SceneObject? Hit(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        bool clips = false;
        foreach (var c in obj.Components)
        {
            if (!c.IsLive)
            {
                continue;
            }

            if (c is ITouchFilter { AllowsTouches: false })
            {
                return null;
            }

            if (c is IClipper { Clips: true })
            {
                clips = true;
            }
        }

        bool inside = obj.Rect.ContainsScreenPoint(point);
        if (clips && !inside)
        {
            return null;
        }

        var children = obj.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Hit(children[i], point);
            if (hit != null)
            {
                return hit;
            }
        }

        if (inside)
        {
            foreach (var c in obj.Components)
            {
                if (c.IsLive && c is ITouchTarget { ReceivesTouches: true })
                {
                    return obj;
                }
            }
        }

        return null;
    }
}
