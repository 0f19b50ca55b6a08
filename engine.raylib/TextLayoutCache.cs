using System.Runtime.CompilerServices;

namespace Engine.RaylibHost;

/// <summary>
/// Lines of a label broken to fit its box, cached per label until its text, size, width or weight
/// changes, so drawing a still label allocates nothing.
/// </summary>
internal sealed class TextLayoutCache
{
    private readonly ConditionalWeakTable<object, Layout> layouts = new();
    private readonly FontLibrary fonts;

    public TextLayoutCache(FontLibrary fonts) => this.fonts = fonts;

    public sealed class Layout
    {
        public string Text = "";
        public float PixelSize, MaxWidth;
        public bool Bold, Wrap;
        public readonly List<int[]> Lines = new();
        public readonly List<float> Widths = new();
    }

    public Layout Get(object owner, string text, float pixelSize, bool bold, bool wrap, float maxWidth)
    {
        var l = layouts.GetOrCreateValue(owner);
        if (l.Text == text && l.PixelSize == pixelSize && l.Bold == bold && l.Wrap == wrap && (!wrap || l.MaxWidth == maxWidth) && l.Lines.Count > 0)
            return l;
        l.Text = text; l.PixelSize = pixelSize; l.Bold = bold; l.Wrap = wrap; l.MaxWidth = maxWidth;
        l.Lines.Clear(); l.Widths.Clear();
        var all = fonts.CodepointsOf(text);
        int start = 0;
        for (int i = 0; i <= all.Length; i++)
        {
            if (i < all.Length && all[i] != '\n') continue;
            AddParagraph(l, all.AsSpan(start, i - start), pixelSize, bold, wrap, maxWidth);
            start = i + 1;
        }
        return l;
    }

    private void AddParagraph(Layout l, ReadOnlySpan<int> para, float px, bool bold, bool wrap, float maxWidth)
    {
        if (!wrap || maxWidth <= 0)
        {
            l.Lines.Add(para.ToArray());
            l.Widths.Add(fonts.Measure(para, px, bold));
            return;
        }
        int lineStart = 0, lastSpace = -1;
        for (int i = 0; i < para.Length; i++)
        {
            if (para[i] == ' ') lastSpace = i;
            float w = fonts.Measure(para[lineStart..(i + 1)], px, bold);
            if (w > maxWidth && i > lineStart)
            {
                int cut = lastSpace > lineStart ? lastSpace : i;
                var line = para[lineStart..cut];
                l.Lines.Add(line.ToArray());
                l.Widths.Add(fonts.Measure(line, px, bold));
                lineStart = cut < para.Length && para[cut] == ' ' ? cut + 1 : cut;
                lastSpace = -1;
            }
        }
        var rest = para[lineStart..];
        l.Lines.Add(rest.ToArray());
        l.Widths.Add(fonts.Measure(rest, px, bold));
    }
}
