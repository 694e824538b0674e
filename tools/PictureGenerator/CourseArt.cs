/*
 * Paints one 1024 by 640 picture for each row of the Sheets table. Write walks the rows and passes
 * them to Draw, which lays out the title band, left panel, right disc and optional rule band on a
 * fresh Canvas and then saves it. Machine fills the panel and Symbol fills the disc, both choosing
 * a drawing by the string key in the row, so a new symbol key needs a case in Symbol. Painting
 * order matters throughout, because later shapes cover earlier ones. No state passes from one
 * picture to the next.
 */
using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>
/// Course sheet pictures that are not diagrams: the family's machine on the left, the theme of the
/// sheet as a large symbol on the right, the sheet's title above and, when useful, one key rule below.
/// </summary>
internal static class CourseArt
{
    /// <summary>
    /// Draw mixes this size with literal positions: the rule band, for instance, runs from x 30 to
    /// 994 and from y 560 to 620. Changing the size here moves the title but leaves the panel, disc
    /// and rule where they are.
    /// </summary>
    private const int Width = 1024;
    private const int Height = 640;
    /// <summary>
    /// Used by the theme symbols only; the platform and the network scene take their dark colour
    /// from Sketch.Ink instead.
    /// </summary>
    private static readonly Color Ink = Board.Text;
    private static readonly Color Ground = Canvas.Hex("B9AE9A");
    private static readonly Color Panel = Canvas.Hex("ECE6DC");
    /// <summary>
    /// Serves both as a disc tint and as a detail inside symbols. On a red disc a red detail needs
    /// a light shape beneath it, as the button in "secours" has.
    /// </summary>
    private static readonly Color Red = Canvas.Hex("C53737");
    private static readonly Color Green = Canvas.Hex("289A2F");
    private static readonly Color Blue = Canvas.Hex("1E5FA8");
    private static readonly Color White = Color.White;
    private static readonly Color Paper = Canvas.Hex("FFFDF8");

