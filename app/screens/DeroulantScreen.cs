/*
 * Builds the oral drill as one tree of nodes and wires each part to the Deroulant component as the
 * tree is created. The component is added by the outer node, and the nodes inside it then fill its
 * references, so a parent's With has to run before those of its children. Siblings are listed from
 * back to front: the answer's scroll view, the question panel over it, then the action button. The
 * pools of sheet elements are created last, outside the canvas.
 */
using System.Numerics;
using App.Courses;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The oral drill ("Deroulant"): under the header with its exit control, the answer view (a
/// scroll view whose viewport moves down to centre a short answer, its content invisible until
/// the first fade-in), the question panel with the big and the small heading over it, and the
/// single action button at the bottom, over the answer's bottom margin.
/// </summary>
public static class DeroulantScreen
{
    /// <summary>
    /// Takes the scene name from the drill itself, so that the two cannot drift apart.
    /// </summary>
    public const string Name = Deroulant.SceneName;

    public static void Build(Scene scene)
    {
        // Both variables are assigned while the tree is being created and are captured by the
        // lambdas below. The null! only quiets the compiler: reading either one before its node's
        // With has run would fail.
        Deroulant drill = null!;
        ScrollView scroll = null!;
        var (canvas, _) = ScreenKit.FormScreen(scene, Localisation.Get("deroulant_titre"), () => drill.LeaveDeroulant());
        new UiNode("Deroulant")
        {
            With = o =>
            {
                drill = o.AddComponent<Deroulant>();
                // The background is the Image carried by the form's canvas, not a node of this
                // tree.
                drill.refBackgroundImage = canvas.GetComponent<Image>();
            },
            Children =
            {
                new UiNode("ScrollView", Vector2.Zero, new Vector2(1, 0.9f))
                {
                    With = o =>
                    {
                        scroll = o.AddComponent<ScrollView>();
                        scroll.Horizontal = false;
                    },
                    Children =
                    {
                        new UiNode("Viewport")
                        {
                            // Sets the same object on the scroll view and on the drill, so the
                            // drill can move the very viewport that clips the answer.
                            With = o => drill.refViewport = scroll.Viewport = o,
                            Children =
                            {
                                new UiNode("Content", new Vector2(0.05f, 1), new Vector2(0.95f, 1))
                                {
                                    // Anchors and pivot on the top edge make the answer grow
                                    // downwards from the top of the viewport; the 0.05 and 0.95
                                    // anchors leave a margin on each side.
                                    Pivot = new Vector2(0.5f, 1),
                                    With = o =>
                                    {
                                        o.AddComponent<TransparencyGroup>().Alpha = 0;
                                        drill.refScrollContent = scroll.Content = o;
                                    },
                                },
                            },
                        },
                    },
                },
                new UiNode("PanelEcran1", new Vector2(0, 0.1f), new Vector2(1, 0.9f))
                {
                    With = o =>
                    {
                        // The panel covers the answer from 0.1 to 0.9 of the height. Without this
                        // it could take the touches meant for scrolling the answer under it.
                        o.AddComponent<TransparencyGroup>().ReceivesTouches = false;
                        drill.refPanelEcran1 = o;
                    },
                    Children =
                    {
                        new UiNode("TextBigTitle", new Vector2(0.05f, 0.66f), new Vector2(0.95f, 0.97f))
                        {
                            // The label is looked up in With, so the node must have made it from
                            // Text by then; that is why Text is given even though it is empty.
                            Text = "", TextSize = 28, With = o => drill.refTextBigTitle = o.GetComponent<TextLabel>(),
                        },
                        new UiNode("TextSmallTitle", new Vector2(0.05f, 0.12f), new Vector2(0.95f, 0.64f))
                        {
                            Text = "", TextSize = 26, Bold = true, With = o => drill.refTextSmallTitle = o.GetComponent<TextLabel>(),
                        },
                    },
                },
                new UiNode("ButtonDeroulant", new Vector2(0.15f, 0.015f), new Vector2(0.85f, 0.085f))
                {
                    Fill = ScreenKit.Action, Text = "", TextSize = 26, Bold = true, OnClick = () => { },
                    With = o =>
                    {
                        // The drill gives the button its action at each step.
                        drill.Button = o.GetComponent<Button>();
                        // Drops the empty handler given above, so the list holds nothing until the
                        // drill adds a step's action.
                        drill.Button!.OnClick.RemoveAll();
                        drill.refTextButton = o.GetComponentInChildren<TextLabel>();
                    },
                },
            },
        }.Create(canvas);

        CoursTemplates.Pooler(scene);
    }
}
