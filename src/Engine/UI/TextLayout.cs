using System.Numerics;
using System.Text;

namespace Lumaris.Engine.UI;

/// <summary>Glyph measurements of one font at a size (the window backend reads them from the TTF).</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character in pixels at <paramref name="size"/>.</summary>
    float Advance(char c, float size, bool bold);

    /// <summary>Distance between two baselines at <paramref name="size"/>.</summary>
    float LineHeight(float size);
}

/// <summary>Metrics without a font file: a fixed share of the size per character (headless tests and tools).</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new ApproximateFontMetrics();

    public float Advance(char c, float size, bool bold) => c == ' ' ? size * 0.3f : size * (bold ? 0.6f : 0.55f);

    public float LineHeight(float size) => size * 1.2f;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a text is fitted into its box.</summary>
public sealed class TextSettings
{
    public float FontSize = 32f;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Wrap = true;
    /// <summary>Shrink from <see cref="FontSize"/> down to <see cref="MinFontSize"/> until the text fits.</summary>
    public bool BestFit;
    public float MinFontSize = 10f;
    public bool RichText = true;
    public float LineSpacing = 1f;
    /// <summary>Lines below the box are not shown (and not counted visible).</summary>
    public bool TruncateVertically = true;
}

/// <summary>A stretch of one line with one style.</summary>
public struct TextRun
{
    public int Start;
    public int Length;
    /// <summary>Left of the run, from the box's left edge (pixels, y down from the box's top to the line's top).</summary>
    public float X;
    public float Y;
    public float Width;
    public bool Bold;
    /// <summary>-1: the text's own colour; otherwise an index into <see cref="TextLayoutResult.Colors"/>.</summary>
    public int ColorIndex;
}

/// <summary>The laid-out text: the plain string without markup, its runs, the size used and what fits.</summary>
public sealed class TextLayoutResult
{
    public string Plain = "";
    public readonly List<TextRun> Runs = new List<TextRun>();
    public readonly List<Color> Colors = new List<Color>();
    public float FontSize;
    public float LineHeight;
    public int LineCount;
    /// <summary>Characters (markup excluded, line breaks included) shown inside the box.</summary>
    public int VisibleCharacters;
    /// <summary>Characters of the whole text (markup excluded).</summary>
    public int TotalCharacters;
    public Vector2 PreferredSize;

    /// <summary>True when a word longer than the box's width was broken across lines.</summary>
    public bool BrokeWord;

    /// <summary>True when some of the text does not fit in the box.</summary>
    public bool Overflows => VisibleCharacters < TotalCharacters;
}

/// <summary>
/// Lays text out in a box: simple rich text (&lt;color=#RRGGBB&gt; or a colour name, &lt;b&gt;), line
/// breaks, word wrap (long words break anywhere), best fit, alignment, and the count of characters that
/// fit. Shared by the window backend (real metrics) and headless code (approximate metrics).
/// </summary>
public static class TextLayout
{
    [ThreadStatic] private static List<bool> boldScratch;
    [ThreadStatic] private static List<int> colorScratch;

