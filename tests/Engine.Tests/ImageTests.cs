/*
 * Checks the shapes, texture coordinates and colours that images hand to the renderer on a 540 by
 * 960 screen whose y axis points up. DrawImage shows one image for one frame and returns its mesh
 * vertices in a flat array, three to a triangle. Area adds up those triangles, so a test can check
 * coverage without knowing how the shape was split. Plain pictures and plain colours arrive as
 * sprites and rectangles instead of meshes, so tests for those look at the renderer.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests;

public class ImageTests
{
    /// <summary>
    /// Four zero bytes per pixel: only the size of the picture matters to these tests.
    /// </summary>
    private static Sprite Picture(int w, int h) => new("p", w, h, new byte[w * h * 4]);

    /// <summary>A 200 x 100 image centred on the screen: screen x 170..370, y 430..530.</summary>
    private static (UiVertex[] Vertices, RecordingRenderer Renderer) DrawImage(Action<Image> setUp, Vector2? size = null)
    {
        var (host, renderer) = UiHost.Start(c =>
        {
            var o = c.CreateChild("Image");
            o.Rect.SizeDelta = size ?? new Vector2(200, 100);
            setUp(o.AddComponent<Image>());
        });
        host.RunFrames(1);
        return (renderer.Meshes.SelectMany(m => m.Vertices).ToArray(), renderer);
    }

    /// <summary>
    /// Half the absolute cross product of two sides gives each triangle's area, so winding does not
    /// matter. Overlapping triangles count twice, so a correct total together with correct bounds
    /// rules out both gaps and overlaps.
    /// </summary>
    private static float Area(UiVertex[] v)
    {
        float area = 0;
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += Math.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
        }

        return area;
    }

    /// <summary>
    /// The image spans x 170 to 370 and y 430 to 530. A quarter from the left is 50 wide and ends
    /// at 220, and 0.4 from the bottom is 40 high and ends at 470. An amount of 1.7 is held at the
    /// full image.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 170, 430, 220, 530)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 320, 430, 370, 530)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 170, 430, 370, 470)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 170, 490, 370, 530)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 170, 430, 370, 530)]
    public void A_bar_fill_covers_its_share_from_its_edge(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        var (v, _) = DrawImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
            i.Sprite = Picture(4, 4);
        });

        Assert.Equal(new Vector2(x0, y0), new Vector2(v.Min(p => p.Position.X), v.Min(p => p.Position.Y)));
        Assert.Equal(new Vector2(x1, y1), new Vector2(v.Max(p => p.Position.X), v.Max(p => p.Position.Y)));
        Assert.Equal((x1 - x0) * (y1 - y0), Area(v), 2);

        // The picture is cut, not squeezed: its coordinates follow the screen position.
        Assert.All(v, p => Assert.Equal(new Vector2((p.Position.X - 170) / 200, (530 - p.Position.Y) / 100), p.Uv));
    }

    /// <summary>
    /// On a square, the share of the turn equals the share of the area only at multiples of an
    /// eighth, so only those amounts are used. Each eighth is a triangle of 50 x 50 / 2 = 1250, so
    /// 0.625 covers 6250.
    /// </summary>
    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_ring_fill_covers_its_share_of_the_turn(float amount)
    {
        var (v, _) = DrawImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillAmount = amount;
        }, new Vector2(100, 100));

        Assert.Equal(amount * 100 * 100, Area(v), 1);
    }

    /// <summary>
    /// The signs sx and sy name the expected quarter as seen from the centre: from the top,
    /// clockwise fills the upper right (1, 1) and counter-clockwise the upper left (-1, 1).
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 1, 1)]
    [InlineData(FillOrigin.Top, false, -1, 1)]
    [InlineData(FillOrigin.Bottom, true, -1, -1)]
    [InlineData(FillOrigin.Right, true, 1, -1)]
    [InlineData(FillOrigin.Left, false, -1, -1)]
    public void A_quarter_ring_starts_at_its_origin_and_turns_its_way(FillOrigin origin, bool clockwise, int sx, int sy)
    {
        var (v, _) = DrawImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillOrigin = origin;
            i.FillClockwise = clockwise;
            i.FillAmount = 0.25f;
        }, new Vector2(100, 100));

        var center = new Vector2(270, 480);
        Assert.All(v, p => Assert.True((p.Position.X - center.X) * sx >= -0.01f && (p.Position.Y - center.Y) * sy >= -0.01f, $"{p.Position} is outside the expected quarter"));
        Assert.Equal(2500, Area(v), 1);
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        var (v, renderer) = DrawImage(i =>
        {
            i.Type = ImageType.Filled;
            i.FillAmount = 0;
        });

        // An image may reach the renderer as a mesh or as a plain rectangle, so both must be
        // empty.
        Assert.Empty(v);
        Assert.Empty(renderer.Rects);
    }

    [Fact]
    public void Tiles_repeat_the_picture_at_its_size_from_the_bottom_left_and_cut_the_last_ones()
    {
        var (v, _) = DrawImage(i =>
        {
            i.Type = ImageType.Tiled;
            i.Sprite = Picture(80, 60);
        });

        // 200 / 80 needs 3 columns and 100 / 60 needs 2 rows, with two triangles, or 6 vertices,
        // per tile.
        Assert.Equal(3 * 2 * 6, v.Length);
        Assert.Equal(200 * 100, Area(v), 1);
        // The third column starts at 170 + 160 = 330 and has 40 of its 80 units left, so U stops
        // at 0.5.
        var lastColumn = v.Where(p => p.Position.X > 330).ToList();
        Assert.All(lastColumn, p => Assert.True(p.Position.X <= 370 && p.Uv.X <= 0.5f + 1e-5f));
        // The second row starts at 490, and the threshold leaves out that seam to keep only the
        // top edge at 530. V is 1 at the bottom of a tile, so after 40 of 60 units it has dropped
        // to 1/3.
        var topRow = v.Where(p => p.Position.Y > 490.5f).ToList();
        Assert.All(topRow, p => Assert.Equal(1 - (40f / 60), p.Uv.Y, 4));
    }

    [Fact]
    public void A_tiny_tiled_picture_is_drawn_with_larger_tiles()
    {
        var (v, _) = DrawImage(i =>
        {
            i.Type = ImageType.Tiled;
            i.Sprite = Picture(1, 1);
        }, new Vector2(540, 960));

        // Tiles of one unit would need 540 x 960 = 518,400 quads. The number is bounded, but the
        // whole area must still be covered.
        Assert.InRange(v.Length / 6, 1, 4200);
        Assert.Equal(540 * 960, Area(v), 0);
    }

    [Theory]
    [InlineData(200, 50, 0.5f, 0.5f, 100, 25, 270, 480)]
    [InlineData(50, 200, 0.5f, 0.5f, 25, 100, 270, 480)]
    [InlineData(50, 200, 0f, 0f, 25, 100, 232.5f, 480)]
    public void Keeping_the_aspect_fits_the_picture_inside_placed_by_the_pivot(int w, int h, float px, float py, float width, float height, float cx, float cy)
    {
        var (_, renderer) = DrawImage(i =>
        {
            i.Sprite = Picture(w, h);
            i.PreserveAspect = true;
            i.Object.Rect.Pivot = new Vector2(px, py);
            // Offsets the position by what the pivot shifts, so the 100 by 100 box stays centred
            // on (270, 480). With pivot 0 it spans x 220 to 320, and a picture 25 wide placed at
            // its left edge is centred on 232.5.
            i.Object.Rect.AnchoredPosition = new Vector2(100 * (px - 0.5f), 100 * (py - 0.5f));
        }, new Vector2(100, 100));

        var (_, quad) = Assert.Single(renderer.Sprites);
        Assert.Equal(new Vector2(width, height), quad.Size);
        Assert.Equal(new Vector2(cx, cy), quad.Center);
    }

    [Fact]
    public void A_gradient_colours_the_corners()
    {
        var (v, _) = DrawImage(i =>
        {
            i.Color = new Color(1, 1, 1, 0.5f);
            var g = i.Object.AddComponent<Gradient>();
            g.Color1 = new Color(1, 0, 0);
            g.Color2 = new Color(0, 0, 1);
        });

        // The image's own colour multiplies the gradient, which is why its alpha of 0.5 appears at
        // each corner. Color1 is the top and Color2 the bottom.
        Assert.All(v, p => Assert.Equal(p.Position.Y > 480 ? new Color(1, 0, 0, 0.5f) : new Color(0, 0, 1, 0.5f), p.Color));
        Assert.Equal(200 * 100, Area(v), 1);
    }

    [Fact]
    public void Missing_or_broken_pictures_load_as_none_and_draw_nothing_or_their_colour()
    {
        using var log = Log.Capture();
        Assert.Null(Sprite.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".png")));
        Assert.Null(Sprite.Decode("broken.png", [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]));
        Assert.Contains(log.Lines, l => l.Contains("broken.png", StringComparison.Ordinal));

        var (host, renderer) = UiHost.Start(c =>
        {
            c.CreateChild("Video").AddComponent<RawImage>();
            var panel = c.CreateChild("Panel").AddComponent<Image>();
            panel.Sprite = null;
            panel.Color = new Color(0, 1, 0);
        });
        host.RunFrames(1);

        // The raw image has no texture and draws nothing, so the single rectangle must be the
        // panel's: an image without a sprite is filled with its colour.
        Assert.Equal(new Color(0, 1, 0), Assert.Single(renderer.Rects).Color);
        Assert.Empty(renderer.Sprites);
    }

    [Fact]
    public void A_raw_image_shows_frames_updating_its_texture_in_place()
    {
        RawImage raw = null!;
        var (host, renderer) = UiHost.Start(c => raw = c.CreateChild("Video").AddComponent<RawImage>());
        raw.SetFrame(2, 2, new byte[16]);
        var first = raw.Texture;
        raw.SetFrame(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        host.RunFrames(1);

        // A frame of the same size reuses the texture and raises its version, from 0 at creation
        // to 1 here. A different size, as with the 4 by 2 frame below, needs a new texture.
        Assert.Same(first, raw.Texture);
        Assert.Equal(1, raw.Texture!.Version);
        Assert.Equal(Color.White, raw.Texture.GetPixel(1, 1));
        Assert.Single(renderer.Sprites);
        raw.SetFrame(4, 2, new byte[32]);
        Assert.NotSame(first, raw.Texture);
    }
}
