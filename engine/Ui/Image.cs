using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// Draws a picture (or its plain colour when it has none) over its object's rectangle:
/// stretched or keeping the picture's aspect, tiled, or filled as a bar or a ring by
/// <see cref="FillAmount"/>. A <see cref="Gradient"/> on the same object colours its corners.
/// </summary>
public class Image : Graphic
{
    /// <summary>Beyond this many tiles the tiles are drawn larger, so that a tiny picture cannot stall a frame.</summary>
    private const int MaxTiles = 4096;

    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the picture inside the rectangle with its own aspect, placed by the rectangle's pivot (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Share of the picture shown by a filled image, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction in which a radial fill turns.</summary>
    public bool FillClockwise { get; set; } = true;

    public override void Draw(DrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0)
        {
            return;
        }

        var rect = Object.Rect;
        var min = rect.LocalMin;
        var max = rect.LocalMax;
        var sprite = Sprite;
        if (PreserveAspect && sprite != null && Type != ImageType.Tiled)
        {
            (min, max) = FitAspect(min, max, sprite.Width / (float)sprite.Height, rect.Pivot);
        }

        var gradient = GetComponent<Gradient>();
        if (gradient is { IsLive: false })
        {
            gradient = null;
        }

        var world = rect.WorldMatrix;
        if (!context.Shows(world, min, max))
        {
            return;
        }

        var renderer = context.Renderer;
        if (Type == ImageType.Filled)
        {
            if (fillAmount <= 0)
            {
                return;
            }

            var mesh = MeshBuilder.Shared;
            mesh.Begin(world, min, max, color, gradient);
            BuildFill(mesh, min, max);
            renderer.DrawTriangles(sprite, mesh.Vertices);
        }
        else if (Type == ImageType.Tiled && sprite != null)
        {
            var mesh = MeshBuilder.Shared;
            mesh.Begin(world, min, max, color, gradient);
            BuildTiles(mesh, min, max, sprite);
            renderer.DrawTriangles(sprite, mesh.Vertices);
        }
        else if (gradient != null)
        {
            var mesh = MeshBuilder.Shared;
            mesh.Begin(world, min, max, color, gradient);
            mesh.Quad(min, max, Vector2.Zero, Vector2.One);
            renderer.DrawTriangles(sprite, mesh.Vertices);
        }
        else
        {
            var quad = ScreenQuad.FromLocal(world, min, max);
            if (sprite == null)
            {
                renderer.FillRect(quad, color);
            }
            else
            {
                renderer.DrawSprite(sprite, new SpriteRegion(0, 0, sprite.Width, sprite.Height), quad, color);
            }
        }
    }

    /// <summary>The part of [<paramref name="min"/>, <paramref name="max"/>] with aspect <paramref name="aspect"/> (width ÷ height), placed by <paramref name="pivot"/>.</summary>
    internal static (Vector2 Min, Vector2 Max) FitAspect(Vector2 min, Vector2 max, float aspect, Vector2 pivot)
    {
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0 || aspect <= 0)
        {
            return (min, max);
        }

        if (size.X / size.Y > aspect)
        {
            float width = size.Y * aspect;
            min.X += (size.X - width) * pivot.X;
            max.X = min.X + width;
        }
        else
        {
            float height = size.X / aspect;
            min.Y += (size.Y - height) * pivot.Y;
            max.Y = min.Y + height;
        }

        return (min, max);
    }

    private void BuildFill(MeshBuilder mesh, Vector2 min, Vector2 max)
    {
        float f = fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                var (x0, x1) = FillOrigin == FillOrigin.Right ? (max.X - ((max.X - min.X) * f), max.X) : (min.X, min.X + ((max.X - min.X) * f));
                Rectangle(mesh, new Vector2(x0, min.Y), new Vector2(x1, max.Y));
                break;
            case FillMethod.Vertical:
                var (y0, y1) = FillOrigin == FillOrigin.Top ? (max.Y - ((max.Y - min.Y) * f), max.Y) : (min.Y, min.Y + ((max.Y - min.Y) * f));
                Rectangle(mesh, new Vector2(min.X, y0), new Vector2(max.X, y1));
                break;
            default:
                Radial(mesh, min, max, f);
                break;
        }
    }

    private static void Rectangle(MeshBuilder mesh, Vector2 min, Vector2 max)
    {
        mesh.Triangle(min, new Vector2(max.X, min.Y), max);
        mesh.Triangle(min, max, new Vector2(min.X, max.Y));
    }

    /// <summary>
    /// A sector of the rectangle seen as a square: angles are measured in the rectangle's own
    /// proportions, so that an eighth of a turn always ends at a corner.
    /// </summary>
    private void Radial(MeshBuilder mesh, Vector2 min, Vector2 max, float amount)
    {
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float direction = FillClockwise ? -1f : 1f;
        float sweep = amount * 360f;

        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0;
        for (int corner = 45; corner < 360; corner += 90)
        {
            float rel = (((corner - start) * direction % 360f) + 360f) % 360f;
            if (rel > 0 && rel < sweep)
            {
                angles[n++] = rel;
            }
        }

        angles[1..n].Sort();
        angles[n++] = sweep;

        Vector2 Edge(float rel)
        {
            float a = (start + (direction * rel)) * (MathF.PI / 180f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            d /= Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
            return center + (d * half);
        }

        var previous = Edge(angles[0]);
        for (int k = 1; k < n; k++)
        {
            var next = Edge(angles[k]);
            mesh.Triangle(center, previous, next);
            previous = next;
        }
    }

    private static void BuildTiles(MeshBuilder mesh, Vector2 min, Vector2 max, Sprite sprite)
    {
        var tile = new Vector2(sprite.Width, sprite.Height);
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        float tiles = (size.X / tile.X) * (size.Y / tile.Y);
        if (tiles > MaxTiles)
        {
            tile *= MathF.Sqrt(tiles / MaxTiles);
        }

        for (float y = min.Y; y < max.Y - 1e-3f; y += tile.Y)
        {
            float y1 = Math.Min(y + tile.Y, max.Y);
            for (float x = min.X; x < max.X - 1e-3f; x += tile.X)
            {
                float x1 = Math.Min(x + tile.X, max.X);

                // Tiles start at the bottom-left; a cut tile keeps its lower-left part.
                var uvTopLeft = new Vector2(0, 1 - ((y1 - y) / tile.Y));
                var uvBottomRight = new Vector2((x1 - x) / tile.X, 1);
                mesh.Quad(new Vector2(x, y), new Vector2(x1, y1), uvTopLeft, uvBottomRight);
            }
        }
    }
}