    /// <summary>File, title, machine, theme symbol and key rule (empty: none) of each picture.</summary>
    internal static readonly (string File, string Title, string Machine, string Symbol, string Rule)[] Sheets =
    [
        ("r489_01_textes.png", "Réglementation, responsabilités et prévention", "chariot", "textes", ""),
        ("r489_02_categories.png", "Types de chariots et catégories de CACES", "chariot", "categories", "Catégories 1A, 1B, 2A, 2B, 3, 4, 5, 6 et 7 : un test pratique par catégorie"),
        ("r489_03_technologie.png", "Technologie des chariots", "chariot", "technologie", ""),
        ("r489_04_securite.png", "Dispositifs de sécurité", "chariot", "securite", ""),
        ("r489_07_circulation.png", "Circulation, conduite et signalisation", "chariot", "circulation", ""),
        ("r489_09_gerbage.png", "Gerbage, dégerbage et palettiers", "chariot", "gerbage", ""),
        ("r489_10_equipements.png", "Équipements interchangeables et manutentions particulières", "chariot", "equipements", ""),
        ("r489_12_parking.png", "Fin de poste et stationnement", "chariot", "parking", "Fourches au sol, frein serré, contact coupé, clé retirée"),
        ("r489_13_documents.png", "Documents et autorisation de conduite", "chariot", "documents", "Autorisation de conduite écrite, délivrée par l’employeur"),
        ("r489_14_examen.png", "Examen visuel du chariot", "chariot", "examen", ""),
        ("r489_15_essais.png", "Essais de fonctionnement", "chariot", "essais", ""),
        ("r489_16_energie.png", "Contrôle de l’énergie : batterie, carburant ou gaz", "chariot", "energie", ""),
        ("r486_01_textes.png", "Réglementation et acteurs de la prévention", "pemp", "textes", ""),
        ("r486_02_roles.png", "Rôle et responsabilités du conducteur de PEMP", "pemp", "roles", ""),
        ("r486_03_technologie.png", "Technologie des PEMP", "pemp", "technologie", ""),
        ("r486_05_securite.png", "Dispositifs de sécurité des PEMP", "pemp", "securite", ""),
        ("r486_06_moments.png", "Notions de physique et stabilité des PEMP", "pemp", "moments", ""),
        ("r486_07_risques.png", "Risques liés à l’utilisation des PEMP", "pemp", "risques", ""),
        ("r486_10_balisage.png", "Exploitation : déplacements, charges et balisage", "pemp", "balisage", ""),
        ("r486_11_secours.png", "Manœuvres de secours et de dépannage", "pemp", "secours", "Une personne formée reste au sol, prête à ramener la plate-forme"),
        ("r486_12_parking.png", "Fin de poste, entretien courant et transport", "pemp", "parking", ""),
        ("r486_13_documents.png", "Documents de bord et vérifications réglementaires", "pemp", "documents", "Rapport de vérification générale périodique de moins de 6 mois"),
        ("r486_14_examen.png", "Examen visuel de la machine", "pemp", "examen", ""),
        ("r486_15_energie.png", "Niveaux et énergie", "pemp", "energie", ""),
        ("r486_16_essais.png", "Essais des commandes et des dispositifs de sécurité", "pemp", "essais", ""),
        ("r486_17_epi.png", "Zone de travail et équipements de protection individuelle", "pemp", "epi", ""),
        ("r485_01_textes.png", "Réglementation, responsabilités et prévention", "gerbeur", "textes", ""),
        ("r485_02_categories.png", "Types de gerbeurs et catégories de CACES R485", "gerbeur", "categories", "Catégorie 1 : levée de plus de 1,20 m et jusqu’à 2,50 m\nCatégorie 2 : levée de plus de 2,50 m"),
        ("r485_03_technologie.png", "Technologie du gerbeur", "gerbeur", "technologie", ""),
        ("r485_04_securite.png", "Dispositifs de sécurité du gerbeur", "gerbeur", "securite", ""),
        ("r485_05_moments.png", "Physique, stabilité et plaque de charge", "gerbeur", "moments", ""),
        ("r485_06_risques.png", "Risques liés à l’utilisation et à l’environnement", "gerbeur", "risques", ""),
        ("r485_07_deplacement.png", "Déplacements et conduite accompagnée", "gerbeur", "deplacement", "Timon en main, hors de la trajectoire, au pas"),
        ("r485_08_charge.png", "Prise, transport et dépose des charges", "gerbeur", "charge", ""),
        ("r485_09_gerbage.png", "Gerbage, dégerbage et palettiers", "gerbeur", "gerbage", ""),
        ("r485_10_circulation.png", "Signalisation et organisation des lieux", "gerbeur", "circulation", ""),
        ("r485_12_parking.png", "Fin de poste et stationnement", "gerbeur", "parking", "Fourches au sol, clé retirée, jamais de charge levée"),
        ("r485_13_documents.png", "Documents et autorisation", "gerbeur", "documents", "Formation suivie, aptitude médicale et rapport de vérification à jour"),
        ("r485_14_examen.png", "Examen visuel du gerbeur", "gerbeur", "examen", ""),
        ("r485_15_essais.png", "Essais du timon et des commandes", "gerbeur", "essais", ""),
        ("r485_16_batterie.png", "Contrôle de la batterie", "gerbeur", "batterie", ""),
        ("r482_01_textes.png", "Réglementation et CACES R482", "engin", "textes", ""),
        ("r482_02_roles.png", "Rôle du conducteur et acteurs de la prévention", "engin", "roles", ""),
        ("r482_03_categories.png", "Catégories d’engins de chantier", "engin", "categories", ""),
        ("r482_04_technologie.png", "Technologie des engins de chantier", "engin", "technologie", ""),
        ("r482_06_moments.png", "Physique et stabilité des engins", "engin", "moments", ""),
        ("r482_07_risques.png", "Risques liés à l’utilisation des engins", "engin", "risques", ""),
        ("r482_09_signaux.png", "Circulation et gestes de commandement", "engin", "signaux", "Toujours de la « prise de commandement » à la « fin de commandement »"),
        ("r482_10_fouille.png", "Terrassement, fouilles et tranchées", "engin", "fouille", ""),
        ("r482_11_transport.png", "Organisation du chantier et transport des engins", "engin", "transport", ""),
        ("r482_12_parking.png", "Entretien courant, fin de poste et stationnement", "engin", "parking", "Équipement posé au sol, frein de parking serré, moteur arrêté, clé retirée"),
        ("r482_13_documents.png", "Documents et tour de l’engin", "engin", "documents", ""),
        ("r482_14_niveaux.png", "Niveaux et contrôles moteur arrêté", "engin", "niveaux", ""),
        ("r482_15_essais.png", "Essais au poste de conduite", "engin", "essais", ""),
        ("r482_16_equipements.png", "Équipements, attache rapide et dispositifs de levage", "engin", "equipements", ""),
        ("aiprc_01_textes.png", "La réglementation anti-endommagement", "reseaux", "textes", ""),
        ("aiprc_03_guichet.png", "Le guichet unique et l’emprise des travaux", "reseaux", "guichet", ""),
        ("aiprc_05_carte.png", "Analyser les réponses et la cartographie", "reseaux", "carte", ""),
        ("aiprc_07_contrat.png", "Les clauses techniques et financières du marché", "reseaux", "contrat", ""),
        ("aiprc_08_marquage.png", "Le marquage-piquetage et son compte rendu", "reseaux", "marquage", ""),
        ("aiprc_09_urgence.png", "Travaux urgents et cas particuliers", "reseaux", "urgence", ""),
        ("aiprc_13_documents.png", "Réponses à la DT complètes et en cours de validité", "reseaux", "documents", ""),
        ("aiprc_14_carte.png", "Investigations complémentaires faites ou clauses prévues", "reseaux", "carte", ""),
        ("aiprc_15_contrat.png", "Documents transmis aux entreprises", "reseaux", "contrat", ""),
        ("aiprc_16_marquage.png", "Marquage-piquetage réalisé et compte rendu signé", "reseaux", "marquage", ""),
        ("aipre_03_guichet.png", "Le guichet unique et la DICT", "reseaux", "guichet", ""),
        ("aipre_04_carte.png", "Analyser les réponses des exploitants", "reseaux", "carte", ""),
        ("aipre_06_marquage.png", "Marquage-piquetage et compte rendu", "reseaux", "marquage", ""),
        ("aipre_07_equipe.png", "Préparer le chantier et informer les équipes", "reseaux", "equipe", ""),
        ("aipre_13_documents.png", "Récépissés de DICT reçus et en cours de validité", "reseaux", "documents", ""),
        ("aipre_14_carte.png", "Cohérence entre plans, marquage et terrain", "reseaux", "carte", ""),
        ("aipre_15_aipr.png", "Équipes informées et autorisées (AIPR)", "reseaux", "aipr", ""),
        ("aipre_16_telephone.png", "Moyens d’alerte et numéros d’urgence", "reseaux", "telephone", ""),
        ("aipre_17_pelle.png", "Techniques et matériel adaptés aux réseaux", "reseaux", "pelle", ""),
        ("aipre_aiprc_02_acteurs.png", "Le responsable de projet et les autres acteurs", "reseaux", "acteurs", ""),
        ("aipre_aiprc_12_aipr.png", "Les compétences du personnel et l’AIPR", "reseaux", "aipr", ""),
        ("aipro_02_textes.png", "La réglementation et le rôle de chacun", "reseaux", "textes", ""),
        ("aipro_06_affleurants.png", "Indices en surface et affleurants", "reseaux", "affleurants", ""),
        ("aipro_07_sensibles.png", "Réseaux sensibles et non sensibles", "reseaux", "sensibles", "Sensibles : électricité, gaz, hydrocarbures et produits chimiques, chauffage urbain, tramway et voies ferrées"),
        ("aipro_12_aipr.png", "L’AIPR et les responsabilités de l’opérateur", "reseaux", "aipr", ""),
        ("aipro_13_documents.png", "Documents présents sur le chantier", "reseaux", "documents", ""),
        ("aipro_14_marquage.png", "Marquage-piquetage et affleurants repérés", "reseaux", "marquage", ""),
        ("aipro_15_pelle.png", "Matériel de techniques douces prêt", "reseaux", "pelle", ""),
        ("aipro_16_telephone.png", "Consignes et numéros d’urgence connus", "reseaux", "telephone", ""),
        ("aipro_aipre_01_danger.png", "Les réseaux, leurs dangers et la réglementation", "reseaux", "danger", ""),
        ("aipro_aipre_10_arret.png", "Arrêt ou ajournement des travaux", "reseaux", "arret", "En cas de danger grave, l’exécutant peut arrêter les travaux"),
    ];

