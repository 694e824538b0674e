/*
 * Builds the certificate choice from a fixed table, with one touchable row for each family. Build
 * works down the canvas with a running height, adds a heading where the kind of family changes,
 * and gets each row from FamilyToggle. The ToggleIds that come back are gathered in table order
 * and handed to the ChoixPermis component, which also supplies the back and validate actions. That
 * component has to exist before the validate button is made, since the button is bound to one of
 * its methods.
 */
using System.Numerics;
using App.Data;
using App.Navigation;
using Engine.Platform;
using Engine.Scenes;
using Engine.Text;
using Engine.Ui;

namespace App.Screens;

/// <summary>
/// The certificate choice ("ChoixDorareDIVAD"): one toggle per family, CACES then AIPR, and a
/// validate button. The CACES families can be prepared together (one group); the three AIPR
/// profiles exclude each other (one group each), and an AIPR profile goes with any CACES.
/// </summary>
public static class ChoixPermisScreen
{
    public const string Name = "ChoixDorareDIVAD";

    /// <summary>The families as shown: id, group, display name, description, and the name the confirmation gives it (kept on one line).</summary>
    public static readonly (string Id, string Group, string Nom, string Description, string NomJoli)[] Families =
    [
        ("r489", "caces", "R489 – chariots de manutention", "Chariots automoteurs à conducteur porté", "CACES\u00A0R489 (chariots de manutention)"),
        ("r486", "caces", "R486 – PEMP", "Plates-formes élévatrices mobiles de personnes", "CACES\u00A0R486 (PEMP)"),
        ("r485", "caces", "R485 – chariots gerbeurs", "Gerbeurs à conducteur accompagnant", "CACES\u00A0R485 (chariots gerbeurs)"),
        ("r482", "caces", "R482 – engins de chantier", "Pelles, chargeuses, compacteurs, tombereaux…", "CACES\u00A0R482 (engins de chantier)"),
        ("aipro", "operateur", "AIPR opérateur", "Conduite d’engins près des réseaux", "AIPR\u00A0opérateur"),
        ("aipre", "encadrant", "AIPR encadrant", "Chef de chantier, conducteur de travaux", "AIPR\u00A0encadrant"),
        ("aiprc", "concepteur", "AIPR concepteur", "Responsable de projet, bureau d’études", "AIPR\u00A0concepteur"),
    ];

    public static void Build(Scene scene)
    {
        // FormScreen wants the back action before the component can be added to the canvas it
        // returns, so the lambda captures this variable and reads it only when the button is
        // pressed.
        ChoixPermis? screen = null;
        var (canvas, back) = ScreenKit.FormScreen(scene, Localisation.Get("choix_permis_titre"), () => screen!.Retour());
        screen = canvas.AddComponent<ChoixPermis>();
        screen.couleurBouton = ScreenKit.Soft;
        // The back button starts hidden; the component gets its object and can show it from there.
        back.Object.SetActive(false);
        screen.refButtonRetour = back.Object;

        ScreenKit.Label(canvas, "Intro", "Choisissez les certificats que vous préparez. Vous pourrez changer ce choix plus tard dans les paramètres.", 20, new Vector2(0.05f, 0.83f), new Vector2(0.95f, 0.895f)).Color = ScreenKit.SoftText;

        var toggles = new List<ToggleIds>();
        // Upper edge of the next element, as a share of the canvas height. Two headings and seven
        // rows bring the last row's bottom to 0.123, just above the validate button's top at 0.1;
        // an eighth row would end at 0.036, over the button.
        float top = 0.82f;
        const float rowHeight = 0.075f, gap = 0.012f;
        string? kind = null;
        foreach (var family in Families)
        {
            // The id decides the heading, not the group, because the AIPR profiles have three
            // different groups: "aipro" contains "aipr", "r489" does not.
            string thisKind = family.Id.Contains("aipr", StringComparison.Ordinal) ? "AIPR — un seul profil" : "CACES — un ou plusieurs";
            // Compares with the previous row's kind, null before the first row. Families of one
            // kind must stay next to each other in the table, or their heading would be repeated.
            if (thisKind != kind)
            {
                kind = thisKind;
                var section = ScreenKit.Label(canvas, "Section " + thisKind, thisKind, 22, new Vector2(0.05f, top - 0.045f), new Vector2(0.95f, top), HorizontalAlignment.Left);
                section.Color = ScreenKit.SoftText;
                section.Bold = true;
                // The heading is 0.045 high, so this leaves 0.005 under it: the first row starts
                // at 0.77.
                top -= 0.05f;
            }

            toggles.Add(FamilyToggle(canvas, family, new Vector2(0.05f, top - rowHeight), new Vector2(0.95f, top)));
            top -= rowHeight + gap;
        }

        screen.toggles = [.. toggles];
        ScreenKit.Button(canvas, "ButtonValider", Localisation.Get("choix_permis_valider"), new Vector2(0.2f, 0.03f), new Vector2(0.8f, 0.1f), ScreenKit.Action, screen.ClicAlert, 28);
    }

    /// <summary>
    /// The Toggle and the ToggleIds sit on the same row object, so the returned ids also lead to
    /// the toggle.
    /// </summary>
    private static ToggleIds FamilyToggle(SceneObject canvas, (string Id, string Group, string Nom, string Description, string NomJoli) family, Vector2 min, Vector2 max)
    {
        var row = ScreenKit.Panel(canvas, "Toggle " + family.Id, min, max, ScreenKit.Soft, receivesTouches: true);
        var toggle = row.Object.AddComponent<Toggle>();
        toggle.TargetGraphic = row;
        var name = ScreenKit.Label(row.Object, "Nom", family.Nom, 24, new Vector2(0.04f, 0.5f), new Vector2(0.84f, 0.95f), HorizontalAlignment.Left);
        name.Bold = true;
        var description = ScreenKit.Label(row.Object, "Description", family.Description, 18, new Vector2(0.04f, 0.05f), new Vector2(0.84f, 0.5f), HorizontalAlignment.Left);
        description.Color = ScreenKit.SoftText;

        // One line each, shrunk to fit: in a small window a wrapped line would run over the other.
        name.WordWrap = false;
        description.WordWrap = false;
        var check = ScreenKit.Place(row.Object.CreateChild("Check"), new Vector2(0.86f, 0.15f), new Vector2(0.97f, 0.85f));
        var checkImage = check.AddComponent<Image>();
        checkImage.Sprite = Resources.LoadSprite("images/check");
        checkImage.PreserveAspect = true;
        // A press on the mark goes through to the row beneath, which is the toggle's touch
        // surface.
        checkImage.ReceivesTouches = false;
        toggle.Checkmark = checkImage;
        var ids = row.Object.AddComponent<ToggleIds>();
        ids.ID = family.Id;
        ids.group = family.Group;
        ids.nomJoli = family.NomJoli;
        return ids;
    }
}
