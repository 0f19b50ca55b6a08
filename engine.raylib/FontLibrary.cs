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

    /// <summary>
    /// Rasterises the glyphs of every face and size and packs their atlases on a worker thread. It needs no graphics
    /// context, so it runs while the window is being created; <see cref="Load"/> then only uploads the atlases.
    /// </summary>
    public static Task<Packed> PackAsync(string? regularPath, string? boldPath) => Task.Run(() => Pack(regularPath, boldPath));

    /// <summary>Glyphs and atlas images of the faces, not yet on the graphics card.</summary>
    public sealed class Packed
    {
        internal readonly List<PackedFace> Regular = new(), Bold = new();
    }

    internal sealed unsafe class PackedFace
    {
        public int Size, Count;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
    }

    /// <summary>Loads the faces from what <see cref="PackAsync"/> made (main thread: the atlases go to the graphics card).</summary>
    public void Load(Packed packed)
    {
        foreach (var p in packed.Regular) regular.Add(Upload(p));
        foreach (var p in packed.Bold) bold.Add(Upload(p));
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

    private static Packed Pack(string? regularPath, string? boldPath)
    {
        var packed = new Packed();
        var cps = Codepoints();
        byte[]? regularData = Read(regularPath), boldData = Read(boldPath);
        foreach (int size in AtlasSizes)
        {
            if (regularData != null && PackFace(regularData, size, cps) is { } r) packed.Regular.Add(r);
            if (boldData != null && PackFace(boldData, size, cps) is { } b) packed.Bold.Add(b);
        }
        return packed;
    }

    private static byte[]? Read(string? path)
    {
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI font '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    // What the library's own font loading does, less the texture upload: rasterise the code points, then pack
    // them into one atlas image with the library's usual glyph padding.
    private const int GlyphPadding = 4;

    private static unsafe PackedFace? PackFace(byte[] data, int size, int[] cps)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        return new PackedFace { Size = size, Count = cps.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    private static unsafe Face Upload(PackedFace p)
    {
        var font = new Font
        {
            BaseSize = p.Size,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = Raylib.LoadTextureFromImage(p.Atlas),
        };
        Raylib.UnloadImage(p.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Face { Font = font, Size = p.Size };
    }
}
