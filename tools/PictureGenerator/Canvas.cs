using System.Numerics;
using Raylib_cs;

namespace PictureGenerator;

/// <summary>
/// A CPU picture drawn at <c>scale</c> times its final size and shrunk on export, which smooths the
/// edges that raylib's image primitives leave hard. Every coordinate is given in final pixels.
/// </summary>
internal sealed class Canvas : IDisposable
{
    private Image image;
    private readonly int scale;

    public Canvas(int width, int height, int scale, Color background)
    {
        Width = width;
        Height = height;
        this.scale = scale;
        image = Raylib.GenImageColor(width * scale, height * scale, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fully transparent white: shrinking then never darkens the edges of white shapes.</summary>
    public static Color Clear => new(255, 255, 255, 0);

    public static Color Hex(string hex, byte alpha = 255)
    {
        var v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, alpha);
    }

    public void Rect(float x, float y, float w, float h, Color color)
    {
        Raylib.ImageDrawRectangle(ref image, S(x), S(y), S(x + w) - S(x), S(y + h) - S(y), color);
    }

    public void RoundRect(float x, float y, float w, float h, float r, Color color)
    {
        Rect(x + r, y, w - 2 * r, h, color);
        Rect(x, y + r, w, h - 2 * r, color);
        Disc(x + r, y + r, r, color);
        Disc(x + w - r, y + r, r, color);
        Disc(x + r, y + h - r, r, color);
        Disc(x + w - r, y + h - r, r, color);
    }

    /// <summary>Outline of a rounded rectangle, drawn as a ring of straight strokes and corner arcs.</summary>
    public void RoundRectLines(float x, float y, float w, float h, float r, float thick, Color color)
    {
        var half = thick / 2;
        Rect(x + r, y - half, w - 2 * r, thick, color);
        Rect(x + r, y + h - half, w - 2 * r, thick, color);
        Rect(x - half, y + r, thick, h - 2 * r, color);
        Rect(x + w - half, y + r, thick, h - 2 * r, color);
        Ring(x + r, y + r, r + half, r - half, color, 180, 270);
        Ring(x + w - r, y + r, r + half, r - half, color, 270, 360);
        Ring(x + w - r, y + h - r, r + half, r - half, color, 0, 90);
        Ring(x + r, y + h - r, r + half, r - half, color, 90, 180);
    }

    public void Disc(float cx, float cy, float r, Color color)
    {
        Raylib.ImageDrawCircle(ref image, S(cx), S(cy), Math.Max(1, S(r)), color);
    }

    /// <summary>A ring or ring sector; angles in degrees, clockwise from the +x axis (y points down).</summary>
    public void Ring(float cx, float cy, float outer, float inner, Color color, float fromDeg = 0, float toDeg = 360)
    {
        var steps = Math.Max(8, (int)(Math.Abs(toDeg - fromDeg) / 2));
        for (var i = 0; i < steps; i++)
        {
            // Neighbouring segments overlap a little: raylib leaves hairlines between triangles that only touch.
            var a0 = Rad(fromDeg + (toDeg - fromDeg) * (i - 0.1f) / steps);
            var a1 = Rad(fromDeg + (toDeg - fromDeg) * (i + 1.1f) / steps);
            Quad(Polar(cx, cy, outer, a0), Polar(cx, cy, outer, a1), Polar(cx, cy, inner, a1), Polar(cx, cy, inner, a0), color);
        }
    }

    /// <summary>Filled pie sector, used for faces and gauges.</summary>
    public void Sector(float cx, float cy, float r, Color color, float fromDeg, float toDeg)
    {
        var steps = Math.Max(8, (int)(Math.Abs(toDeg - fromDeg) / 2));
        var centre = new Vector2(cx, cy);
        for (var i = 0; i < steps; i++)
        {
            Triangle(centre, Polar(cx, cy, r, Rad(fromDeg + (toDeg - fromDeg) * (i - 0.1f) / steps)),
                Polar(cx, cy, r, Rad(fromDeg + (toDeg - fromDeg) * (i + 1.1f) / steps)), color);
        }
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Raylib.ImageDrawTriangle(ref image, a * scale, b * scale, c * scale, color);
    }

    /// <summary>Convex quadrilateral, filled with both of its triangulations so no diagonal seam shows.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        Triangle(a, b, d, color);
        Triangle(b, c, d, color);
    }

    /// <summary>Convex polygon, filled as fans from two different points so no inner seam shows.</summary>
    public void Polygon(Color color, params Vector2[] points)
    {
        var n = points.Length;
        for (var i = 1; i + 1 < n; i++)
        {
            Triangle(points[0], points[i], points[i + 1], color);
        }
        const int k = 1;
        for (var i = 1; i + 1 < n; i++)
        {
            Triangle(points[k], points[(k + i) % n], points[(k + i + 1) % n], color);
        }
    }

