using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>
/// Moves its <see cref="Content"/> inside its <see cref="Viewport"/> by drags and the wheel,
/// vertically and/or horizontally, elastic or clamped at the ends, with inertia after a drag,
/// and clips the content to the viewport. The content must be a child of the viewport; its
/// anchored position is what moves. The normalised position runs from 0 (left, bottom) to 1
/// (right, top). Movement is applied in the late tick.
/// </summary>
public sealed class ScrollView : SceneComponent, IDragHandler, IScrollHandler, IPointerDownHandler, ITouchTarget, IClipper
{
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private Vector2 velocity;

    /// <summary>The moving element (a child of the viewport).</summary>
    public SceneObject? Content { get; set; }

    /// <summary>The visible window; the scroll view's own object when none is set.</summary>
    public SceneObject? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes, roughly, to spring back after being pulled past an end.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content goes on moving after a drag, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of its speed the content keeps after one second of inertia.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>False: drags and the wheel do nothing; the content moves only when told to.</summary>
    public bool DragEnabled { get; set; } = true;

    public bool ReceivesTouches { get; set; } = true;

    /// <summary>Pixels per second, measured while dragging and decaying afterwards.</summary>
    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    bool IClipper.Clips => Viewport == null || Viewport == Object;

    /// <summary>Set by a control that places the content itself when no drag is going on (a scroll-snap control): no spring, no inertia.</summary>
    internal bool PlacedByController { get; set; }

    /// <summary>Raised when a drag of the content begins and when it ends (scroll-snap controls listen).</summary>
    public event Action? DragStarted;

    public event Action? DragEnded;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Moves the content the least that shows all of <paramref name="target"/> (an element inside
    /// it) in the viewport, along the axes that move, without passing the content's ends.
    /// </summary>
    public void ScrollIntoView(SceneObject target)
    {
        if (Content == null || !Matrix3x2.Invert((Viewport ?? Object).Rect.WorldMatrix, out var inverse))
        {
            return;
        }

        var viewport = (Viewport ?? Object).Rect;
        var toView = target.Rect.WorldMatrix * inverse;
        var a = Vector2.Transform(target.Rect.LocalMin, toView);
        var b = Vector2.Transform(target.Rect.LocalMax, toView);
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        var shift = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis))
            {
                continue;
            }

