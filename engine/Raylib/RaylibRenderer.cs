using System.Numerics;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws into the Raylib window; converts the engine's y-up screen space to Raylib's y-down.
/// Everything goes in as textured quads of one open batch: glyphs and plain colour come from
/// the shared <see cref="UiAtlas"/>, and so do small pictures: a texture change costs the
/// driver a draw call, and a screen of cells, icons and labels then needs few.
/// </summary>
internal sealed class RaylibRenderer : IRenderer
{
    private readonly Stack<(int X, int Y, int W, int H)> clips = new();
    /// <summary>Frames a picture's own texture stays on the GPU while nothing draws it.</summary>
    private const int UnusedFrames = 120;

    private readonly List<(Sprite Sprite, UploadedTexture Uploaded)> textures = [];
    private readonly List<Sprite> atlased = [];
    private readonly UiAtlas atlas = new();

    /// <summary>The texture of the open quad batch (0: none open) and the colour last set.</summary>
    private uint batchTexture;
    private (byte R, byte G, byte B, byte A)? batchColor;

    /// <summary>Vertices added since the batch's room was last checked.</summary>
    private int sinceCheck;

    private long frame;

    public float ScreenHeight { get; set; }

    /// <summary>
    /// Called by the host at the start of every frame: the library's drawing state starts
    /// afresh. With <paramref name="only"/> (x, y from the top-left, width, height), nothing is
    /// drawn outside that rectangle, and clips are kept inside it.
    /// </summary>
    public void BeginFrame((int X, int Y, int W, int H)? only = null)
    {
        clips.Clear();
        if (only is { } limit)
        {
            clips.Push(limit);
            RL.BeginScissorMode(limit.X, limit.Y, limit.W, limit.H);
        }

        batchTexture = 0;
        sinceCheck = int.MaxValue;
        frame++;
        if (frame % 60 == 0)
        {
            ReleaseUnused();
        }
    }

