/*
 * Draws the pictures for questions and course pages about buried networks, covering ground marks,
 * an open trench, location accuracy, answer delays and the steps after a gas leak. Write sends
 * each picture to the question or the course folder. Question versions number things or leave out
 * the facts asked for, while course versions spell them out. The Code table is the one source of
 * network colours: ColourCode lists it whole, and the road and trench pictures look up entries by
 * name through Of. Each method takes a titled canvas from Board.New, paints back to front and
 * saves it.
 */
using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>Diagrams of the questions on work near buried and overhead networks.</summary>
internal static class NetworkDiagrams
{
    /// <summary>
    /// For the lettering; outlines and dark parts of drawn objects use Sketch.Ink instead.
    /// </summary>
    private static readonly Color Ink = Board.Text;

    /// <summary>Colour code of networks (NF P 98-332): marks, warning meshes and sheaths.</summary>
    internal static readonly (string Hex, string Name)[] Code =
    [
        ("D7262B", "Électricité"),
        ("F5D10F", "Gaz et hydrocarbures"),
        ("EE8A1D", "Produits chimiques"),
        ("2F6FD0", "Eau potable"),
        ("7A4A21", "Assainissement\n(eaux usées)"),
        ("8C4BB5", "Chauffage et\nclimatisation"),
        ("2E9E45", "Télécommunications"),
        ("FFFFFF", "Feux de\nsignalisation routière"),
    ];

    public static void Write(Func<string, string> output)
    {
        // The road marks, the unanswered DT and the numbered trench are question versions that
        // withhold the answer. The accuracy classes and the 4A rule are the same drawing saved
        // once in each folder.
        MarksOnRoad(output("caces/images/quest/aipr_code_couleurs.png"));
        Trench(output("caces/images/quest/aipr_fouille.png"));
        PrecisionClasses(output("caces/images/quest/aipr_classes_precision.png"));
        TenDaysWithoutAnswer(output("caces/images/quest/aipr_delais_dt.png"));
        FourA(output("caces/images/quest/aipr_regle_4a.png"));

        ColourCode(output("caces/images/cours/cours_code_couleurs.png"));
        Trench(output("caces/images/cours/cours_reseaux_degages.png"), course: true);
        PrecisionClasses(output("caces/images/cours/cours_classes_precision.png"));
        AnswerDelays(output("caces/images/cours/cours_delais_dt.png"));
        FourA(output("caces/images/cours/cours_regle_4a.png"));
    }

    /// <summary>
    /// Matches the full name, line break included, and First throws when there is no match.
    /// Renaming an entry of Code therefore means changing the same text in MarksOnRoad and Trench.
    /// </summary>
    private static Color Of(string name) => Canvas.Hex(Code.First(e => e.Name == name).Hex);

    private static void ColourCode(string path)
    {
        using var c = Board.New("Code couleur des réseaux (NF P 98-332)");
        for (var i = 0; i < Code.Length; i++)
        {
            // Two columns filled row by row. In y the integer division comes first, so entry 5
            // lands at x 530 and y 100 + 2 * 160 = 420. Eight entries end at y 716; a ninth would
            // start at 740 and run down to 876, so it needs a tighter layout.
            var x = 40 + i % 2 * 490f;
            var y = 100 + i / 2 * 160f;
            var colour = Canvas.Hex(Code[i].Hex);
            c.RoundRect(x, y, 454, 136, 14, Canvas.Hex("ECE6DC"));
            // A painted mark on the asphalt beside the name.
            c.RoundRect(x + 14, y + 14, 150, 108, 10, Canvas.Hex("55585C"));
            // The mark is shown on dark asphalt because the white entry would hardly stand out on
            // the pale card.
            c.Rect(x + 30, y + 58, 118, 20, colour);
            c.Polygon(colour, new Vector2(x + 126, y + 44), new Vector2(x + 152, y + 68), new Vector2(x + 126, y + 92));
            c.Text(Code[i].Name, x + 180, y + 68, 25, Ink, bold: true, align: -1);
        }
        c.Save(path);
    }

