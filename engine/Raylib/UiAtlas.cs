using System.Numerics;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One texture (more pages only when it is full) holding the glyphs of every font face drawn,
/// the small pictures that never change, and a white block for plain colour: text, pictures,
/// rectangles and fills then share draw calls, which are what the graphics driver charges for.
/// Glyphs are rasterised by the same loader, at the same base size, as the metrics that text
/// layout uses.
/// </summary>
internal sealed unsafe class UiAtlas
{
    /// <summary>Pictures up to this size in both directions go into the atlas; larger ones get their own texture.</summary>
    public const int MaxPicture = 256;

    private const int PageWidth = 2048;

    /// <summary>
    /// Half as high as wide: the faces and pictures of a whole session (menu, tests, course
    /// sheets) fill under 600 rows, and the graphics driver's first touch of a page's memory
    /// took about 10 ms of the first frame at 2048 rows.
    /// </summary>
    private const int PageHeight = 1024;

    private static readonly Vector2 PageScale = new(PageWidth, PageHeight);

    /// <summary>Transparent border around each glyph, so that filtering never picks up a neighbour.</summary>
    private const int Padding = 1;

    /// <summary>An RGBA pixel of white with no opacity, as a little-endian word (R first in memory).</summary>
    private static readonly uint TransparentWhite = BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u;

    private readonly List<Page> pages = [];
    private readonly List<FontFace> faces = [];

    /// <summary>The texture and picture coordinates of an opaque white pixel, for plain colour.</summary>
    public (uint Texture, Vector2 Uv) White
    {
        get
        {
            if (pages.Count == 0)
            {
                AddPage();
            }

            return (pages[0].Texture.Id, new Vector2(2f / PageWidth, 2f / PageHeight));
        }
    }

    /// <summary>The glyph of a character, or of "?" when the face has none; none when neither exists.</summary>
    public AtlasGlyph? Find(FontFace face, int codepoint)
    {
        if (face.HostFont is not FaceGlyphs glyphs || glyphs.Atlas != this)
        {
            glyphs = Add(face);
        }

        if (glyphs.Glyphs.TryGetValue(codepoint, out var g) || glyphs.Glyphs.TryGetValue('?', out g))
        {
            return g;
        }

        return null;
    }

    /// <summary>
    /// Copies a picture into the atlas, its edge pixels repeated around it so that filtering
    /// never reaches a neighbour, and returns its texture and region (from its top-left).
    /// </summary>
    public (uint Texture, Vector2 UvMin, Vector2 UvMax) Place(Sprite sprite)
    {
        if (pages.Count == 0)
        {
            AddPage();
        }

        int w = sprite.Width, h = sprite.Height;
        int bw = w + (2 * Padding), bh = h + (2 * Padding);
        var (page, x, y) = Reserve(bw, bh);
        var rgba = sprite.Rgba;
        var block = new byte[bw * bh * 4];
        for (int row = 0; row < bh; row++)
        {
            // The picture's row, then its first and last pixels repeated into the border.
            int sy = Math.Clamp(row - Padding, 0, h - 1);
            int to = row * bw * 4;
            Array.Copy(rgba, sy * w * 4, block, to + (Padding * 4), w * 4);
            for (int b = 0; b < Padding; b++)
            {
                Array.Copy(rgba, sy * w * 4, block, to + (b * 4), 4);
                Array.Copy(rgba, (((sy + 1) * w) - 1) * 4, block, to + ((Padding + w + b) * 4), 4);
            }
        }

        // Only the block goes to the GPU, not the whole page.
        fixed (byte* p = block)
        {
            RL.UpdateTextureRec(page.Texture, new Rectangle(x, y, bw, bh), p);
        }

        return (page.Texture.Id, new Vector2(x + Padding, y + Padding) / PageScale, new Vector2(x + Padding + w, y + Padding + h) / PageScale);
    }

    /// <summary>Frees the textures (before the window closes) and forgets the faces' glyphs.</summary>
    public void Release()
    {
        foreach (var page in pages)
        {
            RL.UnloadTexture(page.Texture);
        }

        foreach (var face in faces)
        {
            if (face.HostFont is FaceGlyphs g && g.Atlas == this)
            {
                face.HostFont = null;
            }
        }

        pages.Clear();
        faces.Clear();
    }