    /// <summary>Called by the host when the frame's calls are made: no rectangle limits drawing any more.</summary>
    public void EndFrame()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            RL.EndScissorMode();
        }
    }

    /// <summary>The screen box (y up) that <see cref="DrawGlyph"/> fills for these values; none for a glyph it does not draw.</summary>
    public (Vector2 Min, Vector2 Max)? GlyphBounds(FontFace font, int codepoint, Vector2 topLeft, float size)
    {
        if (atlas.Find(font, codepoint) is not { } g)
        {
            return null;
        }

        float scale = font.DrawSize(size) / font.BaseSize;
        float left = topLeft.X + (g.Left * scale);
        float top = topLeft.Y - (g.Top * scale);
        return (new Vector2(left, top - (g.Height * scale)), new Vector2(left + (g.Width * scale), top));
    }

    public void FillRect(in ScreenQuad quad, Ui.Color color)
    {
        var (texture, uv) = atlas.White;
        Use(texture, 4);
        SetColor(color);
        Quad(quad, uv, uv);
    }

    public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Ui.Color tint)
    {
        var texture = TextureOf(sprite);
        Use(texture.Id, 4);
        SetColor(tint);
        var uvMin = texture.Map(new Vector2(source.X / sprite.Width, source.Y / sprite.Height));
        var uvMax = texture.Map(new Vector2((source.X + source.Width) / sprite.Width, (source.Y + source.Height) / sprite.Height));
        Quad(quad, uvMin, uvMax);
    }

    /// <summary>A glyph's quad from the atlas, placed as the library's own glyph drawing places it.</summary>
    public void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Ui.Color color)
    {
        if (atlas.Find(font, codepoint) is not { } g)
        {
            return;
        }

        float scale = font.DrawSize(size) / font.BaseSize;
        float x0 = topLeft.X + (g.Left * scale);
        float y0 = ScreenHeight - topLeft.Y + (g.Top * scale);
        float x1 = x0 + (g.Width * scale);
        float y1 = y0 + (g.Height * scale);
        Use(g.Texture, 4);
        SetColor(color);
        Corner(x0, y0, g.U0, g.V0);
        Corner(x0, y1, g.U0, g.V1);
        Corner(x1, y1, g.U1, g.V1);
        Corner(x1, y0, g.U1, g.V0);
    }

    /// <summary>Each triangle goes in as a quad whose last corner repeats its third, as the library's own shapes do.</summary>
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices)
    {
        var texture = sprite != null ? TextureOf(sprite) : new UploadedTexture(this, default, 0) { White = atlas.White.Uv };
        uint id = sprite != null ? texture.Id : atlas.White.Texture;
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            Use(id, 4);
            Vertex(vertices[i], texture);
            Vertex(vertices[i + 1], texture);
            Vertex(vertices[i + 2], texture);
            Vertex(vertices[i + 2], texture);
        }
    }

    public void PushClip(Vector2 min, Vector2 max)
    {
        int x = (int)MathF.Floor(min.X);
        int y = (int)MathF.Floor(ScreenHeight - max.Y);
        int w = (int)MathF.Ceiling(max.X) - x;
        int h = (int)MathF.Ceiling(ScreenHeight - min.Y) - y;
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            int x2 = Math.Min(x + w, p.X + p.W), y2 = Math.Min(y + h, p.Y + p.H);
            x = Math.Max(x, p.X);
            y = Math.Max(y, p.Y);
            w = Math.Max(0, x2 - x);
            h = Math.Max(0, y2 - y);
        }

        clips.Push((x, y, Math.Max(0, w), Math.Max(0, h)));
        batchTexture = 0;
        RL.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    public void PopClip()
    {
        clips.Pop();
        batchTexture = 0;
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            RL.BeginScissorMode(p.X, p.Y, p.W, p.H);
        }
        else
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>
    /// Frees every texture the renderer uploaded (before the window closes) and forgets them on
    /// their pictures and fonts, so that a later window uploads them afresh.
    /// </summary>
    public void Release()
    {
        foreach (var (sprite, uploaded) in textures)
        {
            RL.UnloadTexture(uploaded.Texture);
            if (sprite.HostTexture == uploaded)
            {
                sprite.HostTexture = null;
            }
        }

        foreach (var sprite in atlased)
        {
            if (sprite.HostTexture is UploadedTexture { Owner: var owner } && owner == this)
            {
                sprite.HostTexture = null;
            }
        }

        textures.Clear();
        atlased.Clear();
        atlas.Release();
    }

    /// <summary>
    /// Frees the own textures of pictures that nothing drew lately (a screen left, a page
    /// hidden), and lets their pixels go when no screen holds them: a picture drawn again is
    /// uploaded again. Atlas regions stay, as the shared pictures they hold are few and return.
    /// </summary>
    private void ReleaseUnused()
    {
        textures.RemoveAll(t =>
        {
            if (frame - t.Uploaded.LastDrawn <= UnusedFrames)
            {
                return false;
            }

            RL.UnloadTexture(t.Uploaded.Texture);
            if (t.Sprite.HostTexture == t.Uploaded)
            {
                t.Sprite.HostTexture = null;
            }

            return true;
        });
    }

    /// <summary>
    /// Makes sure the open batch draws quads with <paramref name="texture"/> and has room for
    /// <paramref name="vertices"/> more. A texture change opens a new draw call that keeps the
    /// previous call's mode, and a mode change resets the texture: hence texture, mode, texture.
    /// </summary>
    private void Use(uint texture, int vertices)
    {
        // Room is checked for many quads at once: the library's call is dear when made per quad.
        sinceCheck += vertices;
        if (sinceCheck > 512)
        {
            Rlgl.CheckRenderBatchLimit(1024);
            sinceCheck = vertices;
        }

        if (batchTexture != texture)
        {
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture);
            Rlgl.DisableBackfaceCulling();
            batchTexture = texture;
            batchColor = null;
        }
    }

    private void SetColor(Ui.Color color)
    {
        var c = color.ToBytes();
        if (c != batchColor)
        {
            RlglImmediate.Color4ub(c.R, c.G, c.B, c.A);
            batchColor = c;
        }
    }

    /// <summary>The four corners of a screen quad, top-left first, with the picture region [<paramref name="uvMin"/>, <paramref name="uvMax"/>] (from the picture's top-left).</summary>
    private void Quad(in ScreenQuad quad, Vector2 uvMin, Vector2 uvMax)
    {
        var half = quad.Size * 0.5f;
        float angle = quad.Rotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var right = new Vector2(cos, sin) * half.X;
        var up = new Vector2(-sin, cos) * half.Y;
        var c = quad.Center;
        ScreenCorner(c - right + up, uvMin.X, uvMin.Y);
        ScreenCorner(c - right - up, uvMin.X, uvMax.Y);
        ScreenCorner(c + right - up, uvMax.X, uvMax.Y);
        ScreenCorner(c + right + up, uvMax.X, uvMin.Y);
    }

    private void ScreenCorner(Vector2 p, float u, float v) => Corner(p.X, ScreenHeight - p.Y, u, v);

    private static void Corner(float x, float y, float u, float v)
    {
        RlglImmediate.TexCoord2f(u, v);
        RlglImmediate.Vertex2f(x, y);
    }

    private void Vertex(in UiVertex v, UploadedTexture texture)
    {
        SetColor(v.Color);
        var uv = texture.White ?? texture.Map(v.Uv);
        Corner(v.Position.X, ScreenHeight - v.Position.Y, uv.X, uv.Y);
    }

    /// <summary>
    /// The picture's texture: its place in the atlas when it is small and has never changed,
    /// else a texture of its own, updated when its pixels change (video frames).
    /// </summary>
    private unsafe UploadedTexture TextureOf(Sprite sprite)
    {
        if (sprite.HostTexture is UploadedTexture uploaded && uploaded.Owner == this)
        {
            uploaded.LastDrawn = frame;
            if (uploaded.Version == sprite.Version)
            {
                return uploaded;
            }

            if (!uploaded.InAtlas)
            {
                fixed (byte* p = sprite.Rgba)
                {
                    RL.UpdateTexture(uploaded.Texture, p);
                }

                uploaded.Version = sprite.Version;
                return uploaded;
            }
        }
        else if (sprite.Version == 0 && sprite.Width <= UiAtlas.MaxPicture && sprite.Height <= UiAtlas.MaxPicture)
        {
            var (id, uvMin, uvMax) = atlas.Place(sprite);
            var placed = new UploadedTexture(this, default, sprite.Version) { AtlasId = id, UvMin = uvMin, UvMax = uvMax };
            atlased.Add(sprite);
            sprite.HostTexture = placed;
            return placed;
        }

        Texture2D texture;
        fixed (byte* p = sprite.Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var own = new UploadedTexture(this, texture, sprite.Version) { LastDrawn = frame };
        textures.Add((sprite, own));
        sprite.HostTexture = own;
        return own;
    }

    /// <summary>Where a picture lives on the GPU: a texture of its own, or a region of the atlas.</summary>
    private sealed class UploadedTexture(RaylibRenderer owner, Texture2D texture, int version)
    {
        public RaylibRenderer Owner { get; } = owner;

        public Texture2D Texture { get; } = texture;

        public int Version { get; set; } = version;

        /// <summary>The renderer's frame that last drew it.</summary>
        public long LastDrawn { get; set; }

        public uint AtlasId { get; init; }

        public bool InAtlas => AtlasId != 0;

        public uint Id => InAtlas ? AtlasId : Texture.Id;

        public Vector2 UvMin { get; init; } = Vector2.Zero;

        public Vector2 UvMax { get; init; } = Vector2.One;

        /// <summary>For plain colour: every corner samples this white point of the atlas.</summary>
        public Vector2? White { get; init; }

        /// <summary>Picture coordinates (0..1 from the picture's top-left) to texture coordinates.</summary>
        public Vector2 Map(Vector2 uv) => UvMin + (uv * (UvMax - UvMin));
    }
}