    /// <summary>
    /// Question version of the colour code: four numbered marks on a road, without their names,
    /// so that the candidate has to know the code rather than read it.
    /// </summary>
    private static void MarksOnRoad(string path)
    {
        using var c = Board.New("Marquage au sol avant les travaux");
        var asphalt = Canvas.Hex("55585C");
        c.Rect(0, 150, 1024, 500, asphalt);
        c.Rect(0, 140, 1024, 14, Canvas.Hex("C9C2B6"));
        c.Rect(0, 646, 1024, 14, Canvas.Hex("C9C2B6"));
        for (var x = 20f; x < 1024; x += 160)
        {
            c.Rect(x, 392, 90, 12, Canvas.Hex("E8E8E8"));
        }
        // The order sets the badge numbers, so swapping two names changes which mark is number 1,
        // 2, 3 or 4. Each string must equal a name in Code exactly.
        string[] names = ["Produits chimiques", "Assainissement\n(eaux usées)", "Chauffage et\nclimatisation", "Eau potable"];
        for (var i = 0; i < names.Length; i++)
        {
            var colour = Of(names[i]);
            // Four marks stand at x 130, 360, 590 and 820.
            var x = 130 + i * 230f;
            // A painted line along the buried network, with its arrow and a stake beside it.
            c.Rect(x - 10, 200, 20, 400, colour);
            c.Polygon(colour, new Vector2(x - 30, 230), new Vector2(x, 180), new Vector2(x + 30, 230));
            c.Rect(x + 40, 500, 10, 90, Canvas.Hex("C9A66B"));
            c.Rect(x + 36, 490, 18, 18, colour);
            Board.Badge(c, x, 705, (i + 1).ToString());
        }
        c.Save(path);
    }

    /// <summary>
    /// course changes only the title and the labels: names over the networks when true, numbered
    /// badges when false. The trench itself is the same, so a change to it shows in both pictures.
    /// </summary>
    private static void Trench(string path, bool course = false)
    {
        using var c = Board.New(course ? "Réseaux dégagés : chacun sous un grillage de sa couleur" : "Fouille en coupe : quatre réseaux dégagés");
        // Short labels for the course version, matched to pipes by index; keep both arrays in the
        // same order. They are not keys of Code, whereas the names in pipes are.
        string[] names = ["Eau\npotable", "Électricité", "Gaz", "Télécom-\nmunications"];
        var soil = Canvas.Hex("9C7A52");
        c.Rect(0, 150, 1024, 618, soil);
        c.Rect(0, 130, 1024, 24, Canvas.Hex("55585C"));
        // The walls slope inwards, from 744 pixels wide at the road to 624 at the bottom.
        c.Polygon(Canvas.Hex("E9DFCF"), new Vector2(140, 130), new Vector2(884, 130), new Vector2(824, 700), new Vector2(200, 700));
        var pipes = new[]
        {
            (Name: "Eau potable", X: 280f, Y: 560f, R: 44f, Cable: false),
            (Name: "Électricité", X: 440f, Y: 600f, R: 20f, Cable: true),
            (Name: "Gaz et hydrocarbures", X: 590f, Y: 540f, R: 36f, Cable: false),
            (Name: "Télécommunications", X: 740f, Y: 600f, R: 24f, Cable: true),
        };
        for (var i = 0; i < pipes.Length; i++)
        {
            var p = pipes[i];
            var colour = Of(p.Name);
            // Warning mesh above each network, in its colour.
            c.Rect(p.X - 60, p.Y - p.R - 90, 120, 10, colour);
            // Six short bars cross the strip and make it look like a mesh; for the first network
            // they start at x 220 and end with the one at 320.
            for (var x = p.X - 60; x < p.X + 60; x += 20)
            {
                c.Rect(x, p.Y - p.R - 96, 4, 22, colour);
            }
            // A dark disc 4 pixels larger goes first and remains visible as the outline.
            c.Disc(p.X, p.Y, p.R + 4, Sketch.Ink);
            c.Disc(p.X, p.Y, p.R, colour);
            // Pipes get a dark bore, while cables stay solid.
            if (!p.Cable)
            {
                c.Disc(p.X, p.Y, p.R * 0.55f, Canvas.Hex("3A3A3A"));
            }
            if (course)
            {
                c.Text(names[i], p.X, p.Y - p.R - 150, 20, Ink, bold: true);
            }
            else
            {
                // 150 above the top of the network, which is 54 above the mesh bars, so the badge
                // does not touch them.
                Board.Badge(c, p.X, p.Y - p.R - 150, (i + 1).ToString());
            }
        }
        c.Save(path);
    }

