using Raylib_cs;

namespace Quillbrook.Engine.RaylibBackend;

/// A sprite's texture, made at one canvas scale.
internal sealed class SpriteTexture
{
    public Texture2D Texture;
    public int Width, Height;
}

/// Turns sprites into textures the first time they are drawn at a canvas scale: the recipe
/// painted by Skia with the window's fonts, uploaded premultiplied.
internal sealed unsafe class SpriteTextures : IDisposable
{
    const int MAX_SIDE = 4096;

    readonly FontLibrary _fonts;
    readonly List<Sprite> _made = new();

    /// Sprites painted since the renderer last reset it (once a frame).
    public int MadeThisFrame;

    public SpriteTextures(FontLibrary fonts) => _fonts = fonts;

    public SpriteTexture Get(Sprite sprite, float scale)
    {
        if (sprite.BackendCache is SpriteTexture t && sprite.BackendScale == scale) return t;
        return Make(sprite, scale);
    }

    SpriteTexture Make(Sprite sprite, float scale)
    {
        MadeThisFrame++;
        var old = sprite.BackendCache as SpriteTexture;
        var w = Math.Clamp((int)MathF.Round(sprite.Size.X * scale), 1, MAX_SIDE);
        var h = Math.Clamp((int)MathF.Round(sprite.Size.Y * scale), 1, MAX_SIDE);

        Texture2D tex;
        using (var pixels = SpriteRasterizer.Rasterize(sprite.Recipe, sprite.Size, w, h, _fonts))
        {
            var image = new Raylib_cs.Image { Data = (void*)pixels.Bitmap.GetPixels(), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);

        if (old != null)
        {
            // the batch may still hold quads with the old texture
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(old.Texture);
        }
        else _made.Add(sprite);
        var made = old ?? new SpriteTexture();
        made.Texture = tex;
        made.Width = w;
        made.Height = h;
        sprite.BackendCache = made;
        sprite.BackendScale = scale;
        return made;
    }

    /// The sprite painted at w x h pixels, RGBA, top row first.
    public byte[] Pixels(Sprite sprite, int w, int h, bool premultiplied)
    {
        using var pixels = SpriteRasterizer.Rasterize(sprite.Recipe, sprite.Size, w, h, _fonts);
        return pixels.ToRgba8(premultiplied);
    }

    public void Dispose()
    {
        foreach (var s in _made)
        {
            if (s.BackendCache is SpriteTexture t) Raylib.UnloadTexture(t.Texture);
            s.BackendCache = null;
            s.BackendScale = 0;
        }
        _made.Clear();
    }
}
