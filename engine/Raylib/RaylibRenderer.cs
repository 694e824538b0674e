using System.Numerics;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws into the Raylib window; converts the engine's y-up screen space to Raylib's y-down.</summary>
internal sealed class RaylibRenderer : IRenderer
{
    private readonly Stack<(int X, int Y, int W, int H)> clips = new();
    private readonly List<Texture2D> textures = [];
    private readonly List<Font> fonts = [];

    public float ScreenHeight { get; set; }

    public void FillRect(in ScreenQuad quad, Ui.Color color)
    {
        var rect = new Rectangle(quad.Center.X, ScreenHeight - quad.Center.Y, quad.Size.X, quad.Size.Y);
        RL.DrawRectanglePro(rect, quad.Size * 0.5f, -quad.Rotation, ToRaylib(color));
    }

    public void DrawSprite(Sprite sprite, in SpriteRegion source, in ScreenQuad quad, Ui.Color tint)
    {
        var texture = TextureOf(sprite);
        var dest = new Rectangle(quad.Center.X, ScreenHeight - quad.Center.Y, quad.Size.X, quad.Size.Y);
        var src = new Rectangle(source.X, source.Y, source.Width, source.Height);
        RL.DrawTexturePro(texture, src, dest, quad.Size * 0.5f, -quad.Rotation, ToRaylib(tint));
    }

    public void DrawGlyph(FontFace font, int codepoint, Vector2 topLeft, float size, Ui.Color color)
    {
        RL.DrawTextCodepoint(FontOf(font), codepoint, new Vector2(topLeft.X, ScreenHeight - topLeft.Y), font.DrawSize(size), ToRaylib(color));
    }

    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length < 3)
        {
            return;
        }

        // Our triangles come in either winding; the window is 2D, so nothing is culled.
        Rlgl.DisableBackfaceCulling();
        uint texture = sprite != null ? TextureOf(sprite).Id : Rlgl.GetTextureIdDefault();
        const int Chunk = 3 * 512;
        for (int start = 0; start + 3 <= vertices.Length; start += Chunk)
        {
            int end = Math.Min(vertices.Length - ((vertices.Length - start) % 3), start + Chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = start; i < end; i++)
            {
                var v = vertices[i];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, ScreenHeight - v.Position.Y);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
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
        RL.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    public void PopClip()
    {
        clips.Pop();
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

    /// <summary>Frees every texture and font the renderer uploaded (before the window closes).</summary>
    public void Release()
    {
        foreach (var t in textures)
        {
            RL.UnloadTexture(t);
        }

        foreach (var f in fonts)
        {
            RL.UnloadFont(f);
        }

        textures.Clear();
        fonts.Clear();
    }

    private static Raylib_cs.Color ToRaylib(Ui.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.HostTexture is UploadedTexture uploaded)
        {
            if (uploaded.Version != sprite.Version)
            {
                fixed (byte* p = sprite.Rgba)
                {
                    RL.UpdateTexture(uploaded.Texture, p);
                }

                uploaded.Version = sprite.Version;
            }

            return uploaded.Texture;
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
        textures.Add(texture);
        sprite.HostTexture = new UploadedTexture(texture, sprite.Version);
        return texture;
    }

    private Font FontOf(FontFace face)
    {
        if (face.HostFont is Font loaded)
        {
            return loaded;
        }

        var font = RL.LoadFontFromMemory(".ttf", face.FileData, face.BaseSize, face.Codepoints, face.Codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts.Add(font);
        face.HostFont = font;
        return font;
    }

    private sealed class UploadedTexture(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;

        public int Version { get; set; } = version;
    }
}