    private static void PrecisionClasses(string path)
    {
        using var c = Board.New("Classes de précision de la localisation");
        // Letter, text and a drawing size for the yellow strip. The last value is no measure in
        // centimetres: it only has to grow from class to class.
        var rows = new[]
        {
            ("A", "incertitude jusqu’à 40 cm (ouvrage rigide)\nou 50 cm (ouvrage flexible)", 40f),
            ("B", "incertitude plus grande qu’en classe A,\njusqu’à 1,5 m", 110f),
            ("C", "incertitude de plus de 1,5 m,\nou localisation non connue", 180f),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (letter, text, half) = rows[i];
            // Rows of 190 at a pitch of 200 are centred on y 190, 390 and 590; the last ends at
            // 685, above the caption.
            var y = 190 + i * 200f;
            c.Rect(40, y - 95, 944, 190, Canvas.Hex(i % 2 == 0 ? "EFE9DF" : "F6F2EA"));
            Board.Badge(c, 90, y, letter);
            // Indicated line and the strip in which the network may really lie.
            var band = half * 0.45f;
            c.Rect(150, y - band, 330, band * 2, Canvas.Hex("F7E58A"));
            c.DashedLine(150, y - band, 480, y - band, 3, 12, Canvas.Hex("B08A00"));
            c.DashedLine(150, y + band, 480, y + band, 3, 12, Canvas.Hex("B08A00"));
            // Drawn after the yellow strip, which would otherwise hide it.
            c.Rect(150, y - 3, 330, 6, Sketch.Ink);
            c.Text(text, 510, y, 23, Ink, align: -1);
        }
        c.Text("trait noir : tracé indiqué par l’exploitant ; bande jaune : zone où l’ouvrage peut se trouver", 512, 730, 19, Board.Muted);
        c.Save(path);
    }

    private static void AnswerDelays(string path)
    {
        using var c = Board.New("Déclaration de projet de travaux (DT) : délais");
        var line = 380f;
        // The time line goes first so that the marks sit on top of it.
        c.Rect(80, line - 6, 880, 12, Board.Band);
        c.Polygon(Board.Band, new Vector2(960, line - 22), new Vector2(994, line), new Vector2(960, line + 22));
        // Uses the enclosing canvas and line, so each mark needs only its x, a bold heading above,
        // a longer text below and a colour.
        void Mark(float x, string top, string bottom, Color colour)
        {
            c.Disc(x, line, 18, colour);
            c.Text(top, x, line - 90, 24, Ink, bold: true);
            c.Text(bottom, x, line + 80, 21, Ink);
        }
        // The x positions are set by hand to leave room for the texts: 9 days take 220 pixels and
        // 15 days take 430, but three months only 740.
        Mark(110, "DT reçue", "jour 0 :\nréception par\nl’exploitant", Canvas.Hex("674716"));
        Mark(330, "réponse", "au plus tard\n9 jours après\nDT dématérialisée", Canvas.Hex("289A2F"));
        Mark(540, "réponse", "au plus tard\n15 jours après\nDT papier", Canvas.Hex("DB6518"));
        Mark(850, "fin de validité", "3 mois après la\nconsultation du\nguichet unique", Canvas.Hex("C53737"));
        // Runs from the first mark at 110 to the last at 850, and its caption is centred between
        // them at 480; moving either mark means changing these numbers too.
        c.Rect(110, 590, 740, 8, Canvas.Hex("C53737"));
        c.Text("période de validité de la DT : 3 mois", 480, 630, 24, Canvas.Hex("C53737"), bold: true);
        c.Text("(l’échelle du temps n’est pas respectée)", 512, 720, 19, Board.Muted);
        c.Save(path);
    }

