using System.Runtime.CompilerServices;

namespace Engine.RaylibHost;

/// <summary>
/// Lines of a label broken to fit its box, cached per label until its text, size, width or weight
/// changes, so drawing a still label allocates nothing. A label that shrinks to fit is cached at the size
/// it asked for, with the size it was fitted to: laid out at both every frame it would be laid out twice.
/// </summary>
internal sealed class TextLayoutCache
{
    private readonly ConditionalWeakTable<object, Layout> layouts = new();
    private readonly FontLibrary fonts;
    private readonly List<int[]> previous = new();

    public TextLayoutCache(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>Layouts made (a label's first draw or a change of its text, size or box) since the cache was made.</summary>
    public int Made { get; private set; }

    public sealed class Layout
    {
        public string Text = "";
        /// <summary>The size the lines are laid out at (after shrinking to fit).</summary>
        public float PixelSize, MaxWidth;
        public bool Bold, Wrap;
        /// <summary>The size the label asked for, and whether it shrinks to fit <see cref="MaxWidth"/>.</summary>
        public float AskedSize = -1;
        public bool Shrinks;
        public readonly List<int[]> Lines = new();
        public readonly List<float> Widths = new();
    }

    /// <summary>
    /// The label's lines at <paramref name="pixelSize"/>; with <paramref name="shrinkToFit"/>, when the widest line is
    /// wider than <paramref name="maxWidth"/>, at the size that fits it (not below half), given in <see cref="Layout.PixelSize"/>.
    /// </summary>
    public Layout Get(object owner, string text, float pixelSize, bool bold, bool wrap, float maxWidth, bool shrinkToFit = false)
    {
        var l = layouts.GetOrCreateValue(owner);
        if (l.Text == text && l.AskedSize == pixelSize && l.Shrinks == shrinkToFit && l.Bold == bold && l.Wrap == wrap &&
            (!(wrap || shrinkToFit) || l.MaxWidth == maxWidth) && l.Lines.Count > 0)
            return l;
        Build(l, text, pixelSize, bold, wrap, maxWidth);
        if (shrinkToFit)
        {
            float widest = 0;
            foreach (float w in l.Widths) widest = MathF.Max(widest, w);
            if (widest > maxWidth && maxWidth > 0) Build(l, text, MathF.Max(pixelSize * 0.5f, pixelSize * maxWidth / widest), bold, wrap, maxWidth);
        }
        l.AskedSize = pixelSize;
        l.Shrinks = shrinkToFit;
        return l;
    }

    private void Build(Layout l, string text, float pixelSize, bool bold, bool wrap, float maxWidth)
    {
        // A label whose size animates (a banner growing, a popup opening) is laid out again every frame: its
        // lines mostly stay the same codepoints, so the arrays of the last layout are kept where they still fit.
        previous.Clear();
        if (l.Text == text) previous.AddRange(l.Lines);
        l.Text = text; l.PixelSize = pixelSize; l.Bold = bold; l.Wrap = wrap; l.MaxWidth = maxWidth;
        Made++;
        l.Lines.Clear(); l.Widths.Clear();
        var all = fonts.CodepointsOf(text);
        int start = 0;
        for (int i = 0; i <= all.Length; i++)
        {
            if (i < all.Length && all[i] != '\n') continue;
            AddParagraph(l, all.AsSpan(start, i - start), pixelSize, bold, wrap, maxWidth);
            start = i + 1;
        }
    }

    private void AddParagraph(Layout l, ReadOnlySpan<int> para, float px, bool bold, bool wrap, float maxWidth)
    {
        if (!wrap || maxWidth <= 0)
        {
            AddLine(l, para, px, bold);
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
                AddLine(l, para[lineStart..cut], px, bold);
                lineStart = cut < para.Length && para[cut] == ' ' ? cut + 1 : cut;
                lastSpace = -1;
            }
        }
        AddLine(l, para[lineStart..], px, bold);
    }

    private void AddLine(Layout l, ReadOnlySpan<int> line, float px, bool bold)
    {
        int i = l.Lines.Count;
        l.Lines.Add(i < previous.Count && line.SequenceEqual(previous[i]) ? previous[i] : line.ToArray());
        l.Widths.Add(fonts.Measure(line, px, bold));
    }
}
