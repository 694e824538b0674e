using System.Numerics;
using App.Courses;
using Engine.Scenes;
using Engine.Ui;

namespace App.Screens;

/// <summary>The three elements the course sheets are made of, as the pools build them.</summary>
public static class CoursTemplates
{
    /// <summary>The object that holds the pools: its own root, so that it can outlive the scene.</summary>
    public static SceneObject Pooler(Scene scene) => new UiNode("CoursPoolerGenerator")
    {
        With = o => o.AddComponent(new CoursPoolerGenerator { PanelTemplate = Panel, TextTemplate = Text, ImageTemplate = Picture }),
    }.Create(scene);

    /// <summary>A line panel: a rectangle and its background image.</summary>
    public static SceneObject Panel(SceneObject parent) => new UiNode("Panel", Vector2.Zero, Vector2.Zero)
    {
        Fill = Color.Black,
    }.Create(parent);

    /// <summary>A text: rich label that takes the touch, its button, the fill-in behaviour and the height fitter.</summary>
    public static SceneObject Text(SceneObject parent) => new UiNode("Text", Vector2.Zero, Vector2.Zero)
    {
        With = o =>
        {
            var label = o.AddComponent<TextLabel>();
            label.ReceivesTouches = true;
            label.WordWrap = true;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = label;
            // A pressed text keeps its colours: the reveal itself is the feedback.
            button.PressedColor = Color.White;
            button.DisabledColor = Color.White;
            o.AddComponent<ReverseText>();
            o.AddComponent<PreferredHeightFitter>();
        },
    }.Create(parent);

    /// <summary>A picture: image that takes the touch, its button and the toggle behaviour.</summary>
    public static SceneObject Picture(SceneObject parent) => new UiNode("Image", Vector2.Zero, Vector2.Zero)
    {
        With = o =>
        {
            var image = o.AddComponent<Image>();
            var button = o.AddComponent<Button>();
            button.TargetGraphic = image;
            button.PressedColor = Color.White;
            button.DisabledColor = Color.White;
            o.AddComponent<ReverseImages>();
        },
    }.Create(parent);
}