    public void Line(float x1, float y1, float x2, float y2, float thick, Color color, bool roundCaps = true)
    {
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        var d = b - a;
        if (d.LengthSquared() > 0)
        {
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thick / 2);
            Quad(a + n, b + n, b - n, a - n, color);
        }
        if (roundCaps)
        {
            Disc(x1, y1, thick / 2, color);
            Disc(x2, y2, thick / 2, color);
        }
    }

    public void Polyline(float thick, Color color, params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thick, color);
        }
    }

    public void DashedLine(float x1, float y1, float x2, float y2, float thick, float dash, Color color)
    {
        var a = new Vector2(x1, y1);
        var d = new Vector2(x2, y2) - a;
        var length = d.Length();
        var u = d / length;
        for (float t = 0; t < length; t += dash * 2)
        {
            var p = a + u * t;
            var q = a + u * Math.Min(length, t + dash);
            Line(p.X, p.Y, q.X, q.Y, thick, color, roundCaps: false);
        }
    }

    /// <summary>Straight arrow with a triangular head at (x2, y2).</summary>
    public void Arrow(float x1, float y1, float x2, float y2, float thick, Color color, bool bothEnds = false)
    {
        var a = new Vector2(x1, y1);
        var b = new Vector2(x2, y2);
        var u = Vector2.Normalize(b - a);
        var head = thick * 3.2f;
        Line((a + (bothEnds ? u * head : Vector2.Zero)).X, (a + (bothEnds ? u * head : Vector2.Zero)).Y,
            (b - u * head).X, (b - u * head).Y, thick, color, roundCaps: false);
        Head(b, u, head, color);
        if (bothEnds)
        {
            Head(a, -u, head, color);
        }
    }

    private void Head(Vector2 tip, Vector2 u, float size, Color color)
    {
        var n = new Vector2(-u.Y, u.X) * (size * 0.6f);
        Triangle(tip, tip - u * size + n, tip - u * size - n, color);
    }

    /// <summary>Text whose line box is centred vertically on <paramref name="y"/>; align -1 left, 0 centre, 1 right of <paramref name="x"/>.</summary>
    public void Text(string text, float x, float y, float size, Color color, bool bold = false, int align = 0)
    {
        var lines = text.Split('\n');
        var lineHeight = size * 1.22f;
        var top = y - lineHeight * (lines.Length - 1) / 2;
        var px = (int)Math.Round(size * scale);
        var font = Fonts.Get(bold, px);
        for (var i = 0; i < lines.Length; i++)
        {
            var width = Raylib.MeasureTextEx(font, lines[i], px, 0).X / scale;
            var left = align < 0 ? x : align == 0 ? x - width / 2 : x - width;
            var cy = top + i * lineHeight;
            Raylib.ImageDrawTextEx(ref image, font, lines[i], new Vector2(S(left), S(cy - size * 0.48f)), px, 0, color);
        }
    }

    public float TextWidth(string text, float size, bool bold = false)
    {
        var px = (int)Math.Round(size * scale);
        return Raylib.MeasureTextEx(Fonts.Get(bold, px), text, px, 0).X / scale;
    }

    /// <summary>Draws another canvas of the same scale over this one, blending by alpha.</summary>
    public void Paste(Canvas layer, float x, float y)
    {
        var src = new Rectangle(0, 0, layer.image.Width, layer.image.Height);
        Raylib.ImageDraw(ref image, layer.image, src, new Rectangle(S(x), S(y), layer.image.Width, layer.image.Height), Color.White);
    }

    /// <summary>Turns the whole picture about its centre, keeping its size.</summary>
    public void Rotate(int degrees)
    {
        var w = image.Width;
        var h = image.Height;
        Raylib.ImageRotate(ref image, degrees);
        Raylib.ImageCrop(ref image, new Rectangle((image.Width - w) / 2, (image.Height - h) / 2, w, h));
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var copy = Raylib.ImageCopy(image);
        if (scale > 1)
        {
            Raylib.ImageResize(ref copy, Width, Height);
        }
        if (!Raylib.ExportImage(copy, path))
        {
            throw new IOException($"cannot write {path}");
        }
        Raylib.UnloadImage(copy);
    }

    public void Dispose()
    {
        Raylib.UnloadImage(image);
    }

    public static Vector2 Polar(float cx, float cy, float r, float rad) => new(cx + r * MathF.Cos(rad), cy + r * MathF.Sin(rad));

    public static float Rad(float deg) => deg * MathF.PI / 180f;

    private int S(float v) => (int)MathF.Round(v * scale);
}