    /// <summary>
    /// Question version of the delays: a paper DT received ten days ago and still unanswered,
    /// without the delays themselves, which are what the question asks.
    /// </summary>
    private static void TenDaysWithoutAnswer(string path)
    {
        using var c = Board.New("DT envoyée sur papier");
        var line = 380f;
        c.Rect(80, line - 6, 880, 12, Board.Band);
        c.Polygon(Board.Band, new Vector2(960, line - 22), new Vector2(994, line), new Vector2(960, line + 22));
        // Unlike the line in AnswerDelays this one is to scale, 50 pixels a day. Day 16 falls at x
        // 910, short of the arrow head at 960, and only even days are numbered to keep the figures
        // apart.
        for (var day = 0; day <= 16; day++)
        {
            var x = 110 + day * 50f;
            c.Rect(x - 2, line - 18, 4, 36, Board.Band);
            if (day % 2 == 0)
            {
                c.Text(day.ToString(), x, line + 44, 22, Board.Muted);
            }
        }
        c.Disc(110, line, 18, Canvas.Hex("674716"));
        c.Text("DT papier reçue\npar l’exploitant", 110, line - 100, 24, Ink, bold: true);
        // Uses the same origin and step as the ticks, so the disc covers the tick of day 10 at x
        // 610. A change of scale has to be made in both places.
        var today = 110 + 10 * 50f;
        c.Disc(today, line, 18, Canvas.Hex("DB6518"));
        c.Text("aujourd’hui :\npas de réponse", today, line - 100, 24, Ink, bold: true);
        // Placed three days further on, at x 760, to stand clear of the centred text above today.
        c.Text("?", today + 150, line - 110, 90, Canvas.Hex("C53737"), bold: true);
        c.Text("jours après la réception", 512, line + 100, 21, Board.Muted);
        c.Save(path);
    }

    private static void FourA(string path)
    {
        using var c = Board.New("Fuite de gaz sur le chantier : la règle des 4A");
        // The position of a word picks its badge number and also its drawing in the switch below,
        // so reordering the words means reordering the cases.
        var words = new[] { "Arrêter", "Alerter", "Aménager", "Accueillir" };
        for (var i = 0; i < 4; i++)
        {
            // Cards of 220 at a pitch of 240 run from x 40 to 980; the drawings are placed from
            // the card's middle, cx.
            var x = 40 + i * 240f;
            c.RoundRect(x, 160, 220, 420, 20, Canvas.Hex("ECE6DC"));
            Board.Badge(c, x + 110, 210, (i + 1).ToString());
            c.Text(words[i], x + 110, 520, 32, Ink, bold: true);
            var cx = x + 110;
            switch (i)
            {
                case 0:
                    c.Disc(cx, 370, 80, Canvas.Hex("C53737"));
                    c.Rect(cx - 50, 355, 100, 30, Color.White);
                    break;
                case 1:
                    c.RoundRect(cx - 40, 290, 80, 150, 14, Sketch.Ink);
                    c.Rect(cx - 30, 310, 60, 90, Canvas.Hex("7FB2E0"));
                    // Both arcs are centred near the phone's upper right corner and cover the same
                    // angles, so they read as waves leaving it.
                    c.Ring(cx + 40, 300, 40, 32, Sketch.Ink, -60, 20);
                    c.Ring(cx + 40, 300, 62, 54, Sketch.Ink, -60, 20);
                    break;
                case 2:
                    // Five segments of 36 span cx - 90 to cx + 90; an odd number puts red at both
                    // ends.
                    for (var k = 0; k < 5; k++)
                    {
                        c.Polygon(k % 2 == 0 ? Canvas.Hex("C53737") : Color.White,
                            new Vector2(cx - 90 + k * 36, 330), new Vector2(cx - 54 + k * 36, 330), new Vector2(cx - 54 + k * 36, 370), new Vector2(cx - 90 + k * 36, 370));
                    }
                    // The posts start at y 370, the lower edge of the board, and stand 6 pixels in
                    // from its ends.
                    c.Rect(cx - 84, 370, 10, 80, Sketch.Ink);
                    c.Rect(cx + 74, 370, 10, 80, Sketch.Ink);
                    break;
                // Reached only by the fourth card. The cab overlaps the top of the body by 10
                // pixels, so the two red shapes read as one vehicle, and the window has to follow
                // the cab.
                default:
                    c.RoundRect(cx - 80, 320, 160, 80, 12, Canvas.Hex("C53737"));
                    c.Rect(cx - 60, 300, 80, 30, Canvas.Hex("C53737"));
                    c.Rect(cx - 50, 308, 30, 18, Canvas.Hex("7FB2E0"));
                    c.Disc(cx - 45, 405, 18, Sketch.Ink);
                    c.Disc(cx + 45, 405, 18, Sketch.Ink);
                    c.Rect(cx - 20, 285, 26, 12, Canvas.Hex("2F6FD0"));
                    break;
            }
        }
        c.Text("Les quatre actions, dans cet ordre", 512, 650, 24, Board.Muted);
        c.Save(path);
    }
}
