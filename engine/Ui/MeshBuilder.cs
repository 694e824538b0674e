using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Collects triangles in an element's local space and hands them to the renderer in screen
/// space with their colours (a gradient's blend when the element has one). One instance
/// serves every element, since drawing happens on the frame thread only.
/// </summary>
internal sealed class MeshBuilder
{
    public static readonly MeshBuilder Shared = new();

    private UiVertex[] vertices = new UiVertex[64];
    private int count;
    private Matrix3x2 world;
    private Vector2 min;
    private Vector2 max;
    private Color color;
    private Gradient? gradient;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, count);

    /// <summary>Starts a mesh over the local rectangle [<paramref name="min"/>, <paramref name="max"/>], which automatic picture coordinates refer to.</summary>
    public void Begin(Matrix3x2 world, Vector2 min, Vector2 max, Color color, Gradient? gradient)
    {
        this.world = world;
        this.min = min;
        this.max = max;
        this.color = color;
        this.gradient = gradient;
        count = 0;
    }

    /// <summary>A triangle whose picture coordinates follow from its place in the rectangle.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        Add(a, UvOf(a));
        Add(b, UvOf(b));
        Add(c, UvOf(c));
    }

    /// <summary>A local rectangle with the picture coordinates of its top-left and bottom-right corners.</summary>
    public void Quad(Vector2 quadMin, Vector2 quadMax, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        var bl = quadMin;
        var br = new Vector2(quadMax.X, quadMin.Y);
        var tr = quadMax;
        var tl = new Vector2(quadMin.X, quadMax.Y);
        var uvBl = new Vector2(uvTopLeft.X, uvBottomRight.Y);
        var uvBr = uvBottomRight;
        var uvTr = new Vector2(uvBottomRight.X, uvTopLeft.Y);
        var uvTl = uvTopLeft;
        Add(bl, uvBl);
        Add(br, uvBr);
        Add(tr, uvTr);
        Add(bl, uvBl);
        Add(tr, uvTr);
        Add(tl, uvTl);
    }

    private Vector2 UvOf(Vector2 p)
    {
        var size = Vector2.Max(max - min, new Vector2(1e-6f));
        return new Vector2((p.X - min.X) / size.X, (max.Y - p.Y) / size.Y);
    }

    private void Add(Vector2 local, Vector2 uv)
    {
        if (count == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        var c = gradient == null ? color : color * gradient.ColorAt(local, min, max);
        vertices[count++] = new UiVertex(Vector2.Transform(local, world), uv, c);
    }
}
