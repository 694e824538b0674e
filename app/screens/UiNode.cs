using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// One element of a screen written in the shape of its tree: its name, anchors and look on the
/// line that creates it, its children nested below. <see cref="Create"/> builds it under a
/// parent: the rectangle, then a filled image or an icon, a text, a click action, the extra
/// setup of <see cref="With"/>, the children in order, and finally the active flag.
/// </summary>
public sealed class UiNode
{
    public UiNode(string name, Vector2? min = null, Vector2? max = null)
    {
        Name = name;
        Min = min ?? Vector2.Zero;
        Max = max ?? Vector2.One;
    }

    public string Name { get; }

    /// <summary>Lower-left anchor (fractions of the parent).</summary>
    public Vector2 Min { get; init; }

    /// <summary>Upper-right anchor (fractions of the parent).</summary>
    public Vector2 Max { get; init; }

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors, in pixels.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Size minus the span of the anchors, in pixels.</summary>
    public Vector2 Size { get; init; }

    /// <summary>A plain image of this colour fills the element.</summary>
    public Color? Fill { get; init; }

    /// <summary>A shipped picture (path without extension) fills the element, its aspect kept.</summary>
    public string? Icon { get; init; }

    /// <summary>A text: on the element itself, or in a child "Text" inset in the fill or icon when there is one.</summary>
    public string? Text { get; init; }

    public float TextSize { get; init; } = 24;

    public bool Bold { get; init; }

    public HorizontalAlignment Align { get; init; } = HorizontalAlignment.Center;

    public Color TextColor { get; init; } = ScreenKit.Text;

    /// <summary>The element is a button running this on a click (its fill, icon or text takes the touch).</summary>
    public Action? OnClick { get; init; }

    /// <summary>Whether the fill takes touches even without a click action (a backdrop that stops them).</summary>
    public bool Touchable { get; init; }

    public bool Active { get; init; } = true;

    /// <summary>Further setup once the element and its look exist, before its children (components, references).</summary>
    public Action<SceneObject>? With { get; init; }

    public List<UiNode> Children { get; } = [];

    /// <summary>Builds the element and its subtree under <paramref name="parent"/>.</summary>
    public SceneObject Create(SceneObject parent) => Build(parent.CreateChild(Name));

    /// <summary>Builds the element as a root object of <paramref name="scene"/>.</summary>
    public SceneObject Create(Scene scene) => Build(scene.CreateObject(Name));

    private SceneObject Build(SceneObject obj)
    {
        var rect = obj.Rect;
        rect.AnchorMin = Min;
        rect.AnchorMax = Max;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;

        Graphic? target = null;
        if (Fill is { } color)
        {
            var image = obj.AddComponent<Image>();
            image.Color = color;
            image.ReceivesTouches = Touchable || OnClick != null;
            target = image;
        }
        else if (Icon != null)
        {
            var image = obj.AddComponent<Image>();
            image.Sprite = Resources.LoadSprite(Icon);
            image.PreserveAspect = true;
            // A picture not shipped yet leaves an empty place rather than a white block.
            image.Color = image.Sprite == null ? Color.Clear : Color.White;
            image.ReceivesTouches = Touchable || OnClick != null;
            target = image;
        }

        if (Text != null)
        {
            var holder = target == null ? obj : ScreenKit.Place(obj.CreateChild("Text"), new Vector2(0.04f, 0.05f), new Vector2(0.96f, 0.95f));
            var label = ScreenKit.AddLabel(holder, Text, TextSize, Align);
            label.Bold = Bold;
            label.Color = TextColor;
            if (target == null && OnClick != null)
            {
                label.ReceivesTouches = true;
                target = label;
            }
        }

        if (OnClick != null)
        {
            var button = obj.AddComponent<Button>();
            button.TargetGraphic = target;
            button.OnClick.Add(OnClick);
        }

        With?.Invoke(obj);
        foreach (var child in Children)
        {
            child.Create(obj);
        }

        if (!Active)
        {
            obj.SetActive(false);
        }

        return obj;
    }
}
