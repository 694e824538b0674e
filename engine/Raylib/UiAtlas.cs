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

    private const int PageSize = 2048;

    /// <summary>Transparent border around each glyph, so that filtering never picks up a neighbour.</summary>
    private const int Padding = 1;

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

            return (pages[0].Texture.Id, new Vector2(2f / PageSize, 2f / PageSize));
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
            int sy = Math.Clamp(row - Padding, 0, h - 1);
            for (int col = 0; col < bw; col++)
            {
                int sx = Math.Clamp(col - Padding, 0, w - 1);
                Array.Copy(rgba, ((sy * w) + sx) * 4, block, ((row * bw) + col) * 4, 4);
            }

            Array.Copy(block, row * bw * 4, page.Pixels, (((y + row) * PageSize) + x) * 4, bw * 4);
        }

        // Only the block goes to the GPU, not the whole page.
        fixed (byte* p = block)
        {
            RL.UpdateTextureRec(page.Texture, new Rectangle(x, y, bw, bh), p);
        }

        return (page.Texture.Id, new Vector2(x + Padding, y + Padding) / PageSize, new Vector2(x + Padding + w, y + Padding + h) / PageSize);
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
        var touched = new Dictionary<Page, (int From, int To)>();

        // The loader's glyphs serve once; a later atlas (another window) rasterises the face again.
        var bitmaps = face.Bitmaps ?? Rasterise(face);
        face.Bitmaps = null;

        // Tall glyphs first make fuller shelves.
        foreach (var glyph in bitmaps.OrderByDescending(b => b.Height))
        {
            int w = glyph.Width + (2 * Padding), h = glyph.Height + (2 * Padding);
            var (page, x, y) = Reserve(w, h);
            Blit(page, x + Padding, y + Padding, glyph.Alpha, glyph.Width, glyph.Height);
            var rows = touched.TryGetValue(page, out var r) ? r : (From: y, To: y + h);
            touched[page] = (Math.Min(rows.From, y), Math.Max(rows.To, y + h));
            table[glyph.Codepoint] = new AtlasGlyph(
                page.Texture.Id,
                glyph.OffsetX - Padding,
                glyph.OffsetY - Padding,
                w,
                h,
                x / (float)PageSize,
                y / (float)PageSize,
                (x + w) / (float)PageSize,
                (y + h) / (float)PageSize);
        }

        // Only the rows the face's glyphs went into go to the GPU.
        foreach (var (page, (from, to)) in touched)
        {
            fixed (byte* p = &page.Pixels[from * PageSize * 4])
            {
                RL.UpdateTextureRec(page.Texture, new Rectangle(0, from, PageSize, to - from), p);
            }
        }

        var glyphs = new FaceGlyphs(this, table);
        face.HostFont = glyphs;
        faces.Add(face);
        return glyphs;
    }

    /// <summary>Room for a w × h block: on the current shelf, a new shelf, or a new page.</summary>
    private (Page Page, int X, int Y) Reserve(int w, int h)
    {
        var page = pages[^1];
        if (page.X + w > PageSize)
        {
            page.X = 0;
            page.Y += page.Shelf;
            page.Shelf = 0;
        }

        if (page.Y + h > PageSize)
        {
            page = AddPage();
        }

        var at = (page, page.X, page.Y);
        page.X += w;
        page.Shelf = Math.Max(page.Shelf, h);
        return at;
    }

    private static void Blit(Page page, int x, int y, byte[] alpha, int w, int h)
    {
        for (int row = 0; row < h; row++)
        {
            int o = (((y + row) * PageSize) + x) * 4;
            for (int col = 0; col < w; col++)
            {
                page.Pixels[o + (col * 4) + 3] = alpha[(row * w) + col];
            }
        }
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
        // White everywhere, transparent but for the white block at the top-left of the first page.
        var pixels = new byte[PageSize * PageSize * 4];
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);

        var page = new Page(pixels);
        if (pages.Count == 0)
        {
            for (int y = 0; y < 4; y++)
            {
                for (int x = 0; x < 4; x++)
                {
                    pixels[(((y * PageSize) + x) * 4) + 3] = 255;
                }
            }

            page.X = 4 + Padding;
            page.Shelf = 4;
        }

        // The texture starts without pixels: only the rows and blocks things are placed in are
        // ever sampled, and each goes up when placed (sending a whole empty page took most of
        // the first frame's drawing).
        page.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageSize,
            Height = PageSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        RL.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        if (pages.Count == 0)
        {
            fixed (byte* p = pixels)
            {
                RL.UpdateTextureRec(page.Texture, new Rectangle(0, 0, PageSize, page.Shelf + Padding), p);
            }
        }

        pages.Add(page);
        return page;
    }

    private sealed class Page(byte[] pixels)
    {
        public byte[] Pixels { get; } = pixels;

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
