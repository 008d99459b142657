using System.Numerics;
using Brewhouse.Engine;
using Raylib_cs;
using EColor = Brewhouse.Engine.Color;
using EImage = Brewhouse.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Brewhouse.Desktop.Rendering;

/// <summary>
/// Draws the canvases over the scene by the UI model's drawing rules (see the engine README): images
/// (plain or rounded rectangles, sprites stretched, fitted or nine-sliced, cropped by their fill),
/// sliders through their track and fill images, held buttons a shade darker, and outlined text. Element rectangles arrive in pixels from the bottom-left; raylib draws from the
/// top-left, so each rectangle is flipped here and nowhere else.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Glyphs are rasterised this large and scaled down, so text stays crisp at any window size.</summary>
    private const int FontAtlasSize = 96;

    /// <summary>The UI font, shipped in the build output next to its licence.</summary>
    public static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans-Bold.ttf");

    private readonly GpuResources _gpu;
    private readonly Font _font;
    private readonly bool _ownFont;
    private int _screenHeight;

    /// <param name="gpu">The textures' owner.</param>
    /// <param name="glyphs">The font's glyphs from <see cref="RasteriseFont"/>, begun before the window opened; rasterised here when null.</param>
    public UiRenderer(GpuResources gpu, Task<FontGlyphs?>? glyphs = null)
    {
        _gpu = gpu;
        var g = glyphs is null ? Rasterise() : glyphs.GetAwaiter().GetResult();
        if (g is not null)
        {
            var texture = Raylib.LoadTextureFromImage(g.Atlas);
            Raylib.UnloadImage(g.Atlas);
            // What raylib's own loader builds from the same glyphs and atlas; UnloadFont frees both.
            var font = new Font
            {
                BaseSize = FontAtlasSize,
                GlyphCount = g.Count,
                GlyphPadding = FontGlyphs.Padding,
                Texture = texture,
                Recs = g.Recs,
                Glyphs = g.Glyphs,
            };
            if (font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
                _font = font;
                _ownFont = true;
                FontName = Path.GetFileName(FontPath);
                return;
            }
            Raylib.UnloadFont(font);
        }
        // Only a broken install lacks it; the text still shows, in raylib's small built-in font.
        _font = Raylib.GetFontDefault();
        FontName = "raylib default";
    }

    /// <summary>
    /// Rasterises the UI font's glyphs on another thread: it needs no GL context, so it runs while the
    /// window opens, a good part of the start-up otherwise spent one after the other.
    /// </summary>
    public static Task<FontGlyphs?> RasteriseFont() => Task.Run(Rasterise);

    private static FontGlyphs? Rasterise()
    {
        byte[] data;
        try { data = File.ReadAllBytes(FontPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // Latin-1 plus the few symbols a HUD reaches for.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(new[] { 0x2013, 0x2014, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x00D7 }).Distinct().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, FontAtlasSize, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontAtlasSize, FontGlyphs.Padding, 0);
        // Text is drawn far smaller than the atlas: its mipmaps, made here on the CPU. A software
        // rasteriser takes a tenth of a second to make them from the uploaded texture.
        Raylib.ImageMipmaps(&atlas);
        return new FontGlyphs(glyphs, recs, atlas, codepoints.Length);
    }

    public string FontName { get; }

    public void Draw(Runtime runtime, int height)
    {
        _screenHeight = height;
        foreach (var e in runtime.Ui.ElementsInDrawOrder())
        {
            var rect = e.ScreenRect;
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            float scale = e.PixelScale;
            // A button's look reaches the pictures it is made of (its face is often a child).
            var button = e.Object.FindInAncestors<Button>();
            float shade = button switch
            {
                { IsPressed: true } => 0.82f,
                { IsHovered: true } or { IsFocused: true } => 1.1f,
                _ => 1f,
            };
            if (button is { IsFocused: true } && button.Object == e.Object) DrawFocusRing(rect, scale);
            if (e.Object.Find<EImage>() is { IsDestroyed: false } img) DrawImage(img, rect, scale, shade);
            if (e.Object.Find<Text>() is { IsDestroyed: false } text) DrawText(text, rect, scale);
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The pause overlay, one of the game's cards: a deeper dim than theirs, so that opened over the
    /// start or the end card it hides that card instead of mixing with it; a cream card with its
    /// shadow, the title and the hint in the cards' browns, and pill buttons (Resume amber, Quit
    /// quieter). Layouts are in window pixels, top-left; <paramref name="scale"/> turns them into
    /// render pixels, <paramref name="unit"/> is window pixels per card unit. The focused button
    /// wears the cocoa ring, the hovered one lightens, the held one darkens.
    /// </summary>
    public void DrawPauseMenu(int width, int height, float scale, float unit, string title, string hint,
        (float X, float Y, float W, float H) card, IReadOnlyList<(float X, float Y, float W, float H)> buttons,
        IReadOnlyList<string> labels, int focused, int hovered, int pressed)
    {
        _screenHeight = height;
        float u = unit * scale;
        Raylib.DrawRectangle(0, 0, width, height, new RColor(28, 18, 10, 205));
        var c = new Rectangle(card.X * scale, card.Y * scale, card.W * scale, card.H * scale);
        var shadow = HudArt.Shadow;
        float spread = 22f * u;
        DrawNineSlice(_gpu.Texture(shadow.Texture), shadow, new Rectangle(c.X - spread, c.Y - spread + 6f * u, c.Width + 2f * spread, c.Height + 2f * spread),
            1f, false, shadow.Border * 0.75f * u, RColor.White);
        var panel = HudArt.Panel;
        DrawNineSlice(_gpu.Texture(panel.Texture), panel, c, 1f, false, 40f * u, SceneRenderer.ToRaylib(HudArt.Cream));

        var brown = new EColor(0.62f, 0.34f, 0.1f);
        DrawString(title, BottomLeft(c.X, c.Y + 30f * u, c.Width, 80f * u, height), 68f * u, TextAlign.Center, brown, null, 0f);
        DrawString(hint, BottomLeft(c.X, c.Y + 112f * u, c.Width, 34f * u, height), 24f * u, TextAlign.Center, new EColor(0.45f, 0.34f, 0.26f), null, 0f);
        var shade = new EColor(0.16f, 0.1f, 0.06f, 0.85f);
        for (int i = 0; i < buttons.Count; i++)
        {
            var (x, y, w, h) = buttons[i];
            var r = new Rectangle(x * scale, y * scale, w * scale, h * scale);
            var face = i == 0 ? HudArt.Amber : new EColor(0.62f, 0.5f, 0.4f);
            float k = i == pressed ? 0.82f : i == hovered || i == focused ? 1.1f : 1f;
            face = new EColor(MathF.Min(1f, face.R * k), MathF.Min(1f, face.G * k), MathF.Min(1f, face.B * k));
            DrawNineSlice(_gpu.Texture(shadow.Texture), shadow, new Rectangle(r.X - 8f * u, r.Y - 8f * u + 6f * u, r.Width + 16f * u, r.Height + 16f * u),
                1f, false, shadow.Border * 0.75f * u, RColor.White);
            DrawNineSlice(_gpu.Texture(panel.Texture), panel, r, 1f, false, r.Height / 2f, SceneRenderer.ToRaylib(face));
            if (i == focused) DrawFocusRing(new ScreenRect(r.X, height - (r.Y + r.Height), r.Width, r.Height), u);
            DrawString(labels[i], BottomLeft(r.X, r.Y, r.Width, r.Height, height), 40f * u, TextAlign.Center, EColor.White, shade, 2.5f * u);
        }
    }

    // A top-left rectangle as the bottom-left one the text drawing takes.
    private static ScreenRect BottomLeft(float x, float y, float w, float h, int height) => new(x, height - (y + h), w, h);

    // ---- images ---------------------------------------------------------------------------------

    // The keyboard's focus: a cocoa ring just outside the button, a pill like the buttons.
    private void DrawFocusRing(ScreenRect rect, float scale)
    {
        float gap = 5f * scale, width = Math.Max(2f, 3.5f * scale);
        var r = ToTopLeft(rect);
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2f * gap, r.Height + 2f * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, 1f, 16, width, new RColor(120, 72, 36, 230));
    }

    private void DrawImage(EImage img, ScreenRect rect, float scale, float shade)
    {
        float fill = MathUtil.Clamp01(img.FillAmount);
        if (fill <= 0f || img.Color.A <= 0f) return;
        var tint = img.Color;
        // A held button darkens a little (the press reads before the release acts); one under the
        // pointer or the keys' focus lightens a little.
        if (shade != 1f) tint = new EColor(MathF.Min(1f, tint.R * shade), MathF.Min(1f, tint.G * shade), MathF.Min(1f, tint.B * shade), tint.A);
        var color = SceneRenderer.ToRaylib(tint);
        var r = ToTopLeft(rect);
        bool vertical = img.FillDirection == FillDirection.BottomToTop;
        if (img.Sprite is { IsDestroyed: false } sprite)
        {
            uint tex = _gpu.Texture(sprite.Texture);
            if (sprite.Border > 0f) { DrawNineSlice(tex, sprite, r, fill, vertical, sprite.Border * img.BorderScale * scale, color); return; }
            if (img.PreserveAspect && sprite.Texture.Height > 0 && r.Height > 0)
            {
                float aspect = (float)sprite.Texture.Width / sprite.Texture.Height;
                float w = Math.Min(r.Width, r.Height * aspect), h = w / aspect;
                r = new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
            }
            // Texture coordinates: v = 1 at the top of the picture.
            if (vertical)
                TexturedQuad(tex, new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill), new Vector2(0, fill), new Vector2(1, 0), color);
            else
                TexturedQuad(tex, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), new Vector2(0, 1), new Vector2(fill, 0), color);
            return;
        }
        var cut = vertical ? new Rectangle(r.X, r.Y + r.Height * (1f - fill), r.Width, r.Height * fill) : new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
        float radius = img.CornerRadius * scale;
        if (radius > 0.5f)
        {
            float roundness = Math.Clamp(2f * radius / Math.Max(1f, Math.Min(cut.Width, cut.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(cut, roundness, 0, color);
        }
        else Raylib.DrawRectangleRec(cut, color);
    }

    // Corners keep their size, edges stretch one way, the middle both; the fill crops along its direction.
    private void DrawNineSlice(uint tex, Sprite sprite, Rectangle r, float fill, bool vertical, float borderPixels, RColor color)
    {
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        float b = sprite.Border;
        float bx = Math.Min(borderPixels, r.Width / 2f), by = Math.Min(borderPixels, r.Height / 2f);
        float ub = Math.Min(b / tw, 0.5f), vb = Math.Min(b / th, 0.5f);
        float[] xs = { r.X, r.X + bx, r.X + r.Width - bx, r.X + r.Width };
        float[] ys = { r.Y, r.Y + by, r.Y + r.Height - by, r.Y + r.Height };
        float[] us = { 0, ub, 1 - ub, 1 };
        float[] vs = { 1, 1 - vb, vb, 0 };
        float cutX = vertical ? r.X + r.Width : r.X + r.Width * fill;
        float cutY = vertical ? r.Y + r.Height * (1f - fill) : r.Y;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float x0 = xs[i], x1 = Math.Min(xs[i + 1], cutX);
                float y0 = Math.Max(ys[j], cutY), y1 = ys[j + 1];
                if (x1 <= x0 || y1 <= y0) continue;
                float u0 = Lerp(us[i], us[i + 1], xs[i], xs[i + 1], x0), u1 = Lerp(us[i], us[i + 1], xs[i], xs[i + 1], x1);
                float v0 = Lerp(vs[j], vs[j + 1], ys[j], ys[j + 1], y0), v1 = Lerp(vs[j], vs[j + 1], ys[j], ys[j + 1], y1);
                TexturedQuad(tex, new Rectangle(x0, y0, x1 - x0, y1 - y0), new Vector2(u0, v0), new Vector2(u1, v1), color);
            }
    }

    private static float Lerp(float a, float b, float from, float to, float at) => to > from ? a + (b - a) * (at - from) / (to - from) : a;

    /// <summary>A quad from top-left to bottom-right of <paramref name="r"/>, texture coordinates at those corners.</summary>
    private static void TexturedQuad(uint tex, Rectangle r, Vector2 uvTopLeft, Vector2 uvBottomRight, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // The order raylib's own textured rectangles use: counter-clockwise on screen once y is flipped.
        Rlgl.TexCoord2f(uvTopLeft.X, uvTopLeft.Y); Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.TexCoord2f(uvTopLeft.X, uvBottomRight.Y); Rlgl.Vertex2f(r.X, r.Y + r.Height);
        Rlgl.TexCoord2f(uvBottomRight.X, uvBottomRight.Y); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
        Rlgl.TexCoord2f(uvBottomRight.X, uvTopLeft.Y); Rlgl.Vertex2f(r.X + r.Width, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- text -----------------------------------------------------------------------------------

    private void DrawText(Text text, ScreenRect rect, float scale)
    {
        if (string.IsNullOrEmpty(text.Content) || text.Color.A <= 0f) return;
        DrawString(text.Content, rect, text.FontSize * scale, text.Align, text.Color, text.Outline ? text.OutlineColor : null, text.OutlineWidth * scale);
    }

    /// <summary>Lines centred vertically in the rectangle (bottom-left pixels), aligned horizontally.</summary>
    private void DrawString(string content, ScreenRect rect, float size, TextAlign align, EColor color, EColor? outline, float outlinePixels)
    {
        if (size < 1f) return;
        var lines = content.Replace("\r", "").Split('\n');
        float lineHeight = size * 1.12f;
        float spacing = size * 0.01f;
        var r = ToTopLeft(rect);
        float top = r.Y + (r.Height - lineHeight * lines.Length) / 2f + (lineHeight - size) / 2f;
        var main = SceneRenderer.ToRaylib(color);
        var oc = outline ?? EColor.Black;
        var shade = SceneRenderer.ToRaylib(oc with { A = oc.A * color.A });
        float o = Math.Max(1f, outlinePixels);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            if (line.Length == 0) continue;
            float w = Raylib.MeasureTextEx(_font, line, size, spacing).X;
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            var pos = new Vector2(FMath.Round(x), FMath.Round(top + li * lineHeight));
            if (outline is not null)
                for (int k = 0; k < 8; k++)
                {
                    float a = k * FMath.PI / 4f;
                    Raylib.DrawTextEx(_font, line, pos + new Vector2(FMath.Cos(a), FMath.Sin(a)) * o, size, spacing, shade);
                }
            Raylib.DrawTextEx(_font, line, pos, size, spacing, main);
        }
    }

    private Rectangle ToTopLeft(ScreenRect r) => new(r.X, _screenHeight - (r.Y + r.Height), r.Width, r.Height);

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}

/// <summary>A font's glyphs and their atlas image, in raylib's memory, not yet on the GPU.</summary>
internal sealed unsafe class FontGlyphs(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count)
{
    /// <summary>Pixels around each glyph in the atlas, as raylib's own loader leaves them.</summary>
    public const int Padding = 4;

    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public Raylib_cs.Image Atlas { get; } = atlas;
    public int Count { get; } = count;
}
