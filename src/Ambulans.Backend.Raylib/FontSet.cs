using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The bundled DejaVu Sans (regular and bold) loaded at a few pixel sizes with every Turkish letter
/// and the punctuation the game writes. Text is laid out here glyph by glyph, so drawing a label
/// allocates nothing. Every size shares one texture with a white patch that shapes are drawn with,
/// so a whole UI goes to the GPU as one draw instead of one per switch between text and panels.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    // Atlas sizes; a label uses the smallest one at least as big as it is drawn (or the largest).
    private static readonly int[] Sizes = [18, 28, 44, 72];
    private const int WhitePatch = 8;
    private readonly Face[] _regular;
    private readonly Face[] _bold;
    private readonly bool _shared;

    /// <summary>Rasterises and uploads the fonts now (the window is open).</summary>
    public FontSet(string fontFolder) : this(Rasterise(fontFolder)) { }

    /// <param name="raster">The fonts made by <see cref="Rasterise"/>, uploaded here; null: raylib's own font.</param>
    public FontSet(Raster? raster)
    {
        _regular = new Face[Sizes.Length];
        _bold = new Face[Sizes.Length];
        Font[] fonts;
        if (raster != null)
        {
            fonts = raster.Fonts;
            Atlas = Upload(raster, out WhiteUv);
            _shared = true;
        }
        else
        {
            // Without the bundled font: raylib's own, and shapes keep raylib's white texture.
            fonts = new Font[Sizes.Length * 2];
            Array.Fill(fonts, R.GetFontDefault());
            Atlas = fonts[0].Texture;
            var shapes = R.GetShapesTextureRectangle();
            WhiteUv = new Vector2((shapes.X + shapes.Width / 2) / Math.Max(1, R.GetShapesTexture().Width), (shapes.Y + shapes.Height / 2) / Math.Max(1, R.GetShapesTexture().Height));
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = new Face(fonts[i]);
            _bold[i] = new Face(fonts[Sizes.Length + i]);
        }
    }

    /// <summary>The texture every face and the UI's shapes draw from.</summary>
    public Texture2D Atlas { get; }
    /// <summary>A texture coordinate inside the atlas's white patch.</summary>
    public readonly Vector2 WhiteUv;

    /// <summary>
    /// Every size of both fonts rasterised and packed into one image with a white patch, each font's glyph
    /// rectangles already in it. No GL: it is made on a worker while the window opens.
    /// </summary>
    internal sealed class Raster
    {
        public required Font[] Fonts;
        public required Image Atlas;
        public required (int X, int Y) White;
    }

    /// <summary>The bundled fonts rasterised (any thread), or null when they cannot be read (raylib's own font is used then).</summary>
    public static Raster? Rasterise(string fontFolder)
    {
        byte[] regular, bold;
        try
        {
            regular = File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf"));
            var boldPath = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
            bold = File.Exists(boldPath) ? File.ReadAllBytes(boldPath) : regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = Codepoints();
        int n = Sizes.Length * 2;
        var fonts = new Font[n];
        var images = new Image[n];
        var made = new bool[n];
        // Each size on its own worker: the largest take longest.
        Parallel.For(0, n, i => made[i] = Rasterise(i < Sizes.Length ? regular : bold, Sizes[i % Sizes.Length], cps, out fonts[i], out images[i]));
        if (Array.IndexOf(made, false) >= 0)
        {
            // A file that is not a font: none of it is used.
            for (int k = 0; k < n; k++)
                if (made[k]) { R.UnloadFontData(fonts[k].Glyphs, fonts[k].GlyphCount); R.MemFree(fonts[k].Recs); R.UnloadImage(images[k]); }
            return null;
        }
        var atlas = Pack(fonts, images, out var white);
        return new Raster { Fonts = fonts, Atlas = atlas, White = white };
    }

    // What raylib's LoadFontEx does short of the texture: the glyphs at one size and their atlas image.
    private static bool Rasterise(byte[] data, int size, int[] cps, out Font font, out Image atlas)
    {
        font = default;
        atlas = default;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = R.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* recs;
        atlas = R.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        R.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        font = new Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return true;
    }

    // The space raylib leaves around each glyph in an atlas (its TTF default); drawing reads it back from the font.
    private const int GlyphPadding = 4;

    /// <summary>
    /// Packs the fonts' atlases and a white patch into one image (rows, tallest first) and moves each
    /// font's glyph rectangles with its atlas. The atlases are freed.
    /// </summary>
    private static Image Pack(Font[] fonts, Image[] images, out (int X, int Y) white)
    {
        int n = fonts.Length;
        int maxW = WhitePatch;
        for (int i = 0; i < n; i++) maxW = Math.Max(maxW, images[i].Width);
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        Array.Sort(order, (a, b) => images[b].Height.CompareTo(images[a].Height));
        int width = 1;
        while (width < maxW) width <<= 1;
        var offsets = new (int X, int Y)[n];
        int x = 0, y = 0, rowH = 0;
        foreach (var i in order)
        {
            if (x + images[i].Width > width) { x = 0; y += rowH; rowH = 0; }
            offsets[i] = (x, y);
            x += images[i].Width;
            rowH = Math.Max(rowH, images[i].Height);
        }
        if (x + WhitePatch > width) { x = 0; y += rowH; rowH = 0; }
        white = (x, y);
        int height = y + Math.Max(rowH, WhitePatch);

        var data = (byte*)R.MemAlloc((uint)(width * height * 2));
        new Span<byte>(data, width * height * 2).Clear();
        for (int i = 0; i < n; i++)
        {
            var src = (byte*)images[i].Data;
            int w = images[i].Width, h = images[i].Height;
            for (int row = 0; row < h; row++)
                new Span<byte>(src + row * w * 2, w * 2).CopyTo(new Span<byte>(data + ((offsets[i].Y + row) * width + offsets[i].X) * 2, w * 2));
            R.UnloadImage(images[i]);
            for (int g = 0; g < fonts[i].GlyphCount; g++)
            {
                fonts[i].Recs[g].X += offsets[i].X;
                fonts[i].Recs[g].Y += offsets[i].Y;
            }
        }
        for (int row = 0; row < WhitePatch; row++)
            new Span<byte>(data + ((white.Y + row) * width + white.X) * 2, WhitePatch * 2).Fill(255);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The packed image to the GPU, shared by every face; its white patch becomes raylib's shape texture.</summary>
    private static Texture2D Upload(Raster raster, out Vector2 whiteUv)
    {
        var atlas = raster.Atlas;
        var tex = R.LoadTextureFromImage(atlas);
        R.UnloadImage(atlas);
        R.SetTextureFilter(tex, TextureFilter.Bilinear);
        for (int i = 0; i < raster.Fonts.Length; i++) raster.Fonts[i].Texture = tex;
        var white = raster.White;
        // Shapes sample the middle of the patch, so filtering never reaches its edge.
        R.SetShapesTexture(tex, new Rectangle(white.X + 2, white.Y + 2, WhitePatch - 4, WhitePatch - 4));
        whiteUv = new Vector2((white.X + WhitePatch / 2f) / atlas.Width, (white.Y + WhitePatch / 2f) / atlas.Height);
        return tex;
    }

    /// <summary>Every letter of Turkish and the rest of Latin-1/Extended-A, with the game's punctuation and signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);   // Latin-1 and Latin Extended-A: ç ğ ı İ ö ş ü â î û …
        int[] extra =
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x20BA, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2715, 0x2605, 0x25B6, 0x25C0, 0x25CF,
        ];
        list.AddRange(extra);
        return list.ToArray();
    }

    public Face Pick(float pixelSize, bool bold)
    {
        var faces = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.92f) return faces[i];
        return faces[^1];
    }

    public void Dispose()
    {
        if (!_shared) return; // raylib owns its default font
        R.SetShapesTexture(default, default);
        foreach (var faces in new[] { _regular, _bold })
            foreach (var f in faces)
            {
                R.UnloadFontData(f.Font.Glyphs, f.Font.GlyphCount);
                R.MemFree(f.Font.Recs);
            }
        R.UnloadTexture(Atlas);
    }

    /// <summary>One loaded font with a codepoint-to-glyph table for quick look-ups.</summary>
    internal sealed class Face
    {
        private readonly short[] _index = new short[0x2800];
        public readonly Font Font;
        public readonly int Question;

        public Face(Font font)
        {
            Font = font;
            Array.Fill(_index, (short)-1);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var cp = font.Glyphs[i].Value;
                if (cp >= 0 && cp < _index.Length) _index[cp] = (short)i;
            }
            Question = _index['?'] >= 0 ? _index['?'] : 0;
        }

        public int GlyphOf(int cp) => cp >= 0 && cp < _index.Length && _index[cp] >= 0 ? _index[cp] : Question;

        /// <summary>Advance of one character at a pixel size.</summary>
        public float Advance(char c, float size)
        {
            int g = GlyphOf(c);
            var adv = Font.Glyphs[g].AdvanceX;
            float a = adv != 0 ? adv : Font.Recs[g].Width;
            return a * size / Font.BaseSize;
        }

        public float Measure(ReadOnlySpan<char> text, float size)
        {
            float w = 0;
            foreach (var c in text) w += Advance(c, size);
            return w;
        }

        public void Draw(ReadOnlySpan<char> text, Vector2 pos, float size, Raylib_cs.Color color)
        {
            float x = pos.X;
            foreach (var c in text)
            {
                if (c != ' ' && c != '\t') R.DrawTextCodepoint(Font, c, new Vector2(MathF.Round(x), MathF.Round(pos.Y)), size, color);
                x += Advance(c, size);
            }
        }
    }
}