            float below = Get(viewport.LocalMin, axis) - Get(min, axis);
            float above = Get(max, axis) - Get(viewport.LocalMax, axis);
            float move = below > 0 && above <= 0 ? below : above > 0 && below <= 0 ? -above : 0;
            shift = Set(shift, axis, move);
        }

        if (shift == Vector2.Zero)
        {
            return;
        }

        var position = Content.Rect.AnchoredPosition + shift;
        if (Movement != ScrollMovement.Unrestricted)
        {
            position += Offset(shift);
        }

        velocity = Vector2.Zero;
        Content.Rect.AnchoredPosition = position;
        previousPosition = position;
    }

    /// <summary>
    /// Keyboard paging of a vertical view whose content hangs from the view's top: Page Down
    /// and Page Up move it by nine tenths of the view's height, End and Home to its ends, and
    /// the Down and Up arrows (when the keyboard focus left them) by one wheel step.
    /// </summary>
    /// <returns>True when one of these keys went down this frame and moved the content.</returns>
    public bool ScrollWithPageKeys(InputState input)
    {
        if (!Vertical || Content == null)
        {
            return false;
        }

        float view = (Viewport ?? Object).Rect.Height;
        float max = Math.Max(0, Content.Rect.Height - view);
        float y = Content.Rect.AnchoredPosition.Y;
        float target = input.GetKeyDown(Key.PageDown) ? y + (0.9f * view)
            : input.GetKeyDown(Key.PageUp) ? y - (0.9f * view)
            : input.GetKeyDown(Key.End) ? max
            : input.GetKeyDown(Key.Home) ? 0
            : input.GetKeyDown(Key.Down) ? y + ScrollSensitivity
            : input.GetKeyDown(Key.Up) ? y - ScrollSensitivity
            : y;
        target = Math.Clamp(target, 0, max);
        if (target == y)
        {
            return false;
        }

        StopMovement();
        Content.Rect.AnchoredPosition = new Vector2(Content.Rect.AnchoredPosition.X, target);
        return true;
    }

    /// <summary>Stops any inertia or spring movement where the content is.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnPointerDown(PointerEvent e)
    {
        if (DragEnabled)
        {
            StopMovement();
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!DragEnabled || Content == null)
        {
            return;
        }

        dragging = true;
        velocity = Vector2.Zero;
        pointerStart = ToViewport(e.PressPosition);
        contentStart = Content.Rect.AnchoredPosition;
        DragStarted?.Invoke();
        DragTo(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (dragging)
        {
            DragTo(e.Position);
        }
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!dragging)
        {
            return;
        }

        dragging = false;
        DragEnded?.Invoke();
    }

    public void OnScroll(PointerEvent e)
    {
        if (!DragEnabled || Content == null)
        {
            return;
        }

        float amount = e.WheelDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(Horizontal ? amount : 0, 0);
        var position = Content.Rect.AnchoredPosition + delta;
        if (Movement != ScrollMovement.Unrestricted)
        {
            position += Offset(delta);
        }

        velocity = Vector2.Zero;
        Content.Rect.AnchoredPosition = position;
    }

    protected internal override void Start()
    {
        if (Viewport != null && Viewport != Object && Viewport.GetComponent<IClipper>() == null)
        {
            Viewport.AddComponent<RectMask>();
        }

        if (Content != null)
        {
            previousPosition = Content.Rect.AnchoredPosition;
        }
    }

    protected internal override void LateUpdate()
    {
        var content = Content;
        float dt = Clock.DeltaTime;
        if (content == null || dt <= 0)
        {
            return;
        }

        var position = content.Rect.AnchoredPosition;
        if (!dragging && !PlacedByController)
        {
            var offset = Offset(Vector2.Zero);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                Step(ref position, offset, dt);
                content.Rect.AnchoredPosition = position;
            }
        }
        else if (dragging)
        {
            velocity = Vector2.Lerp(velocity, (position - previousPosition) / dt, Math.Min(1f, dt * 10));
        }

        previousPosition = content.Rect.AnchoredPosition;
    }

    protected internal override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    private void Step(ref Vector2 position, Vector2 offset, float dt)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            if (!Moves(axis))
            {
                velocity = Set(velocity, axis, 0);
                continue;
            }

            float p = Get(position, axis);
            float v = Get(velocity, axis);
            float o = Get(offset, axis);
            if (Movement == ScrollMovement.Elastic && o != 0)
            {
                float target = p + o;
                p = SmoothDamp(p, target, ref v, Math.Max(Elasticity, 1e-4f), dt);
                // The spring slows down near its end; half a pixel from it, it is there.
                if (Math.Abs(target - p) < 0.5f)
                {
                    p = target;
                    v = 0;
                }

                if (Math.Abs(v) < 1)
                {
                    v = 0;
                }
            }
            else if (Inertia)
            {
                v *= MathF.Pow(DecelerationRate, dt);
                if (Math.Abs(v) < 1)
                {
                    v = 0;
                }

                p += v * dt;
            }
            else
            {
                v = 0;
            }

            position = Set(position, axis, p);
            velocity = Set(velocity, axis, v);
        }

        if (Movement == ScrollMovement.Clamped && Content != null)
        {
            var clamp = Offset(position - Content.Rect.AnchoredPosition);
            position += clamp;
            velocity = new Vector2(clamp.X != 0 ? 0 : velocity.X, clamp.Y != 0 ? 0 : velocity.Y);
        }
    }

    private void DragTo(Vector2 screenPoint)
    {
        var content = Content!;
        var current = content.Rect.AnchoredPosition;
        var delta = ToViewport(screenPoint) - pointerStart;
        var position = contentStart + delta;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (Movement != ScrollMovement.Unrestricted && Bounds(out var viewMin, out var viewMax, out _, out _))
        {
            var offset = Offset(position - current);
            position += offset;
            if (Movement == ScrollMovement.Elastic)
            {
                var viewSize = viewMax - viewMin;
                if (offset.X != 0)
                {
                    position.X -= RubberDelta(offset.X, viewSize.X);
                }

                if (offset.Y != 0)
                {
                    position.Y -= RubberDelta(offset.Y, viewSize.Y);
                }
            }
        }

        content.Rect.AnchoredPosition = position;
    }

    private bool Moves(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to cover the viewport (per moving axis).</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || !Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax))
        {
            return Vector2.Zero;
        }

        contentMin += delta;
        contentMax += delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float minOffset = viewMin.X - contentMin.X;
            float maxOffset = viewMax.X - contentMax.X;
            offset.X = minOffset < -0.001f ? minOffset : maxOffset > 0.001f ? maxOffset : 0;
        }

        if (Vertical)
        {
            float minOffset = viewMin.Y - contentMin.Y;
            float maxOffset = viewMax.Y - contentMax.Y;
            offset.Y = maxOffset > 0.001f ? maxOffset : minOffset < -0.001f ? minOffset : 0;
        }

        return offset;
    }

    /// <summary>
    /// The viewport's rectangle and the content's, in the viewport's space. Content smaller than
    /// the viewport counts as viewport-sized, grown around its pivot, so that it rests where its
    /// pivot puts it.
    /// </summary>
    private bool Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var viewport = (Viewport ?? Object).Rect;
        viewMin = viewport.LocalMin;
        viewMax = viewport.LocalMax;
        contentMin = contentMax = Vector2.Zero;
        if (Content == null || !Matrix3x2.Invert(viewport.WorldMatrix, out var inverse))
        {
            return false;
        }

        var rect = Content.Rect;
        var toView = rect.WorldMatrix * inverse;
        var a = Vector2.Transform(rect.LocalMin, toView);
        var b = Vector2.Transform(rect.LocalMax, toView);
        contentMin = Vector2.Min(a, b);
        contentMax = Vector2.Max(a, b);
        var excess = (viewMax - viewMin) - (contentMax - contentMin);
        var pivot = rect.Pivot;
        if (excess.X > 0)
        {
            contentMin.X -= excess.X * pivot.X;
            contentMax.X += excess.X * (1 - pivot.X);
        }

        if (excess.Y > 0)
        {
            contentMin.Y -= excess.Y * pivot.Y;
            contentMax.Y += excess.Y * (1 - pivot.Y);
        }

        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax))
        {
            return 0;
        }

        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        if (hidden <= 0.001f)
        {
            return Get(viewMin, axis) > Get(contentMin, axis) + 0.001f ? 1 : 0;
        }

        return (Get(viewMin, axis) - Get(contentMin, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax))
        {
            return;
        }

        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        float newMin = Get(viewMin, axis) - (value * hidden);
        var position = Content.Rect.AnchoredPosition;
        position = Set(position, axis, Get(position, axis) + newMin - Get(contentMin, axis));
        velocity = Set(velocity, axis, 0);
        Content.Rect.AnchoredPosition = position;
        previousPosition = position;
    }

    private Vector2 ToViewport(Vector2 screenPoint)
    {
        var viewport = (Viewport ?? Object).Rect;
        return Matrix3x2.Invert(viewport.WorldMatrix, out var inverse) ? Vector2.Transform(screenPoint, inverse) : screenPoint;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - (1 / ((Math.Abs(overStretching) * 0.55f / viewSize) + 1))) * viewSize * Math.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>, taking about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * decay;
        float output = target + ((change + temp) * decay);
        if ((target - current > 0) == (output > target))
        {
            output = target;
            speed = (output - target) / dt;
        }

        return output;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
