using System.Numerics;
using Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// The bundled DejaVu Sans (regular and bold) loaded at a few pixel sizes with every Turkish letter
/// and the punctuation the game writes. Text is laid out here glyph by glyph, so drawing a label
/// allocates nothing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    // Atlas sizes; a label uses the smallest one at least as big as it is drawn (or the largest).
    private static readonly int[] Sizes = [18, 28, 44, 72];
    private readonly Face[] _regular;
    private readonly Face[] _bold;

    public FontSet(string fontFolder)
    {
        var cps = Codepoints();
        _regular = new Face[Sizes.Length];
        _bold = new Face[Sizes.Length];
        var reg = Path.Combine(fontFolder, "DejaVuSans.ttf");
        var bold = Path.Combine(fontFolder, "DejaVuSans-Bold.ttf");
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = new Face(Load(reg, Sizes[i], cps));
            _bold[i] = new Face(File.Exists(bold) ? Load(bold, Sizes[i], cps) : Load(reg, Sizes[i], cps));
        }
    }

    private static Font Load(string path, int size, int[] cps)
    {
        var f = File.Exists(path) ? R.LoadFontEx(path, size, cps, cps.Length) : R.GetFontDefault();
        R.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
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
        foreach (var f in _regular) R.UnloadFont(f.Font);
        foreach (var f in _bold) R.UnloadFont(f.Font);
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
