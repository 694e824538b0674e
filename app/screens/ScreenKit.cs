using System.Numerics;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>Small builders shared by the screen definitions: placed panels, labels and buttons.</summary>
public static class ScreenKit
{
    /// <summary>Text colour on the app's dark backgrounds.</summary>
    public static readonly Color Text = new(1f, 1f, 1f, 1f);

    /// <summary>Secondary text colour.</summary>
    public static readonly Color SoftText = new(1f, 0.9f, 0.75f, 1f);

    /// <summary>Background of the form screens (certificate choice, settings).</summary>
    public static readonly Color Background = new(0x3A / 255f, 0x28 / 255f, 0x0C / 255f, 1f);

    /// <summary>The app's home colour, behind the titles of the screens.</summary>
    public static readonly Color Header = new(0x67 / 255f, 0x47 / 255f, 0x16 / 255f, 1f);

    /// <summary>Rows and secondary buttons on <see cref="Background"/>.</summary>
    public static readonly Color Soft = new(0x55 / 255f, 0x40 / 255f, 0x20 / 255f, 1f);

    /// <summary>Colour of the main action buttons.</summary>
    public static readonly Color Action = new(0xDB / 255f, 0x65 / 255f, 0x18 / 255f, 1f);

    /// <summary>Places <paramref name="obj"/> over the fraction [min, max] of its parent.</summary>
    public static SceneObject Place(SceneObject obj, Vector2 min, Vector2 max)
    {
        obj.Rect.AnchorMin = min;
        obj.Rect.AnchorMax = max;
        obj.Rect.Pivot = new Vector2(0.5f, 0.5f);
        obj.Rect.AnchoredPosition = Vector2.Zero;
        obj.Rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    /// <summary>A coloured panel over the fraction [min, max] of the parent.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 min, Vector2 max, Color color, bool receivesTouches = false)
    {
        var obj = Place(parent.CreateChild(name), min, max);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.ReceivesTouches = receivesTouches;
        return image;
    }

    /// <summary>A text over the fraction [min, max] of the parent, shrunk to fit when it is too long.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, float size, Vector2 min, Vector2 max, HorizontalAlignment alignment = HorizontalAlignment.Center) =>
        AddLabel(Place(parent.CreateChild(name), min, max), text, size, alignment);

    /// <summary>A text on <paramref name="obj"/> itself, in the screens' text colour, shrunk to fit when it is too long.</summary>
    public static TextLabel AddLabel(SceneObject obj, string text, float size, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.FontSizeMax = size;
        label.FontSizeMin = Math.Min(12, size);
        label.AutoSize = true;
        label.Color = Text;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// A full-screen form screen: the background, a header band with the title and a back
    /// button at its left (named "ButtonRetour"). Returns the canvas and the back button.
    /// </summary>
    public static (SceneObject Canvas, Button Back) FormScreen(Scene scene, string title, Action onBack)
    {
        var canvas = Place(scene.CreateObject("Canvas"), Vector2.Zero, Vector2.One);
        canvas.AddComponent<Image>().Color = Background;
        Panel(canvas, "Header", new Vector2(0, 0.9f), Vector2.One, Header);
        Label(canvas, "Title", title, 34, new Vector2(0.15f, 0.9f), new Vector2(0.85f, 1f)).Bold = true;
        var back = IconButton(canvas, "ButtonRetour", "images/back", new Vector2(0.02f, 0.915f), new Vector2(0.13f, 0.985f), onBack);
        return (canvas, back);
    }

    /// <summary>A button showing a shipped icon (path without extension) over the fraction [min, max] of the parent.</summary>
    public static Button IconButton(SceneObject parent, string name, string icon, Vector2 min, Vector2 max, Action onClick)
    {
        var image = Place(parent.CreateChild(name), min, max).AddComponent<Image>();
        image.Sprite = Engine.Platform.Resources.LoadSprite(icon);
        image.PreserveAspect = true;
        var button = image.Object.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>A button with a centred label over the fraction [min, max] of the parent.</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 min, Vector2 max, Color color, Action onClick, float textSize = 26)
    {
        var background = Panel(parent, name, min, max, color, receivesTouches: true);
        var button = background.Object.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.Add(onClick);
        var label = Label(background.Object, "Text", text, textSize, new Vector2(0.04f, 0.05f), new Vector2(0.96f, 0.95f));
        label.Bold = true;
        return button;
    }
}
