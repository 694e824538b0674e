/*
 * Builds the settings and help screen under the common form header and hands its controls to the
 * Instructions component, which does the work behind them. The component is added first, because
 * the button actions are bound to its methods as the buttons are made. Controls are placed by
 * shares of the canvas height, from the two switches down to the scrolling text. Parts that depend
 * on the state of the application start hidden or empty, and the component holds the references
 * needed to fill or show them.
 */
using System.Numerics;
using App.Navigation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The settings and help screen ("Instructions"): a header with the back button, the
/// colour-blind and answer-shuffle switches, the contact and certificate-choice buttons, and the instructions
/// text in a vertical scroll view.
/// </summary>
public static class InstructionsScreen
{
    public const string Name = "Instructions";

    public static void Build(Scene scene)
    {
        // The back button returns straight to the menu scene without going through the component,
        // so nothing here runs on the way out.
        var (canvas, _) = ScreenKit.FormScreen(scene, Localisation.Get("instructions_titre"), () => CustomSceneManager.FnLoadScene("Menu", 0, LoadSceneMode.Single));
        var screen = canvas.AddComponent<Instructions>();

        // The colour-blind switch: a row that is a toggle, its label showing the state.
        var row = ScreenKit.Panel(canvas, "ToggleColorBlind", new Vector2(0.05f, 0.81f), new Vector2(0.95f, 0.88f), ScreenKit.Soft, receivesTouches: true);
        var toggle = row.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        // The new value is dropped: FnDaltonien receives no argument and has to work from the
        // component's own references or state.
        toggle.OnValueChanged.Add(_ => screen.FnDaltonien());
        // The label starts with the "off" wording; the reference given below lets the component
        // change it with the state.
        var label = ScreenKit.Label(row.Object, "Text", Instructions.LabelOff, 24, new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.9f), HorizontalAlignment.Left);
        screen.refToggleColorBlind = toggle;
        screen.refTextColorBlind = label;

        var shuffleRow = ScreenKit.Panel(canvas, "ToggleShuffle", new Vector2(0.05f, 0.73f), new Vector2(0.95f, 0.8f), ScreenKit.Soft, receivesTouches: true);
        var shuffle = shuffleRow.Object.AddComponent<Toggle>();
        shuffle.TargetGraphic = shuffleRow;
        // Wired like the switch above: the value is dropped and the component does the rest.
        shuffle.OnValueChanged.Add(_ => screen.FnMelangerReponses());
        screen.refTextShuffle = ScreenKit.Label(shuffleRow.Object, "Text", Instructions.ShuffleLabelOff, 24, new Vector2(0.04f, 0.1f), new Vector2(0.96f, 0.9f), HorizontalAlignment.Left);
        screen.refToggleShuffle = shuffle;

        screen.refButtonContact = ScreenKit.Button(canvas, "ButtonContact", Localisation.Get("instructions_contact"), new Vector2(0.05f, 0.65f), new Vector2(0.48f, 0.72f), ScreenKit.Soft, screen.SendEmail, 22).Object;
        var permis = ScreenKit.Button(canvas, "ButtonParamPermis", Localisation.Get("instructions_choix_permis"), new Vector2(0.52f, 0.65f), new Vector2(0.95f, 0.72f), ScreenKit.Action, screen.GoToChoixPermis, 22).Object;
        // Hidden until the component shows it through the reference set on the next line.
        permis.SetActive(false);
        screen.refButtonParamPermis = permis;

        var telecommande = ScreenKit.Panel(canvas, "PanelTelecommande", new Vector2(0.05f, 0.56f), new Vector2(0.95f, 0.63f), ScreenKit.Soft).Object;
        // Also hidden at first; it keeps its band of the layout while inactive, as the controls
        // are placed by fixed anchors and do not close up.
        telecommande.SetActive(false);
        screen.refPanelTelecommande = telecommande;

        var backups = ScreenKit.Label(canvas, "Sauvegardes", "", 15, new Vector2(0.05f, 0.575f), new Vector2(0.95f, 0.64f), HorizontalAlignment.Left);
        backups.Color = ScreenKit.SoftText;
        screen.refBackups = backups;

        // The text scrolls inside the lower part; the screen stretches it to the bottom edge.
        var scroll = ScreenKit.Place(canvas.CreateChild("ScrollView"), new Vector2(0, 0.05f), new Vector2(1, 0.57f));
        var view = scroll.AddComponent<ScrollView>();
        var content = scroll.CreateChild("Content");
        // Both anchors lie on the top edge and the pivot is at the top, so the text hangs from
        // there and grows downwards as it gets longer.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        // The width is the scroll view's less 48, which the centred pivot splits into 24 on each
        // side: a 540 wide view gives 492 for the text. The zero height is only a start, since the
        // fitter added below sets it from the text.
        content.Rect.SizeDelta = new Vector2(-48, 0);
        var text = content.AddComponent<TextLabel>();
        text.FontSize = 21;
        text.Alignment = HorizontalAlignment.Left;
        text.VerticalAlignment = VerticalAlignment.Top;
        text.Color = ScreenKit.Text;
        content.AddComponent<PreferredHeightFitter>();
        view.Content = content;
        view.Horizontal = false;
        // The component gets the label to fill and, apart from it, the scroll view's object to
        // resize.
        screen.refInstructions = text;
        screen.refScrollView = scroll;
    }
}