    /// <summary>Strips supported markup; fills per-character bold flags and colour indices.</summary>
    public static string ParseRich(string text, bool rich, List<bool> bold, List<int> colorIdx, List<Color> colors)
    {
        bold.Clear(); colorIdx.Clear(); colors.Clear();
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        int boldDepth = 0;
        var colorStack = new Stack<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    bool handled = true;
                    if (tag == "b") boldDepth++;
                    else if (tag == "/b") boldDepth = Math.Max(0, boldDepth - 1);
                    else if (tag == "i" || tag == "/i") { }
                    else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
                    {
                        var value = tag.Substring(6).Trim('"', '\'', ' ');
                        if (Color.TryParse(value, out var col)) { colors.Add(col); colorStack.Push(colors.Count - 1); }
                        else handled = false;
                    }
                    else if (tag == "/color") { if (colorStack.Count > 0) colorStack.Pop(); }
                    else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) || tag == "/size") { }
                    else handled = false;
                    if (handled) { i = close; continue; }
                }
            }
            sb.Append(c);
            bold.Add(boldDepth > 0);
            colorIdx.Add(colorStack.Count > 0 ? colorStack.Peek() : -1);
        }
        return sb.ToString();
    }

    /// <summary>Lays <paramref name="text"/> out in a box of <paramref name="box"/> pixels into <paramref name="result"/>.</summary>
    public static void Layout(string text, TextSettings settings, Vector2 box, IFontMetrics metrics, TextLayoutResult result)
    {
        metrics ??= ApproximateFontMetrics.Instance;
        settings ??= new TextSettings();
        var bold = boldScratch ??= new List<bool>();
        var colorIdx = colorScratch ??= new List<int>();
        result.Plain = ParseRich(text ?? "", settings.RichText, bold, colorIdx, result.Colors);
        result.TotalCharacters = result.Plain.Length;
        float size = settings.FontSize;
        if (settings.BestFit)
        {
            float min = Math.Min(settings.MinFontSize, settings.FontSize);
            // The largest size that fits with every word whole; else the largest that fits at all.
            float firstFit = -1f;
            for (float s = settings.FontSize; s >= min; s -= 1f)
            {
                size = s;
                Place(result, bold, colorIdx, settings, box, metrics, s);
                if (result.Overflows || result.PreferredSize.X > box.X + 0.5f) continue;
                if (!result.BrokeWord) return;
                if (firstFit < 0f) firstFit = s;
            }
            size = firstFit >= 0f ? firstFit : min;
        }
        Place(result, bold, colorIdx, settings, box, metrics, size);
    }

    private static void Place(TextLayoutResult r, List<bool> bold, List<int> colorIdx, TextSettings settings, Vector2 box, IFontMetrics m, float size)
    {
        r.Runs.Clear();
        r.BrokeWord = false;
        r.FontSize = size;
        float lineH = m.LineHeight(size) * (settings.LineSpacing <= 0 ? 1f : settings.LineSpacing);
        r.LineHeight = lineH;
        string s = r.Plain;
        // Break into lines: (start, end) pairs, end exclusive, the break character excluded.
        var lines = new List<(int start, int end, float width)>();
        int lineStart = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i, width));
                lineStart = i + 1; width = 0f; lastSpace = -1;
                continue;
            }
            float adv = m.Advance(c, size, bold[i]);
            if (settings.Wrap && width + adv > box.X && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (int k = lineStart; k < i; k++) width += m.Advance(s[k], size, bold[k]);
                }
                else
                {
                    lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0f;
                    r.BrokeWord = true;
                }
                lastSpace = -1;
            }
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        lines.Add((lineStart, s.Length, width));

        float maxW = 0f;
        foreach (var l in lines) maxW = Math.Max(maxW, l.width);
        r.PreferredSize = new Vector2(maxW, lines.Count * lineH);
        r.LineCount = lines.Count;

        int visibleLines = lines.Count;
        if (settings.TruncateVertically && lineH > 0f) visibleLines = Math.Min(lines.Count, (int)MathF.Floor((box.Y + 0.5f) / lineH));
        float blockH = visibleLines * lineH;
        int col = (int)settings.Alignment % 3, row = (int)settings.Alignment / 3;
        float top = row == 0 ? 0f : row == 1 ? (box.Y - blockH) * 0.5f : box.Y - blockH;

        int visible = 0;
        for (int li = 0; li < visibleLines; li++)
        {
            var (a, b, w) = lines[li];
            float x = col == 0 ? 0f : col == 1 ? (box.X - w) * 0.5f : box.X - w;
            float y = top + li * lineH;
            int runStart = a;
            float runX = x;
            for (int i = a; i <= b; i++)
            {
                bool split = i == b || bold[i] != bold[runStart] || colorIdx[i] != colorIdx[runStart];
                if (!split) continue;
                if (i > runStart)
                {
                    float rw = 0f;
                    for (int k = runStart; k < i; k++) rw += m.Advance(s[k], size, bold[k]);
                    r.Runs.Add(new TextRun { Start = runStart, Length = i - runStart, X = runX, Y = y, Width = rw, Bold = bold[runStart], ColorIndex = colorIdx[runStart] });
                    runX += rw;
                }
                runStart = i;
            }
            // Characters of a line that does not wrap but runs out of the box are not visible.
            if (!settings.Wrap && w > box.X + 0.5f)
            {
                float acc = x;
                int k = a;
                while (k < b && acc + m.Advance(s[k], size, bold[k]) <= box.X + 0.5f) { acc += m.Advance(s[k], size, bold[k]); k++; }
                visible += k - a;
            }
            else visible += b - a;
            if (li < lines.Count - 1) visible += b < s.Length && (s[b] == '\n' || s[b] == ' ') ? 1 : 0;
        }
        r.VisibleCharacters = Math.Min(visible, s.Length);
    }
}
