/*
 * Draws the machine-safety diagrams with Canvas shapes at fixed pixel positions and saves them as
 * image files, some for the questions and some for the course. Write is the entry point: it passes
 * one destination path to each drawing method, which opens a titled board, paints it, saves it and
 * disposes of it. The drawing methods share no changing state, only colours and the load table, so
 * their order in Write does not matter. Inside a method the order does matter, because each shape
 * covers what was painted before it. Most methods take a flag that chooses between a neutral
 * question picture and one that shows the answer.
 */
using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>Diagrams of the machine questions: load plate, slope, stability, platforms, lines, belt.</summary>
internal static class CacesDiagrams
{
    /// <summary>
    /// Shared by the captions and leader lines. It differs from Sketch.Ink, which the methods use
    /// for wheels, rails and cables.
    /// </summary>
    private static readonly Color Ink = Board.Text;
    private static readonly Color Ground = Canvas.Hex("B9AE9A");

    /// <summary>
    /// Each relative name goes through output, which returns the path to write to. Canvas.Save
    /// creates the folder if needed and throws IOException when the export fails; nothing here
    /// catches it, so one failure leaves the remaining pictures unwritten.
    /// </summary>
    public static void Write(Func<string, string> output)
    {
        LoadPlate(output("caces/images/quest/r489_abaque.png"));
        Slope(output("caces/images/quest/r489_pente.png"));
        StabilityTriangle(output("caces/images/quest/r489_triangle_stabilite.png"));
        Carrying(output("caces/images/quest/r489_circulation.png"));
        Charging(output("caces/images/quest/r489_charge_batterie.png"));
        PlatformGroups(output("caces/images/quest/r486_groupes.png"));
        Harness(output("caces/images/quest/r486_harnais.png"));
        // The flag runs the other way round here: PowerLines draws the course version by default,
        // while the other flagged methods draw the question version by default. Dropping the
        // argument would print the distance rules, and so the answer, on the question picture.
        PowerLines(output("caces/images/quest/engins_lignes_electriques.png"), question: true);
        Overturn(output("caces/images/quest/r482_renversement.png"));

        // Course versions: the same drawings, with the right way marked instead of the question.
        LoadPlate(output("caces/images/cours/cours_plaque_charge.png"));
        Slope(output("caces/images/cours/cours_pente.png"), course: true);
        Carrying(output("caces/images/cours/cours_circulation_charge.png"), course: true);
        Charging(output("caces/images/cours/cours_charge_batterie.png"), course: true);
        PlatformGroups(output("caces/images/cours/cours_groupes_pemp.png"), course: true);
        // Harness has no flag, so this file gets the same drawing as its question counterpart, as
        // happens with the load plate above.
        Harness(output("caces/images/cours/cours_harnais.png"));
        PowerLines(output("caces/images/cours/cours_lignes_electriques.png"));
        Overturn(output("caces/images/cours/cours_ceinture.png"), course: true);
    }

    /// <summary>
    /// These two colours carry the meaning of a verdict and are used for both its disc and its
    /// text, so a change here recolours the two together.
    /// </summary>
    private static readonly Color Right = Canvas.Hex("289A2F");
    private static readonly Color Wrong = Canvas.Hex("C53737");

    /// <summary>Green tick or red cross in a white disc, with a short reason beside it.</summary>
    internal static void Verdict(Canvas c, float x, float y, bool right, string text, float size = 22)
    {
        // The disc has a radius of 30 and the text starts 44 to the right of its centre, which
        // leaves a gap of 14. Canvas.Text centres several lines on y, so a two-line reason stays
        // level with the symbol.
        c.Disc(x, y, 30, right ? Right : Wrong);
        if (right)
        {
            Icons.Check(c, x, y + 2, 17, 8, Color.White);
        }
        else
        {
            Icons.Cross(c, x, y, 13, 8, Color.White);
        }
        c.Text(text, x + 44, y, size, right ? Right : Wrong, bold: true, align: -1);
    }

