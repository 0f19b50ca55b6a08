using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibHost;

/// <summary>
/// The bundled DejaVu Sans (regular and bold) rasterised at a few sizes with the code points
/// Vietnamese needs: Latin-1, Latin Extended-A and -B, the combining marks, Latin Extended Additional
/// (U+1E00-U+1EFF) and common punctuation. Text is put in composed form (NFC) first so a decomposed
/// "ệ" finds its precomposed glyph. Each draw picks the smallest atlas at least as large as the pixel size.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] AtlasSizes = { 20, 36, 64 };
    private readonly List<Face> regular = new(), bold = new();
    private readonly Dictionary<string, int[]> codepointCache = new(StringComparer.Ordinal);

    private sealed class Face
    {
        public Font Font;
        public int Size;
        public readonly Dictionary<int, float> Advance = new();
        public float Measure(ReadOnlySpan<int> cps, float pixelSize)
        {
            float w = 0;
            foreach (int c in cps) w += AdvanceOf(c);
            return w * pixelSize / Size;
        }

        public float AdvanceOf(int cp)
        {
            if (Advance.TryGetValue(cp, out float a)) return a;
            int i = Raylib.GetGlyphIndex(Font, cp);
            unsafe
            {
                var g = Font.Glyphs[i];
                a = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
            }
            Advance[cp] = a;
            return a;
        }
    }

    public bool Loaded => regular.Count > 0;

    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x180, 0x24F);
        Range(0x300, 0x36F);
        Range(0x1E00, 0x1EFF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        list.AddRange(new[] { 0x20AB, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715 });
        return list.ToArray();
    }

    public void Load(string? regularPath, string? boldPath)
    {
        var cps = Codepoints();
        foreach (int size in AtlasSizes)
        {
            if (regularPath != null) regular.Add(LoadFace(regularPath, size, cps));
            if (boldPath != null) bold.Add(LoadFace(boldPath, size, cps));
        }
        if (regular.Count == 0)
        {
            Log.Warning("UI font not found in content/fonts: text falls back to the window's built-in font, without Vietnamese letters");
            var f = new Face { Font = Raylib.GetFontDefault(), Size = 10 };
            regular.Add(f);
        }
    }

    /// <summary>Composed code points of a string, cached (text changes seldom; a count-up makes a few hundred strings at most).</summary>
    public int[] CodepointsOf(string text)
    {
        if (codepointCache.TryGetValue(text, out var cps)) return cps;
        if (codepointCache.Count > 2048) codepointCache.Clear();
        string nfc = text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
        var list = new List<int>(nfc.Length);
        for (int i = 0; i < nfc.Length; i++)
        {
            int cp = char.ConvertToUtf32(nfc, i);
            if (char.IsHighSurrogate(nfc[i])) i++;
            list.Add(cp);
        }
        cps = list.ToArray();
        codepointCache[text] = cps;
        return cps;
    }

    public float Measure(ReadOnlySpan<int> cps, float pixelSize, bool isBold) => Pick(pixelSize, isBold).Measure(cps, pixelSize);

    public Vector2 MeasureString(string text, float pixelSize, bool isBold)
    {
        var cps = CodepointsOf(text);
        float widest = 0, line = 0; int lines = 1;
        var face = Pick(pixelSize, isBold);
        foreach (int c in cps)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0; lines++; continue; }
            line += face.AdvanceOf(c) * pixelSize / face.Size;
        }
        return new Vector2(MathF.Max(widest, line), lines * pixelSize);
    }

    public unsafe void Draw(ReadOnlySpan<int> cps, Vector2 topLeft, float pixelSize, bool isBold, RColor color)
    {
        if (cps.Length == 0 || color.A == 0) return;
        var face = Pick(pixelSize, isBold);
        fixed (int* p = cps) Raylib.DrawTextCodepoints(face.Font, p, cps.Length, topLeft, pixelSize, 0, color);
    }

    public void Dispose()
    {
        foreach (var f in regular.Concat(bold)) if (f.Size != 10) Raylib.UnloadFont(f.Font);
        regular.Clear(); bold.Clear();
    }

    private Face Pick(float pixelSize, bool isBold)
    {
        var faces = isBold && bold.Count > 0 ? bold : regular;
        foreach (var f in faces) if (f.Size >= pixelSize) return f;
        return faces[^1];
    }

    private static Face LoadFace(string path, int size, int[] cps)
    {
        var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Face { Font = font, Size = size };
    }
}
