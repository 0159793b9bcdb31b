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
        if (WholePicture(sprite) is { } picture)
        {
            // a captured frame shown whole: the GPU scales it; painting it again on the CPU would
            // cost a frame's worth of time and megabytes at the moment the results window opens
            (w, h) = (picture.Width, picture.Height);
            tex = Upload(picture);
            // its own pixels at any size: never painted again until the sprite changes
            scale = float.MaxValue;
        }
        else
        {
            using var pixels = SpriteRasterizer.Rasterize(sprite.Recipe, sprite.Size, w, h, _fonts);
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

    /// The picture of a recipe that is one picture over the whole sprite, else null.
    static FrameImage? WholePicture(Sprite sprite)
    {
        var ops = sprite.Recipe.Ops;
        if (ops.Count != 1 || ops[0] is not { Kind: RecipeOpKind.Picture, Picture: { } picture, Blur: 0 } op) return null;
        var r = op.Rect;
        return r.X == 0 && r.Y == 0 && MathF.Abs(r.Z - sprite.Size.X) < 0.01f && MathF.Abs(r.W - sprite.Size.Y) < 0.01f ? picture : null;
    }

    /// Straight-alpha pixels as a premultiplied texture; an opaque picture goes up as it is.
    static Texture2D Upload(FrameImage picture)
    {
        var rgba = picture.Rgba;
        var opaque = true;
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) { opaque = false; break; }
        if (!opaque)
        {
            rgba = (byte[])rgba.Clone();
            for (var i = 0; i < rgba.Length; i += 4)
            {
                var a = rgba[i + 3];
                rgba[i] = (byte)((rgba[i] * a + 127) / 255);
                rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
                rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            }
        }
        fixed (byte* p = rgba)
        {
            var image = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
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