    /// <summary>
    /// Pictures are written in table order, and an exception from one row stops the loop, leaving
    /// the earlier files on disk and the later ones unwritten.
    /// </summary>
    public static void Write(Func<string, string> output)
    {
        foreach (var sheet in Sheets)
        {
            // The caller's function turns the relative name, with its forward slashes, into the
            // path that the canvas is saved to.
            Draw(output("caces/images/cours/" + sheet.File), sheet.Title, sheet.Machine, sheet.Symbol, sheet.Rule);
        }
    }

    /// <summary>
    /// Lays out one sheet from top to bottom. Only the presence of a rule changes the layout; the
    /// machine and symbol keys just select what is drawn inside it.
    /// </summary>
    private static void Draw(string path, string title, string machine, string symbol, string rule)
    {
        // The canvas lives for this one picture and is disposed on leaving the method, also when
        // Symbol throws, in which case nothing has been saved yet.
        using var c = new Canvas(Width, Height, 2, Board.Paper);
        c.Rect(0, 0, Width, 72, Board.Band);
        var size = 32f;
        // Shrinks the title one unit at a time until it fits in 976, which leaves 24 free on
        // either side. A title that already fits keeps size 32.
        while (c.TextWidth(title, size, bold: true) > Width - 48)
        {
            size -= 1;
        }
        c.Text(title, Width / 2f, 36, size, White, bold: true);
        // An empty rule frees the lower strip, so the panel grows from 444 high (96 to 540) to 514
        // high (96 to 610).
        var bottom = rule.Length > 0 ? 540f : 610f;
        c.RoundRect(30, 96, 450, bottom - 96, 24, Panel);
        // The ground line sits 40 above the panel's lower edge: y 500 with a rule, 570 without.
        Machine(c, machine, bottom - 40);
        var cy = (96 + bottom) / 2;
        // Half the panel height is 222 or 257, so the cap of 200 wins in both layouts. The scale
        // passed to Symbol is therefore 1, and it would drop below 1 only if the panel became
        // shorter than 400.
        var r = Math.Min(200, (bottom - 96) / 2);
        // The disc must be painted before the symbol, which is drawn on top of it around the same
        // centre.
        c.Disc(760, cy, r, Tint(symbol));
        Symbol(c, symbol, 760, cy, r / 200);
        if (rule.Length > 0)
        {
            var text = 23f;
            // A rule that already holds a line break keeps its own split and starts at size 23,
            // even when one of its lines is too wide.
            if (!rule.Contains('\n') && c.TextWidth(rule, text, bold: true) > 930)
            {
                // A long single rule reads better on two lines than in a small font.
                var words = rule.Split(' ');
                // Rounds up, so an odd word count puts the extra word on the first line: 15 words
                // split into 8 and 7, 14 into 7 and 7. The split counts words and ignores their
                // lengths.
                var half = (words.Length + 1) / 2;
                rule = string.Join(' ', words[..half]) + "\n" + string.Join(' ', words[half..]);
                text = 21;
            }
            // The widest line decides the size. The loop stops at 14 even if a line is still wider
            // than 930, so the text stays readable and the loop is sure to end.
            while (rule.Split('\n').Any(l => c.TextWidth(l, text, bold: true) > 930) && text > 14)
            {
                text -= 1;
            }
            c.RoundRect(30, 560, 964, 60, 14, Board.Band);
            // The point (512, 590) is the middle of the band just drawn, for one line as well as
            // for two.
            c.Text(rule, 512, 590, text, White, bold: true);
        }
        // Saving comes last, so a symbol key that Symbol rejects produces no file for that sheet.
        c.Save(path);
    }