    // An example truck: capacity falls as the lift height or the load centre grows.
    internal static readonly string[] Heights = ["3,0 m", "4,5 m", "6,0 m"];
    /// <summary>
    /// Load centres in millimetres, one for each column of Capacities, as Heights has one entry for
    /// each row. The drawing loops and the column width assume three of each, so another size needs
    /// changes in LoadPlate as well.
    /// </summary>
    internal static readonly int[] Centres = [500, 600, 700];
    /// <summary>
    /// Indexed [height, centre] in kilograms: at 4,5 m and 600 mm the value is Capacities[1, 1] =
    /// 1980. Values must fall along each row and down each column, or the plate would contradict
    /// the lesson it illustrates.
    /// </summary>
    internal static readonly int[,] Capacities = { { 2500, 2250, 2050 }, { 2200, 1980, 1800 }, { 1800, 1620, 1470 } };

    /// <summary>
    /// The left half explains the two quantities C and H on a sketch, and the right half is the
    /// table where they are looked up. Nothing on it marks an answer, which lets the question and
    /// the course share it.
    /// </summary>
    private static void LoadPlate(string path)
    {
        using var c = Board.New("Plaque de charge d’un chariot élévateur");
        // Side sketch with the two quantities read on the plate.
        const float lift = 150;
        // The ground's top edge is at y = 640, the same height as the truck's origin and the foot
        // of the H arrow. The three must move together.
        c.Rect(30, 640, 450, 6, Ground);
        var truck = new Sketch(c, new Vector2(40, 640), 1.35f, 0, true);
        truck.LiftTruck(lift, 0, loaded: true);
        var red = Canvas.Hex("C53737");
        var blue = Canvas.Hex("1E5FA8");
        // The marks are placed through truck.At with the same lift that was given to LiftTruck, so
        // they follow the forks when lift changes. The heel and the centre of gravity are 40
        // sketch units apart horizontally, and that distance is what the C arrow spans.
        var heel = truck.At(214, -lift - 7);
        var g = truck.At(254, -lift - 50);
        // Height of the C arrow, kept 30 px clear of the sketch point it is measured from. The
        // dashed guides start 10 px higher still, so that they cross the arrow's level instead of
        // ending on it.
        var above = truck.At(254, -lift - 85).Y - 30;
        c.DashedLine(heel.X, above - 10, heel.X, heel.Y, 3, 8, red);
        c.DashedLine(g.X, above - 10, g.X, g.Y, 3, 8, red);
        c.Disc(g.X, g.Y, 9, red);
        c.Arrow(heel.X, above, g.X, above, 4, red, bothEnds: true);
        c.Text("C", (heel.X + g.X) / 2, above - 28, 30, red, bold: true);
        var tip = truck.At(294, -lift);
        c.Arrow(tip.X + 22, 640, tip.X + 22, tip.Y, 4, blue, bothEnds: true);
        c.Text("H", tip.X + 22, tip.Y - 26, 30, blue, bold: true);
        c.Text("C : distance du centre de gravité de la\ncharge à la face avant des fourches (talon)", 250, 690, 19, Board.Muted);
        c.Text("H : hauteur de levée", 250, 738, 19, Board.Muted);

        // The plate itself.
        var metal = Canvas.Hex("D7D9DC");
        c.RoundRect(500, 110, 490, 560, 18, Canvas.Hex("8E949B"));
        c.RoundRect(510, 120, 470, 540, 12, metal);
        c.Text("Capacités (kg)", 745, 160, 28, Ink, bold: true);
        // The table spans 120 + 3 × 108 = 444 px, from x = 530 to 974, inside the metal plate that
        // ends at 980. Its rows start at 280, 390 and 500 and end at 610, just above the warning
        // line at 625. Wider columns or taller rows would run over these limits.
        const float left = 530, top = 210, colW = 108, rowH = 110, headW = 120;
        c.Rect(left, top, headW + 3 * colW, 70, Board.Band);
        c.Text("H \\ C", left + headW / 2, top + 35, 22, Color.White, bold: true);
        for (var j = 0; j < 3; j++)
        {
            c.Text($"{Centres[j]} mm", left + headW + colW * j + colW / 2, top + 35, 22, Color.White, bold: true);
        }
        for (var i = 0; i < 3; i++)
        {
            var y = top + 70 + rowH * i;
            c.Rect(left, y, headW + 3 * colW, rowH, i % 2 == 0 ? Color.White : Canvas.Hex("EEF0F2"));
            c.Text(Heights[i], left + headW / 2, y + rowH / 2, 26, Ink, bold: true);
            for (var j = 0; j < 3; j++)
            {
                // French formatting groups thousands with a narrow no-break space where the
                // culture data says so. It becomes an ordinary space, so 2500 is drawn as "2 500"
                // without needing a glyph for the special character.
                c.Text(Capacities[i, j].ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("fr-FR")).Replace('\u202F', ' '),
                    left + headW + colW * j + colW / 2, y + rowH / 2, 28, Ink);
            }
        }
        // Four rules for three columns, at x = 650, 758, 866 and 974: the left side of each
        // capacity column plus the table's right edge. The -1 centres the 2 px stroke on the
        // boundary. They come after the rows because the row fills would cover them.
        for (var j = 0; j <= 3; j++)
        {
            c.Rect(left + headW + colW * j - 1, top, 2, 70 + 3 * rowH, Canvas.Hex("8E949B"));
        }
        c.Rect(left - 1, top, 2, 70 + 3 * rowH, Canvas.Hex("8E949B"));
        c.Rect(left, top + 70 + 3 * rowH - 1, headW + 3 * colW, 2, Canvas.Hex("8E949B"));
        c.Text("Ne jamais dépasser la valeur lue", 745, 625, 22, Board.Muted);
        c.Save(path);
    }

    private static void Slope(string path, bool course = false)
    {
        using var c = Board.New(course ? "En pente : la charge toujours du côté du haut" : "Chariot chargé dans une descente");
        // Two panels, each 512 px wide, so dx shifts a whole scene by half the board. In the
        // course version loadUphill also serves as the verdict, and label is used only by the
        // question version.
        foreach (var (dx, loadUphill, label) in new[] { (0f, false, "1"), (512f, true, "2") })
        {
            // Slope falling to the right at 14°.
            var a = new Vector2(dx + 30, 330);
            // Over 452 px the surface drops 452 × tan 14° ≈ 113 px, from y = 330 to about 443. The
            // truck below is turned by a separate literal 14, so both must change together to keep
            // its wheels on the ground.
            var b = new Vector2(dx + 482, 330 + 452 * MathF.Tan(Canvas.Rad(14)));
            c.Polygon(Ground, a, b, new Vector2(b.X, 700), new Vector2(a.X, 700));
            var along = Vector2.Normalize(b - a);
            // The truck that faces left extends from its origin towards the top of the slope, so
            // it starts further down, at 330 px along the surface instead of 100. This keeps both
            // trucks inside their panels.
            var foot = a + along * (loadUphill ? 330 : 100);
            new Sketch(c, foot, 0.95f, 14, facingRight: !loadUphill).LiftTruck(22, 6, loaded: true);
            // The travel arrow is the surface direction moved 250 px down into the ground fill, so
            // it stays parallel to the slope. It points downhill in both panels: only the side of
            // the load differs, which is the point of the comparison.
            var arrowFrom = a + along * 120 + new Vector2(0, 250);
            var arrowTo = a + along * 330 + new Vector2(0, 250);
            c.Arrow(arrowFrom.X, arrowFrom.Y, arrowTo.X, arrowTo.Y, 6, Color.White);
            c.Text("sens de déplacement", (arrowFrom.X + arrowTo.X) / 2, (arrowFrom.Y + arrowTo.Y) / 2 + 40, 20, Color.White, bold: true);
            if (course)
            {
                Verdict(c, dx + 60, 120, loadUphill, loadUphill ? "charge vers le haut :\ndescente en marche arrière" : "charge vers le bas :\nrisque de basculement", 21);
            }
            else
            {
                Board.Badge(c, dx + 60, 120, label);
            }
        }
        c.Rect(511, 72, 2, 696, Canvas.Hex("D8D2C8"));
        c.Save(path);
    }

    /// <summary>
    /// Used for a question only, so it shows the triangle and G without stating what they mean for
    /// stability. The outline is symmetrical about y = 385, the height of both the rear pivot and
    /// G.
    /// </summary>
    private static void StabilityTriangle(string path)
    {
        using var c = Board.New("Chariot vu de dessus");
        // Truck outline seen from above, forks to the right.
        var body = Canvas.Hex("F6D98A");
        c.RoundRect(180, 220, 420, 330, 40, body);
        c.RoundRect(150, 250, 90, 270, 30, Sketch.Amber);
        c.Rect(600, 230, 26, 310, Sketch.Steel);
        c.Rect(626, 285, 240, 34, Sketch.Ink);
        c.Rect(626, 451, 240, 34, Sketch.Ink);
        // Wheels: two drive wheels at the front, the steered rear axle pivots at its middle.
        c.RoundRect(500, 176, 110, 52, 14, Sketch.Ink);
        c.RoundRect(500, 542, 110, 52, 14, Sketch.Ink);
        c.RoundRect(230, 200, 80, 40, 12, Sketch.Ink);
        c.RoundRect(230, 530, 80, 40, 12, Sketch.Ink);
        c.Rect(262, 238, 16, 294, Sketch.Steel);
        var red = Canvas.Hex("C53737");
        // The corners are taken from the shapes already drawn: the front wheel rectangles have
        // their centres at (555, 202) and (555, 568), and the rear axle bar has its middle at
        // (270, 385). Moving a wheel or the axle means moving its corner too.
        var p1 = new Vector2(555, 202);
        var p2 = new Vector2(555, 568);
        var pivot = new Vector2(270, 385);
        // The first point is repeated at the end because Polyline does not close the outline
        // itself.
        c.Polyline(7, red, p1, p2, pivot, p1);
        c.Disc(pivot.X, pivot.Y, 12, red);
        // G must stay inside the triangle to show a stable truck. At x = 430 the triangle reaches
        // from about y = 282 to 488, so 385 lies in its middle.
        var g = new Vector2(430, 385);
        c.Disc(g.X, g.Y, 16, Canvas.Hex("1E5FA8"));
        c.Text("G", g.X + 36, g.Y - 4, 30, Canvas.Hex("1E5FA8"), bold: true);
        c.Text("roue avant", 555, 140, 22, Ink);
        c.Text("roue avant", 555, 630, 22, Ink);
        c.Text("axe d’oscillation\nde l’essieu arrière", 150, 660, 22, Ink);
        c.Line(190, 620, 262, 400, 3, Ink);
        c.Text("G : centre de gravité de l’ensemble chariot + charge", 512, 720, 22, Board.Muted);
        c.Save(path);
    }

    private static void Carrying(string path, bool course = false)
    {
        using var c = Board.New(course ? "Circuler chargé : charge basse, mât incliné en arrière" : "Circulation avec une charge");
        string[] reasons = ["charge levée", "charge basse,\nmât en arrière", "mât incliné\nen avant"];
        // Each entry is panel index, lift and mast tilt. A positive tilt leans the mast back and a
        // negative one forward, as the matching reasons say. The index also selects the reason,
        // and i == 1 marks the correct panel, so reordering the entries needs all three kept in
        // step.
        foreach (var (i, lift, tilt) in new[] { (0, 170f, 4f), (1, 20f, 9f), (2, 20f, -9f) })
        {
            // Panels start at x = 28, 364 and 700 and are 300 px wide, so the last ends at 1000
            // and a 36 px gap separates them.
            var x0 = 28 + i * 336f;
            c.Rect(x0, 620, 300, 6, Ground);
            new Sketch(c, new Vector2(x0 + 8, 620), 0.95f, 0, true).LiftTruck(lift, tilt, loaded: true);
            if (course)
            {
                Verdict(c, x0 + 40, 120, i == 1, reasons[i], 21);
            }
            else
            {
                Board.Badge(c, x0 + 150, 120, (i + 1).ToString());
            }
            c.Arrow(x0 + 40, 680, x0 + 260, 680, 5, Board.Muted);
        }
        c.Save(path);
    }

    private static void Charging(string path, bool course = false)
    {
        using var c = Board.New("Local de charge des batteries");
        c.Rect(0, 640, 1024, 128, Ground);
        // Battery under charge, charger on the wall, vents high up.
        c.RoundRect(170, 430, 320, 210, 10, Canvas.Hex("3F4A55"));
        for (var i = 0; i < 6; i++)
        {
            c.Disc(215 + i * 46, 455, 12, Canvas.Hex("C53737"));
        }
        c.RoundRect(640, 300, 200, 260, 16, Canvas.Hex("9AA4AE"));
        c.RoundRect(665, 330, 150, 80, 8, Canvas.Hex("20262C"));
        c.Text("CHARGE", 740, 370, 26, Canvas.Hex("7CD67C"), bold: true);
        // The cable runs from the charger's lower edge at (740, 560) to the battery's right side
        // at (490, 500).
        c.Polyline(10, Sketch.Ink, new Vector2(740, 560), new Vector2(740, 600), new Vector2(560, 600), new Vector2(560, 500), new Vector2(490, 500));
        var bubble = Canvas.Hex("7FB2E0");
        foreach (var (x, y, r) in new[] { (230f, 390f, 14f), (300f, 330f, 18f), (370f, 270f, 22f), (260f, 230f, 16f), (420f, 190f, 20f), (340f, 160f, 14f) })
        {
            // The inner radius is always 5 less than the outer, so bubbles of different sizes have
            // the same stroke width.
            c.Ring(x, y, r, r - 5, bubble);
        }
        // The note names hydrogen and the precautions, which is what the question asks for; the
        // question version shows only a question mark beside the bubbles.
        if (course)
        {
            Board.Note(c, 530, 100, 470, 150, "Pendant la charge, la batterie\ndégage de l’hydrogène : local aéré,\nni flamme ni étincelle, ne pas fumer", 21, Canvas.Hex("C53737"), Color.White, bold: true);
        }
        else
        {
            c.Text("?", 470, 300, 60, Canvas.Hex("1E5FA8"), bold: true);
        }
        c.Rect(80, 100, 140, 70, Canvas.Hex("BFC6CC"));
        // Slats at y = 110, 124, 138 and 152; the next, at 166, would crowd the grille's lower
        // edge at 170.
        for (var y = 110; y < 165; y += 14)
        {
            c.Rect(90, y, 120, 6, Canvas.Hex("6E767E"));
        }
        c.Text("grille d’aération", 150, 200, 20, Board.Muted);
        c.Save(path);
    }

    private static void PlatformGroups(string path, bool course = false)
    {
        using var c = Board.New(course ? "Les deux groupes de PEMP" : "Deux plates-formes élévatrices mobiles");
        var red = Canvas.Hex("C53737");
        var frame = Canvas.Hex("E0A020");
        // 1: scissor lift, platform straight above its chassis.
        c.Rect(20, 640, 470, 6, Ground);
        c.RoundRect(110, 570, 260, 50, 8, frame);
        c.Disc(150, 620, 20, Sketch.Ink);
        c.Disc(330, 620, 20, Sketch.Ink);
        // Four crossed pairs of 80 px each climb from the chassis at y = 570 to y = 250, which
        // falls within the platform slab drawn afterwards from 240 to 260. Another number of
        // stages would mean moving the platform, its rails and the person.
        for (var k = 0; k < 4; k++)
        {
            var yb = 570 - k * 80f;
            c.Line(130, yb, 350, yb - 80, 10, Sketch.Steel);
            c.Line(350, yb, 130, yb - 80, 10, Sketch.Steel);
        }
        c.Rect(100, 240, 280, 20, frame);
        c.Rect(100, 170, 8, 70, Sketch.Ink);
        c.Rect(372, 170, 8, 70, Sketch.Ink);
        c.Rect(100, 170, 280, 8, Sketch.Ink);
        c.Rect(100, 205, 280, 6, Sketch.Ink);
        new Sketch(c, new Vector2(240, 240), 0.8f, 0, true).Person(Canvas.Hex("3B6EA8"));
        // The tipping lines stand on the chassis edges, x = 110 and 370.
        c.DashedLine(110, 180, 110, 640, 3, 10, red);
        c.DashedLine(370, 180, 370, 640, 3, 10, red);
        if (course)
        {
            Board.Note(c, 20, 86, 470, 70, "Groupe A : l’aplomb de la plate-forme\nreste dans les lignes de basculement", 19, Board.Band, Color.White, bold: true);
        }
        else
        {
            Board.Badge(c, 60, 120, "1");
        }

        // 2: articulated boom lift reaching out past its chassis.
        c.Rect(534, 640, 470, 6, Ground);
        c.RoundRect(560, 570, 220, 50, 8, frame);
        c.Disc(595, 620, 20, Sketch.Ink);
        c.Disc(745, 620, 20, Sketch.Ink);
        c.Rect(630, 530, 90, 40, Sketch.Steel);
        c.Polyline(22, frame, new Vector2(675, 540), new Vector2(640, 360), new Vector2(900, 250));
        c.Line(900, 250, 900, 290, 12, Sketch.Steel);
        c.Rect(860, 290, 140, 16, frame);
        c.Rect(860, 220, 8, 70, Sketch.Ink);
        c.Rect(992, 220, 8, 70, Sketch.Ink);
        c.Rect(860, 220, 140, 8, Sketch.Ink);
        c.Rect(860, 255, 140, 6, Sketch.Ink);
        new Sketch(c, new Vector2(935, 290), 0.8f, 0, true).Person(Canvas.Hex("3B6EA8"));
        c.DashedLine(565, 300, 565, 640, 3, 10, red);
        c.DashedLine(775, 300, 775, 640, 3, 10, red);
        // The plumb line drops from the middle of the basket, x = 860 + 140 / 2 = 930, well past
        // the right tipping line at 775. That distance is what defines the second group, so the
        // boom must keep reaching beyond the chassis.
        c.DashedLine(930, 310, 930, 640, 3, 10, Canvas.Hex("1E5FA8"));
        if (course)
        {
            Board.Note(c, 534, 86, 470, 70, "Groupe B : l’aplomb de la plate-forme\npeut sortir des lignes de basculement", 19, Board.Band, Color.White, bold: true);
        }
        else
        {
            Board.Badge(c, 574, 120, "2");
        }
        c.Rect(511, 72, 2, 696, Canvas.Hex("D8D2C8"));
        c.Text("- - -  lignes de basculement", 250, 700, 22, red);
        c.Text("- - -  aplomb de la plate-forme", 800, 700, 22, Canvas.Hex("1E5FA8"));
        c.Save(path);
    }

    private static void Harness(string path)
    {
        using var c = Board.New("Travail dans la nacelle d’une PEMP du groupe B");
        var frame = Canvas.Hex("E0A020");
        c.Rect(0, 660, 1024, 108, Ground);
        c.RoundRect(90, 580, 280, 60, 8, frame);
        c.Disc(135, 640, 24, Sketch.Ink);
        c.Disc(325, 640, 24, Sketch.Ink);
        c.Rect(170, 530, 120, 50, Sketch.Steel);
        c.Polyline(26, frame, new Vector2(230, 545), new Vector2(210, 380), new Vector2(560, 300));
        c.Line(560, 300, 560, 420, 14, Sketch.Steel);
        // Basket with its guard rail and the worker clipped to the anchor point.
        c.Rect(500, 420, 300, 20, frame);
        c.Rect(500, 300, 10, 120, Sketch.Ink);
        c.Rect(790, 300, 10, 120, Sketch.Ink);
        c.Rect(500, 300, 300, 10, Sketch.Ink);
        c.Rect(500, 360, 300, 8, Sketch.Ink);
        var orange = Canvas.Hex("E2762B");
        // The person stands on the basket floor, whose top is y = 420. The harness and lanyard are
        // drawn next, over the body, at fixed board positions that do not follow the sketch:
        // moving or resizing the person means adjusting them by hand.
        new Sketch(c, new Vector2(680, 420), 1.3f, 0, true).Person(Canvas.Hex("3B6EA8"));
        c.Polyline(5, orange, new Vector2(664, 310), new Vector2(680, 340), new Vector2(696, 310));
        c.Line(670, 355, 690, 355, 6, orange);
        c.Polyline(5, orange, new Vector2(680, 340), new Vector2(640, 380), new Vector2(600, 410));
        c.Disc(600, 412, 9, Sketch.Ink);
        c.Text("point d’ancrage\nde la nacelle", 430, 520, 22, Ink);
        c.Line(480, 500, 596, 420, 3, Ink);
        c.Text("harnais et\nlonge courte", 880, 520, 22, Ink);
        c.Line(840, 500, 690, 350, 3, Ink);
        c.Save(path);
    }

    /// <summary>
    /// The course version states both distance rules; the question version leaves them out, since
    /// they are the answer, and shows instead the voltage plate the candidate must apply them to.
    /// </summary>
    private static void PowerLines(string path, bool question = false)
    {
        using var c = Board.New(question ? "Un engin près d’une ligne aérienne" : "Distances à garder autour d’une ligne aérienne");
        c.Rect(0, 680, 1024, 88, Ground);
        var red = Canvas.Hex("C53737");
        // Pylon carrying the conductor, and the zone no part of the machine or its load may enter.
        var steel = Canvas.Hex("7C848C");
        var a = new Vector2(140, 200);
        var b = new Vector2(1024, 236);
        // A vector at right angles to the conductor and 110 px long, about (-4.5, 109.9), so it
        // points down the picture. Adding and subtracting it gives a danger band that follows the
        // cable's slight slope and has equal depth on both sides.
        var n = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X)) * 110;
        // The corners go round the band in order, since Polygon fills only convex outlines listed
        // that way.
        c.Polygon(Canvas.Hex("F8D7D7"), a - n, b - n, b + n, a + n);
        c.DashedLine((a - n).X, (a - n).Y, (b - n).X, (b - n).Y, 3, 12, red);
        c.DashedLine((a + n).X, (a + n).Y, (b + n).X, (b + n).Y, 3, 12, red);
        c.Polyline(10, steel, new Vector2(90, 680), new Vector2(140, 170), new Vector2(190, 680));
        for (var y = 230; y < 660; y += 60)
        {
            // Half the pylon's width at height y: the legs spread 50 px over the 510 px from apex
            // to foot, so at y = 470 it is 300 × 50 / 510 ≈ 29. The float literal keeps the
            // division from dropping its fraction.
            var w = (y - 170) * 50f / 510;
            c.Line(140 - w, y, 140 + w, y + 60, 5, steel);
            c.Line(140 + w, y, 140 - w, y + 60, 5, steel);
        }
        c.Rect(60, 190, 160, 12, steel);
        c.Line(a.X, a.Y, b.X, b.Y, 5, Sketch.Ink);
        var mid = a + (b - a) * 0.42f;
        // Ends exactly on the lower edge of the band, so the arrow shows the depth of the zone
        // itself.
        c.Arrow(mid.X, mid.Y, (mid + n).X, (mid + n).Y, 4, red);
        c.Text("distance minimale", mid.X + 130, mid.Y + 60, 22, red, bold: true);
        // A truck-mounted boom kept below the zone.
        var frame = Canvas.Hex("E0A020");
        c.RoundRect(660, 600, 300, 60, 8, frame);
        c.Disc(710, 664, 24, Sketch.Ink);
        c.Disc(910, 664, 24, Sketch.Ink);
        c.Rect(720, 560, 80, 40, Sketch.Steel);
        c.Line(760, 570, 830, 420, 20, frame);
        // The basket's top is at y = 380, while the band's lower edge is near 339 at this point.
        // Raising the boom by more than about 40 px would put the machine inside the forbidden
        // zone.
        c.Rect(800, 380, 90, 40, frame);
        // The plate's 63 000 V is above the 50 kV limit given in the course notes, so the rule to
        // apply is the 5 m one. Changing the voltage can change the right answer.
        if (question)
        {
            // A danger plate on the pylon, as seen on site.
            Board.Note(c, 214, 440, 230, 90, "DANGER\n63 000 V", 26, Canvas.Hex("F2C230"), Sketch.Ink, bold: true);
            c.Text("?", mid.X + 40, mid.Y + 130, 60, red, bold: true);
        }
        else
        {
            Board.Note(c, 250, 420, 380, 100, "tension inférieure à 50 kV :\n3 m minimum", 25, Board.Band, Color.White, bold: true);
            Board.Note(c, 250, 540, 380, 100, "tension de 50 kV ou plus :\n5 m minimum", 25, red, Color.White, bold: true);
        }
        c.Save(path);
    }

    private static void Overturn(string path, bool course = false)
    {
        using var c = Board.New(course ? "Renversement : rester attaché dans la cabine" : "L’engin commence à se renverser");
        c.Polygon(Ground, new Vector2(0, 560), new Vector2(1024, 720), new Vector2(1024, 768), new Vector2(0, 768));
        // At x = 300 the ground surface is at 560 + 300 × 160 / 1024 ≈ 607, so the origin at 610
        // rests on it. The loader's angle of -24 does not match the ground's slope of about 9°,
        // and that mismatch is what shows it tipping.
        new Sketch(c, new Vector2(300, 610), 1.5f, -24, true).Loader();
        if (course)
        {
            Board.Note(c, 600, 130, 390, 170, "Ceinture bouclée,\non reste dans la cabine :\nne jamais sauter\nde l’engin", 24, Canvas.Hex("C53737"), Color.White, bold: true);
        }
        else
        {
            c.Text("?", 840, 250, 120, Canvas.Hex("C53737"), bold: true);
        }
        c.Save(path);
    }
}
