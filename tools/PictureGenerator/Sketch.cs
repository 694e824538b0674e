using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>
/// Side views of machines and people for the question diagrams. Each figure is drawn in its own
/// frame (x forward, y down, ground at y = 0) and placed with an origin, a size factor, a turn
/// and a facing, so the same truck can stand on a slope or face the other way.
/// </summary>
internal sealed class Sketch(Canvas canvas, Vector2 origin, float size, float degrees, bool facingRight)
{
    public static readonly Color Ink = Canvas.Hex("2B2B2B");
    public static readonly Color Yellow = Canvas.Hex("F2B632");
    public static readonly Color Amber = Canvas.Hex("D99A1E");
    public static readonly Color Steel = Canvas.Hex("6E6A64");
    public static readonly Color Carton = Canvas.Hex("C9A46A");

    private readonly float cos = MathF.Cos(Canvas.Rad(degrees));
    private readonly float sin = MathF.Sin(Canvas.Rad(degrees));

    public Vector2 At(float x, float y)
    {
        var fx = (facingRight ? x : -x) * size;
        var fy = y * size;
        return origin + new Vector2(fx * cos - fy * sin, fx * sin + fy * cos);
    }

    public void Box(float x, float y, float w, float h, Color color) =>
        canvas.Polygon(color, At(x, y), At(x + w, y), At(x + w, y + h), At(x, y + h));

    public void Wheel(float x, float y, float r)
    {
        var p = At(x, y);
        canvas.Disc(p.X, p.Y, r * size, Ink);
        canvas.Disc(p.X, p.Y, r * size * 0.42f, Canvas.Hex("A39D94"));
    }

    public void Stroke(float thick, Color color, params Vector2[] local)
    {
        canvas.Polyline(thick * size, color, [.. local.Select(p => At(p.X, p.Y))]);
    }

    /// <summary>Counterbalanced lift truck: forks raised by <paramref name="lift"/>, mast tilted back by a positive <paramref name="tilt"/>.</summary>
    public void LiftTruck(float lift, float tilt, bool loaded)
    {
        Stroke(7, Ink, new(62, -88), new(78, -190), new(168, -190), new(184, -88));
        Box(98, -118, 30, 30, Ink);
        Box(30, -92, 162, 68, Yellow);
        Box(0, -112, 52, 92, Amber);
        Wheel(46, -25, 25);
        Wheel(162, -29, 29);
        // Mast and forks turn together about the foot of the mast.
        var foot = new Vector2(199, -12);
        var turn = Canvas.Rad(-tilt);
        Vector2 M(float x, float y)
        {
            var d = new Vector2(x, y) - foot;
            return foot + new Vector2(d.X * MathF.Cos(turn) - d.Y * MathF.Sin(turn), d.X * MathF.Sin(turn) + d.Y * MathF.Cos(turn));
        }
        void MBox(float x, float y, float w, float h, Color color)
        {
            var a = M(x, y);
            var b = M(x + w, y);
            var c = M(x + w, y + h);
            var d = M(x, y + h);
            canvas.Polygon(color, At(a.X, a.Y), At(b.X, b.Y), At(c.X, c.Y), At(d.X, d.Y));
        }
        MBox(192, -214, 14, 204, Steel);
        MBox(206, -lift - 74, 8, 74, Ink);
        MBox(206, -lift - 7, 88, 7, Ink);
        if (loaded)
        {
            MBox(216, -lift - 15, 76, 8, Canvas.Hex("A8743A"));
            MBox(218, -lift - 85, 72, 70, Carton);
        }
    }

    /// <summary>Wheel loader with a roll-over cab; the driver shown inside with the belt across.</summary>
    public void Loader()
    {
        var orange = Canvas.Hex("E0A020");
        Box(0, -120, 60, 80, orange);
        Box(40, -100, 150, 60, orange);
        Stroke(8, Ink, new(60, -100), new(66, -230), new(150, -230), new(160, -100));
        Box(66, -230, 84, 8, Ink);
        // Driver and belt.
        var head = At(105, -175);
        canvas.Disc(head.X, head.Y, 13 * size, Canvas.Hex("3B6EA8"));
        Stroke(12, Canvas.Hex("3B6EA8"), new(105, -160), new(100, -118), new(130, -118));
        Stroke(4, Canvas.Hex("C53737"), new(88, -150), new(118, -116));
        Box(86, -125, 24, 25, Ink);
        // Lift arms and bucket.
        Stroke(12, orange, new(170, -90), new(250, -60));
        canvas.Polygon(Ink, At(240, -90), At(300, -80), At(300, -20), At(250, -30));
        Wheel(55, -42, 42);
        Wheel(175, -42, 42);
    }

    /// <summary>Stick figure standing at the origin, with a hard hat.</summary>
    public void Person(Color cloth)
    {
        Stroke(9, cloth, new(0, -92), new(0, -40));
        Stroke(8, cloth, new(0, -40), new(-12, 0));
        Stroke(8, cloth, new(0, -40), new(12, 0));
        Stroke(7, cloth, new(-20, -58), new(0, -84), new(20, -58));
        var head = At(0, -104);
        canvas.Disc(head.X, head.Y, 11 * size, Canvas.Hex("E8C9A0"));
        var hat = At(0, -110);
        canvas.Sector(hat.X, hat.Y, 12 * size, Canvas.Hex("F2B632"), 180, 360);
    }

    /// <summary>Pedestrian stacker on straddle legs, steered by its tiller, with the operator walking behind.</summary>
    public void Stacker(float lift, bool loaded)
    {
        Box(72, -300, 12, 290, Steel);
        Box(84, -16, 124, 10, Steel);
        Wheel(194, -8, 8);
        Box(0, -132, 72, 118, Amber);
        Box(0, -142, 72, 12, Ink);
        Wheel(32, -15, 15);
        Stroke(7, Ink, new(16, -138), new(-48, -104));
        Box(-62, -112, 20, 18, Ink);
        Box(84, -lift - 72, 8, 72, Ink);
        Box(84, -lift - 7, 112, 7, Ink);
        if (loaded)
        {
            Box(94, -lift - 15, 100, 8, Canvas.Hex("A8743A"));
            Box(96, -lift - 85, 96, 70, Carton);
        }
        new Sketch(canvas, At(-96, 0), size * 1.55f, degrees, facingRight).Person(Canvas.Hex("3B6EA8"));
        Stroke(6, Canvas.Hex("3B6EA8"), new(-65, -120), new(-52, -104));
    }
}