    /// <summary>
    /// Groups the themes by colour: red for danger and emergency, green for checks and field work,
    /// blue for energy and information. A key not listed falls back to the band colour without an
    /// error, since an unknown symbol is rejected later by Symbol.
    /// </summary>
    private static Color Tint(string symbol) => symbol switch
    {
        "risques" or "danger" or "arret" or "urgence" or "sensibles" or "secours" or "telephone" => Red,
        "examen" or "essais" or "documents" or "niveaux" or "epi" or "pelle" or "marquage" or "affleurants" => Green,
        "energie" or "batterie" or "carte" or "guichet" => Blue,
        _ => Board.Band,
    };

    /// <summary>
    /// Draws the ground strip first and then the machine standing on it. The ground value is the y
    /// of the strip's upper edge, and the drawings below measure upwards from it.
    /// </summary>
    private static void Machine(Canvas c, string machine, float ground)
    {
        c.Rect(50, ground, 410, 6, Ground);
        switch (machine)
        {
            case "chariot":
                new Sketch(c, new Vector2(92, ground), 1.2f, 0, true).LiftTruck(40, 0, loaded: true);
                break;
            case "gerbeur":
                new Sketch(c, new Vector2(215, ground), 1.15f, 0, true).Stacker(60, loaded: true);
                break;
            case "engin":
                new Sketch(c, new Vector2(85, ground), 1.15f, 0, true).Loader();
                break;
            case "pemp":
                Platform(c, ground);
                break;
            default:
                // Any key other than the four above lands here without an error; the table uses
                // "reseaux" for it.
                Networks(c, ground);
                break;
        }
    }

    /// <summary>
    /// Draws a scissor lift from the ground up: chassis, wheels, scissors, deck, guard rails and
    /// finally the person. Heights are offsets from the ground, so the whole machine follows when
    /// the panel height changes.
    /// </summary>
    private static void Platform(Canvas c, float ground)
    {
        var frame = Canvas.Hex("E0A020");
        var top = ground - 250;
        c.RoundRect(110, ground - 60, 280, 42, 8, frame);
        // With a radius of 18 and a centre 18 above the ground, the wheels just touch the strip.
        // The chassis ends at that same height, so the wheels cover its lower edge.
        c.Disc(150, ground - 18, 18, Sketch.Ink);
        c.Disc(350, ground - 18, 18, Sketch.Ink);
        for (var k = 0; k < 3; k++)
        {
            // Lower end of crossed pair k: 60, 118 and 176 above the ground. The step equals the
            // 58 height of a pair, so each one starts where the pair below it ends.
            var yb = ground - 60 - k * 58f;
            c.Line(135, yb, 365, yb - 58, 9, Sketch.Steel);
            c.Line(365, yb, 135, yb - 58, 9, Sketch.Steel);
        }
        c.Rect(100, top - 16, 300, 18, frame);
        // The posts are 60 high and end exactly on the deck's upper edge at top - 16. The two
        // rails that follow span the same 300 width as the deck.
        c.Rect(100, top - 76, 8, 60, Sketch.Ink);
        c.Rect(392, top - 76, 8, 60, Sketch.Ink);
        c.Rect(100, top - 76, 300, 8, Sketch.Ink);
        c.Rect(100, top - 46, 300, 6, Sketch.Ink);
        // The origin is the deck's upper edge, so the person stands on the deck. Being drawn last,
        // the figure covers the rails behind it.
        new Sketch(c, new Vector2(250, top - 16), 0.85f, 0, true).Person(Canvas.Hex("3B6EA8"));
    }

    /// <summary>
    /// Draws a cut through the ground: soil, road surface, four buried pipes with a coloured strip
    /// above each, and a worker on top.
    /// </summary>
    private static void Networks(Canvas c, float ground)
    {
        var soilTop = ground - 190;
        // The extra 6 takes the soil down over the ground strip painted by Machine, so the strip
        // does not show beneath it.
        c.Rect(50, soilTop, 410, ground - soilTop + 6, Canvas.Hex("9C7A52"));
        // The road layer reaches 2 below the soil's upper edge; the overlap leaves no gap between
        // the two.
        c.Rect(50, soilTop - 12, 410, 14, Canvas.Hex("55585C"));
        // Here x is the pipe's centre on the canvas, y its depth below the soil's upper edge and r
        // its radius. The names are lookup keys and must match the entries in NetworkDiagrams.Code
        // exactly.
        foreach (var (x, y, r, name) in new[] { (120f, 90f, 28f, "Eau potable"), (215f, 130f, 14f, "Électricité"), (305f, 80f, 24f, "Gaz et hydrocarbures"), (400f, 140f, 14f, "Télécommunications") })
        {
            // Taking the colour from the shared table keeps this picture in step with it. First
            // throws when no entry has the name, so renaming an entry there breaks the network
            // sheets.
            var colour = Canvas.Hex(NetworkDiagrams.Code.First(e => e.Name == name).Hex);
            // The strip's lower edge always lies 26 above the pipe, whatever its radius. For the
            // water pipe, 90 - 28 - 34 puts the strip from 28 to 36 below the soil's upper edge,
            // with the pipe starting at 62.
            c.Rect(x - 36, soilTop + y - r - 34, 72, 8, colour);
            // A dark disc 3 larger, painted first, leaves an outline around the coloured one.
            c.Disc(x, soilTop + y, r + 3, Sketch.Ink);
            c.Disc(x, soilTop + y, r, colour);
        }
        // A worker at the surface with a hand shovel.
        new Sketch(c, new Vector2(200, soilTop - 12), 1.25f, 0, true).Person(Canvas.Hex("3B6EA8"));
        c.Line(205, soilTop - 150, 250, soilTop - 30, 6, Sketch.Steel);
        // The blade's lowest point is at soilTop, 12 below the road's upper edge, so the shovel
        // appears to bite into the surface.
        c.Polygon(Sketch.Steel, new Vector2(238, soilTop - 36), new Vector2(262, soilTop - 42), new Vector2(268, soilTop - 6), new Vector2(250, soilTop));
    }