    private FaceGlyphs Add(FontFace face)
    {
        if (pages.Count == 0)
        {
            AddPage();
        }

        var table = new Dictionary<int, AtlasGlyph>(face.Codepoints.Length);

        // The loader's glyphs serve once; a later atlas (another window) rasterises the face again.
        var bitmaps = face.Bitmaps ?? Rasterise(face);
        face.Bitmaps = null;

        // Tall glyphs first make fuller shelves. The glyphs that go side by side on one shelf go
        // to the GPU as one block: nothing else of the page is held or sent.
        var segment = new List<(GlyphBitmap Glyph, int X)>();
        Page? segmentPage = null;
        int segmentY = 0;
        foreach (var glyph in bitmaps.OrderByDescending(b => b.Height))
        {
            int w = glyph.Width + (2 * Padding), h = glyph.Height + (2 * Padding);
            var (page, x, y) = Reserve(w, h);
            if (page != segmentPage || y != segmentY)
            {
                Upload(segmentPage, segmentY, segment);
                (segmentPage, segmentY) = (page, y);
            }

            segment.Add((glyph, x));
            table[glyph.Codepoint] = new AtlasGlyph(
                page.Texture.Id,
                glyph.OffsetX - Padding,
                glyph.OffsetY - Padding,
                w,
                h,
                x / (float)PageWidth,
                y / (float)PageHeight,
                (x + w) / (float)PageWidth,
                (y + h) / (float)PageHeight);
        }

        Upload(segmentPage, segmentY, segment);
        var glyphs = new FaceGlyphs(this, table);
        face.HostFont = glyphs;
        faces.Add(face);
        return glyphs;
    }

    /// <summary>Room for a w × h block: on the current shelf, a new shelf, or a new page.</summary>
    private (Page Page, int X, int Y) Reserve(int w, int h)
    {
        var page = pages[^1];
        if (page.X + w > PageWidth)
        {
            page.X = 0;
            page.Y += page.Shelf;
            page.Shelf = 0;
        }

        if (page.Y + h > PageHeight)
        {
            page = AddPage();
        }

        var at = (page, page.X, page.Y);
        page.X += w;
        page.Shelf = Math.Max(page.Shelf, h);
        return at;
    }

    /// <summary>Sends glyphs placed side by side from row <paramref name="y"/> of a page (white, their alpha, padded), then empties the list.</summary>
    private static void Upload(Page? page, int y, List<(GlyphBitmap Glyph, int X)> glyphs)
    {
        if (page == null || glyphs.Count == 0)
        {
            return;
        }

        int x0 = glyphs[0].X;
        int width = glyphs[^1].X + glyphs[^1].Glyph.Width + (2 * Padding) - x0;
        int height = glyphs.Max(g => g.Glyph.Height) + (2 * Padding);
        var block = new byte[width * height * 4];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(block.AsSpan()).Fill(TransparentWhite);
        foreach (var (glyph, x) in glyphs)
        {
            for (int row = 0; row < glyph.Height; row++)
            {
                int o = ((((row + Padding) * width) + (x - x0) + Padding) * 4) + 3;
                for (int col = 0; col < glyph.Width; col++)
                {
                    block[o + (col * 4)] = glyph.Alpha[(row * glyph.Width) + col];
                }
            }
        }

        fixed (byte* p = block)
        {
            RL.UpdateTextureRec(page.Texture, new Rectangle(x0, y, width, height), p);
        }

        glyphs.Clear();
    }

    private static List<GlyphBitmap> Rasterise(FontFace face)
    {
        var bitmaps = new List<GlyphBitmap>(face.Codepoints.Length);
        GlyphInfo* infos;
        fixed (byte* data = face.FileData)
        fixed (int* cps = face.Codepoints)
        {
            infos = RL.LoadFontData(data, face.FileData.Length, face.BaseSize, cps, face.Codepoints.Length, FontType.Default);
        }

        if (infos == null)
        {
            return bitmaps;
        }

        try
        {
            for (int i = 0; i < face.Codepoints.Length; i++)
            {
                var g = infos[i];
                var alpha = new byte[g.Image.Width * g.Image.Height];
                if (alpha.Length > 0)
                {
                    new ReadOnlySpan<byte>(g.Image.Data, alpha.Length).CopyTo(alpha);
                }

                bitmaps.Add(new GlyphBitmap(g.Value, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height, alpha));
            }
        }
        finally
        {
            RL.UnloadFontData(infos, face.Codepoints.Length);
        }

        return bitmaps;
    }

    private Page AddPage()
    {
        var page = new Page();

        // The texture starts without pixels: only the blocks things are placed in are ever
        // sampled, and each goes up when placed (sending a whole empty page took most of the
        // first frame's drawing).
        page.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageWidth,
            Height = PageHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        RL.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        if (pages.Count == 0)
        {
            // The white block for plain colour, at the top-left of the first page, with its transparent border.
            const int Side = 4 + Padding;
            var block = new uint[Side * Side];
            Array.Fill(block, TransparentWhite);
            for (int y = 0; y < 4; y++)
            {
                Array.Fill(block, 0xFFFFFFFFu, y * Side, 4);
            }

            fixed (uint* p = block)
            {
                RL.UpdateTextureRec(page.Texture, new Rectangle(0, 0, Side, Side), p);
            }

            page.X = Side;
            page.Shelf = 4;
        }

        pages.Add(page);
        return page;
    }

    private sealed class Page
    {
        public Texture2D Texture { get; set; }

        public int X { get; set; }

        public int Y { get; set; }

        public int Shelf { get; set; }
    }

    private sealed class FaceGlyphs(UiAtlas atlas, Dictionary<int, AtlasGlyph> glyphs)
    {
        public UiAtlas Atlas { get; } = atlas;

        public Dictionary<int, AtlasGlyph> Glyphs { get; } = glyphs;
    }
}