    // Symbols are drawn for a disc of radius 200 and scaled by k.
    private static void Symbol(Canvas c, string symbol, float cx, float cy, float k)
    {
        // Maps symbol coordinates to the canvas: the origin is the disc's centre, x runs right and
        // y runs down. Sizes, radii, line widths and text must be scaled as well, which the
        // helpers below do; direct calls on c have to multiply by k themselves.
        Vector2 P(float x, float y) => new(cx + x * k, cy + y * k);
        void R(float x, float y, float w, float h, Color col) => c.Rect(cx + x * k, cy + y * k, w * k, h * k, col);
        void RR(float x, float y, float w, float h, float rad, Color col) => c.RoundRect(cx + x * k, cy + y * k, w * k, h * k, rad * k, col);
        void D(float x, float y, float rad, Color col) => c.Disc(cx + x * k, cy + y * k, rad * k, col);
        void L(float x1, float y1, float x2, float y2, float t, Color col) => c.Line(cx + x1 * k, cy + y1 * k, cx + x2 * k, cy + y2 * k, t * k, col);
        void T(string s, float x, float y, float size, Color col) => c.Text(s, cx + x * k, cy + y * k, size * k, col, bold: true);
        void Page(float x, float y, float w, float h)
        {
            RR(x, y, w, h, 10, Paper);
            // Fake text lines start 40 below the page's upper edge, repeat every 26 and stop 20
            // before the lower edge. A page 260 high gets eight of them.
            for (var ly = y + 40; ly < y + h - 20; ly += 26)
            {
                R(x + 22, ly, w - 44, 7, Canvas.Hex("B8B0A4"));
            }
        }
        // The point given is the figure's origin, and its own scale s is multiplied by k so that
        // it shrinks with the disc.
        void Person(float x, float y, float s, Color cloth) => new Sketch(c, P(x, y), s * k, 0, true).Person(cloth);
        // A lightning bolt as two overlapping triangles (the polygon fill only handles convex shapes).
        void Bolt(float x, float y, float s, Color col)
        {
            // At s = 1 the bolt is 300 high. The upper triangle ends at y + 20 and the lower one
            // begins at y - 15, and that shared band joins them into a single shape.
            c.Triangle(P(x + 25 * s, y - 150 * s), P(x - 85 * s, y + 20 * s), P(x + 20 * s, y + 20 * s), col);
            c.Triangle(P(x - 25 * s, y - 15 * s), P(x + 80 * s, y - 15 * s), P(x - 40 * s, y + 150 * s), col);
        }
        // The second size passed on is 0.45 of half, so ticks keep their proportions: 60 gives 27
        // and 16 gives 7.2.
        void Tick(float x, float y, float half, Color col) => Icons.Check(c, cx + x * k, cy + y * k, half * k, half * 0.45f * k, col);
        switch (symbol)
        {
            // The two pages mirror each other and leave a gap of 10 for the spine. The text lines
            // on the left page slope down towards it, roughly like the page edge, while the right
            // page carries only the sign.
            case "textes":
                // An open code book with the paragraph sign.
                c.Polygon(Paper, P(-130, -90), P(-5, -70), P(-5, 110), P(-130, 90));
                c.Polygon(Paper, P(5, -70), P(130, -90), P(130, 90), P(5, 110));
                for (var i = 0; i < 5; i++)
                {
                    L(-110, -50 + i * 28, -25, -38 + i * 28, 6, Canvas.Hex("B8B0A4"));
                }
                T("§", 68, 10, 130, Board.Band);
                break;
            case "categories":
                // Tiles of 120 with a gap of 10 fill a square from -125 to 125, centred on the
                // disc.
                foreach (var (x, y, label) in new[] { (-125f, -125f, "1"), (5f, -125f, "2"), (-125f, 5f, "3"), (5f, 5f, "…") })
                {
                    RR(x, y, 120, 120, 14, Paper);
                    T(label, x + 60, y + 60, 70, Board.Band);
                }
                break;
            case "technologie":
                for (var i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart. Vector u points outwards and n lies at right
                    // angles to it; for i = 0 they are (1, 0) and (0, 1), giving a tooth from (60,
                    // ±24) to (120, ±18).
                    var a = Canvas.Rad(i * 45);
                    var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-u.Y, u.X);
                    c.Polygon(White, P(u.X * 60 + n.X * 24, u.Y * 60 + n.Y * 24), P(u.X * 120 + n.X * 18, u.Y * 120 + n.Y * 18),
                        P(u.X * 120 - n.X * 18, u.Y * 120 - n.Y * 18), P(u.X * 60 - n.X * 24, u.Y * 60 - n.Y * 24));
                }
                // The hub must follow the teeth: its radius of 88 hides their inner ends, which
                // start at 60.
                D(0, 0, 88, White);
                // Painted in the disc's own tint, the centre looks like a hole through the gear.
                D(0, 0, 36, Tint(symbol));
                break;
            case "securite":
                c.Polygon(White, P(0, -140), P(115, -95), P(100, 40), P(0, 140), P(-100, 40), P(-115, -95));
                Tick(0, 0, 60, Green);
                break;
            case "risques":
            case "danger":
                c.Polygon(White, P(0, -140), P(140, 105), P(-140, 105));
                // The smaller amber triangle goes over the white one and leaves its edge visible
                // as a border.
                c.Polygon(Canvas.Hex("F2B632"), P(0, -105), P(110, 86), P(-110, 86));
                R(-10, -50, 20, 90, Ink);
                D(0, 66, 12, Ink);
                break;
            case "circulation":
                // A round mandatory-direction sign above a marked lane.
                D(0, -30, 105, White);
                D(0, -30, 92, Blue);
                c.Arrow(cx - 60 * k, cy - 30 * k, cx + 66 * k, cy - 30 * k, 22 * k, White);
                R(-120, 110, 240, 10, White);
                // Four dashes, at -120, -60, 0 and 60, each 34 long with 26 between them.
                for (var x = -120; x < 120; x += 60)
                {
                    R(x, 140, 34, 8, White);
                }
                break;
            case "deplacement":
                // The operator walks ahead, tiller in hand, the stacker following behind him.
                Person(-90, 110, 1.5f, White);
                L(-60, 20, 10, -10, 10, White);
                RR(10, -40, 60, 130, 8, Canvas.Hex("E0A020"));
                R(70, -130, 12, 220, White);
                R(82, 78, 70, 10, White);
                // The arrow points left, to the side where the operator stands, which shows him
                // leading and the machine following.
                c.Arrow(cx + 30 * k, cy + 150 * k, cx - 100 * k, cy + 150 * k, 14 * k, White);
                break;
            case "signaux":
                // The signaller's opening gesture: both arms stretched out level, palms forward.
                var vest = Canvas.Hex("E2762B");
                L(0, 20, -28, 120, 16, White);
                L(0, 20, 28, 120, 16, White);
                // One line makes both arms; the vest painted afterwards covers its middle.
                L(-118, -50, 118, -50, 14, White);
                D(-124, -50, 13, White);
                D(124, -50, 13, White);
                RR(-26, -66, 52, 96, 12, vest);
                D(0, -96, 24, Canvas.Hex("E8C9A0"));
                // With y running down, 180 to 360 degrees is the upper half, which makes the
                // helmet a dome over the head.
                c.Sector(cx, cy - 104 * k, 26 * k, Canvas.Hex("F2B632"), 180, 360);
                T("prise de\ncommandement", 0, 158, 22, White);
                break;
            case "gerbage":
                // A pallet rack: two levels, uprights and beams in orange.
                var rack = Canvas.Hex("E2762B");
                R(-140, -140, 16, 280, rack);
                R(124, -140, 16, 280, rack);
                // Each y is the upper edge of a beam. The pallets fill the 12 above it and the
                // cartons the next 68, so for y = -40 the cartons reach from -120 to -52.
                foreach (var y in new[] { -40f, 120f })
                {
                    R(-140, y, 280, 14, rack);
                    R(-110, y - 12, 100, 12, Canvas.Hex("A8743A"));
                    R(10, y - 12, 100, 12, Canvas.Hex("A8743A"));
                    R(-105, y - 80, 90, 68, Sketch.Carton);
                    R(15, y - 80, 90, 68, Sketch.Carton);
                }
                break;
            case "charge":
                R(-110, 60, 220, 20, Canvas.Hex("A8743A"));
                R(-100, -70, 200, 130, Sketch.Carton);
                R(-140, 110, 280, 12, Ink);
                // The arrow points down and stops 10 above the carton. The pallet's underside is
                // at 80 and the ground line at 110, so the load is shown still raised.
                c.Arrow(cx, cy - 150 * k, cx, cy - 80 * k, 12 * k, White);
                break;
            case "equipements":
                // A lifting hook under its block.
                RR(-60, -150, 120, 80, 16, White);
                L(0, -70, 0, -10, 22, White);
                c.Ring(cx, cy + 50 * k, 70 * k, 46 * k, White, -30, 180);
                // Extends the left end of the arc upwards: 58 is the middle of the radii 46 and
                // 70, and the width of 24 is their difference, so the two pieces join flush.
                L(-58, 50, -58, 0, 24, White);
                break;
            case "parking":
                RR(-120, -140, 240, 240, 24, White);
                RR(-104, -124, 208, 208, 16, Blue);
                T("P", 0, -20, 170, White);
                R(-8, 100, 16, 60, White);
                break;
            case "documents":
            case "contrat":
                // Both keys share the page. What follows sets them apart: a pen for "contrat", a
                // round stamp with a tick for "documents".
                Page(-110, -140, 200, 260);
                if (symbol == "contrat")
                {
                    L(40, 110, 140, -20, 16, Ink);
                    c.Polygon(Ink, P(32, 120), P(36, 96), P(52, 108));
                }
                else
                {
                    D(70, 90, 50, Green);
                    D(70, 90, 40, White);
                    Tick(70, 92, 24, Green);
                }
                break;
            case "examen":
                c.Ring(cx - 25 * k, cy - 25 * k, 95 * k, 70 * k, White);
                // The handle starts on the lens rim: (42, 42) is 67 away from the centre (-25,
                // -25) on both axes, about 95 along the diagonal, which is the ring's outer
                // radius.
                L(42, 42, 125, 125, 34, White);
                break;
            case "essais":
                Page(-110, -150, 220, 300);
                for (var i = 0; i < 4; i++)
                {
                    // The boxes are painted over the left ends of the page's text lines, so the
                    // page has to come first. Rows are 62 apart and the last box ends at 117,
                    // inside a page that ends at 150.
                    RR(-90, -105 + i * 62, 36, 36, 6, Canvas.Hex("DDD6CA"));
                    Tick(-72, -86 + i * 62, 16, Green);
                }
                break;
            case "energie":
            case "batterie":
                RR(-120, -80, 200, 170, 14, White);
                R(-90, -100, 40, 20, White);
                R(10, -100, 40, 20, White);
                // At half size the bolt spans y -70 to 80 and stays inside the battery case, which
                // runs from -80 to 90.
                Bolt(-20, 5, 0.5f, Canvas.Hex("F2B632"));
                if (symbol == "energie")
                {
                    // A fuel drop beside the battery.
                    D(120, 60, 45, White);
                    // The triangle's base lies 20 above the disc's centre, where a disc of radius
                    // 45 is about 40 wide on either side. The base has that same half width, so
                    // the outline runs smoothly into a drop.
                    c.Polygon(White, P(120, -40), P(160, 40), P(80, 40));
                }
                break;
            case "niveaux":
                // A dipstick gauge between its min and max marks.
                RR(-40, -150, 80, 300, 30, White);
                // The liquid's surface at -20 lies between the max mark at -60 and the min mark at
                // 70, showing a correct level.
                R(-28, -20, 56, 150, Canvas.Hex("D99A1E"));
                R(40, -60, 70, 8, White);
                R(40, 70, 70, 8, White);
                T("max", 150, -56, 30, White);
                T("min", 150, 74, 30, White);
                break;
            case "balisage":
                // A red and white barrier beside a cone.
                for (var i = 0; i < 5; i++)
                {
                    // Five panels of 46 run from -150 to 80. Even indexes are red, so the barrier
                    // starts and ends in red.
                    c.Polygon(i % 2 == 0 ? Red : White, P(-150 + i * 46, -40), P(-104 + i * 46, -40), P(-104 + i * 46, 10), P(-150 + i * 46, 10));
                }
                R(-140, 10, 14, 110, White);
                R(60, 10, 14, 110, White);
                c.Polygon(Canvas.Hex("E2762B"), P(120, -60), P(160, 120), P(80, 120));
                R(92, 20, 56, 18, White);
                break;
            case "secours":
                c.Arrow(cx, cy - 140 * k, cx, cy + 40 * k, 26 * k, White);
                Person(-90, 140, 1.1f, White);
                RR(40, 70, 90, 70, 10, White);
                D(85, 105, 18, Red);
                break;
            case "epi":
                c.Sector(cx, cy + 20 * k, 120 * k, White, 180, 360);
                R(-160, 10, 320, 28, White);
                // Uses the disc's tint, so the ridge reads as a groove in the white helmet. It
                // starts at -100, the top of the dome (20 - 120).
                R(-10, -100, 20, 100, Tint(symbol));
                break;
            case "fouille":
                R(-160, -40, 320, 190, Canvas.Hex("9C7A52"));
                // The pale shape is painted over the soil to open the trench, then the two side
                // panels line its walls.
                c.Polygon(Canvas.Hex("E9DFCF"), P(-80, -40), P(80, -40), P(80, 150), P(-80, 150));
                R(-80, -40, 12, 190, Sketch.Steel);
                R(68, -40, 12, 190, Sketch.Steel);
                // Four struts, at y -10, 40, 90 and 140. Their width of 136 exactly bridges the
                // inner faces of the side panels, from -68 to 68.
                for (var y = -10; y < 150; y += 50)
                {
                    R(-68, y, 136, 10, Sketch.Steel);
                }
                R(-170, -80, 60, 10, Red);
                R(110, -80, 60, 10, Red);
                break;
            case "transport":
                // A loaded low-loader seen from the side.
                R(-170, 40, 340, 24, White);
                RR(-170, -40, 80, 80, 10, White);
                D(-140, 80, 22, Ink);
                D(40, 80, 22, Ink);
                D(110, 80, 22, Ink);
                RR(-60, -50, 170, 60, 12, Canvas.Hex("E0A020"));
                RR(-30, -110, 70, 60, 6, Canvas.Hex("E0A020"));
                // The two lashing lines come after the machine so that they stay visible where
                // they cross it.
                L(-80, 30, -40, -40, 6, Ink);
                L(130, 30, 90, -40, 6, Ink);
                break;
            case "moments":
                // A lever on its tipping axis: load times distance against machine times distance.
                c.Polygon(White, P(0, 30), P(-40, 110), P(40, 110));
                R(-170, 18, 340, 14, White);
                // Both blocks end at y 18, the upper edge of the beam, so they rest on it. The
                // arrows below start from their middles, x -115 and 125, to show the two weights
                // on either side of the axis.
                RR(-160, -70, 90, 88, 8, Canvas.Hex("E0A020"));
                RR(90, -50, 70, 68, 8, Sketch.Carton);
                c.Arrow(cx - 115 * k, cy - 40 * k, cx - 115 * k, cy + 70 * k, 8 * k, White);
                c.Arrow(cx + 125 * k, cy - 30 * k, cx + 125 * k, cy + 70 * k, 8 * k, White);
                T("engin", -115, -110, 28, White);
                T("charge", 125, -90, 28, White);
                T("axe de basculement", 0, 150, 26, White);
                break;
            case "roles":
            case "equipe":
            case "acteurs":
                // "roles" shows one large figure with a ticked shield; the other two keys share a
                // group of three, whose middle figure is larger and stands lower, so it appears
                // nearer.
                if (symbol == "roles")
                {
                    Person(-40, 130, 2f, White);
                    c.Polygon(White, P(80, -60), P(140, -40), P(130, 40), P(80, 80), P(30, 40), P(20, -40));
                    Tick(80, 5, 30, Green);
                }
                else
                {
                    Person(-100, 110, 1.4f, White);
                    Person(0, 130, 1.6f, White);
                    Person(100, 110, 1.4f, White);
                }
                break;
            case "guichet":
                RR(-150, -120, 300, 190, 14, White);
                RR(-130, -100, 260, 150, 8, Canvas.Hex("20262C"));
                for (var i = 0; i < 3; i++)
                {
                    R(-110, -80 + i * 40, 220, 20, Canvas.Hex("7FB2E0"));
                }
                R(-20, 70, 40, 40, White);
                R(-80, 110, 160, 16, White);
                break;
            case "carte":
                // The upper and lower edges alternate by 20 at the same x positions, which makes
                // the flat sheet look folded.
                c.Polygon(Paper, P(-150, -110), P(-50, -130), P(50, -110), P(150, -130), P(150, 110), P(50, 130), P(-50, 110), P(-150, 130));
                L(-130, 60, 130, -20, 10, Canvas.Hex("F5D10F"));
                L(-130, -40, 130, 40, 10, Canvas.Hex("D7262B"));
                D(20, -70, 34, Red);
                // The pin's point is at (20, -10), close to where the two network lines cross. Its
                // wide end lies inside the red disc, so head and point form one shape.
                c.Polygon(Red, P(-8, -58), P(48, -58), P(20, -10));
                D(20, -70, 13, White);
                break;
            case "marquage":
                // A painted arrow on the ground and a stake.
                R(-150, 80, 300, 60, Canvas.Hex("55585C"));
                R(-120, 100, 140, 18, Canvas.Hex("F5D10F"));
                // The arrow head is centred on y 109, the middle of the shaft, which runs from 100
                // to 118.
                c.Polygon(Canvas.Hex("F5D10F"), P(20, 86), P(60, 109), P(20, 132));
                R(90, -120, 20, 210, Canvas.Hex("E9DFCF"));
                // The stake's tip reaches 120 while the ground begins at 80, so it looks driven
                // in. It must be drawn after the ground slab to stay visible.
                c.Polygon(Canvas.Hex("E9DFCF"), P(90, 90), P(110, 90), P(100, 120));
                R(90, -120, 20, 40, Canvas.Hex("F5D10F"));
                break;
            case "urgence":
                c.Ring(cx, cy, 130 * k, 106 * k, White);
                L(0, 0, 0, -80, 16, White);
                L(0, 0, 60, 30, 16, White);
                D(0, 0, 14, White);
                break;
            case "affleurants":
                // Surface fittings: a round cover and a small gas valve box.
                D(-50, 0, 100, Canvas.Hex("55585C"));
                D(-50, 0, 86, Canvas.Hex("7C848C"));
                for (var i = -2; i <= 2; i++)
                {
                    // The bars are 140 wide, so the top one passes the light disc, whose half
                    // width there is about 55. It still ends within the rim, at about 75, and the
                    // shared colour lets bars and rim merge.
                    R(-120, -6 + i * 30, 140, 8, Canvas.Hex("55585C"));
                }
                RR(80, 40, 90, 90, 10, Canvas.Hex("F5D10F"));
                T("GAZ", 125, 85, 32, Ink);
                break;
            case "sensibles":
                Bolt(-50, 0, 1, Canvas.Hex("F5D10F"));
                D(100, 70, 48, White);
                // A drop built from a disc and a triangle: at y 56 the disc of radius 48 is about
                // 46 wide on either side, which matches the triangle's base.
                c.Polygon(White, P(100, -70), P(146, 56), P(54, 56));
                break;
            case "aipr":
                RR(-150, -100, 300, 200, 18, White);
                D(-80, -20, 40, Canvas.Hex("B8B0A4"));
                R(-120, 40, 80, 30, Canvas.Hex("B8B0A4"));
                T("AIPR", 60, -40, 50, Board.Band);
                R(10, 20, 110, 10, Canvas.Hex("B8B0A4"));
                R(10, 50, 110, 10, Canvas.Hex("B8B0A4"));
                break;
            case "telephone":
                RR(-70, -140, 140, 280, 24, White);
                RR(-54, -110, 108, 200, 8, Canvas.Hex("20262C"));
                T("112", 0, -10, 44, White);
                D(0, 115, 12, Canvas.Hex("20262C"));
                break;
            case "pelle":
                // A hand shovel: soft digging near a network.
                L(-100, -130, 40, 40, 16, Canvas.Hex("A8743A"));
                L(-120, -150, -80, -110, 26, Ink);
                c.Polygon(White, P(20, 30), P(70, -10), P(140, 70), P(100, 120), P(60, 110));
                break;
            case "arret":
                // An octagonal stop sign.
                var pts = Enumerable.Range(0, 8).Select(i => P(140 * MathF.Cos(Canvas.Rad(22.5f + i * 45)), 140 * MathF.Sin(Canvas.Rad(22.5f + i * 45)))).ToArray();
                c.Polygon(White, pts);
                // The same angles with radius 122 keep the sides parallel, leaving a white border
                // about 17 wide.
                var inner = Enumerable.Range(0, 8).Select(i => P(122 * MathF.Cos(Canvas.Rad(22.5f + i * 45)), 122 * MathF.Sin(Canvas.Rad(22.5f + i * 45)))).ToArray();
                c.Polygon(Red, inner);
                T("STOP", 0, 0, 70, White);
                break;
            default:
                // A key without a case stops the run here instead of saving a sheet with an empty
                // disc. The message names the key, which helps to find the row in Sheets.
                throw new ArgumentException($"no symbol '{symbol}'", nameof(symbol));
        }
    }
}
