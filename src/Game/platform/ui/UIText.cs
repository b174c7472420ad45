using System.Numerics;
using System.Text;

namespace Knight.Platform;

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>A stretch of text in one colour; <see cref="hasColor"/> false means the label's own colour.</summary>
public readonly record struct TextRun(string text, bool hasColor, Color color);

/// <summary>
/// The rich-text markup the game's strings use: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (also #RRGGBBAA and a
/// few colour names), nestable. Bold, italic and size tags are accepted and dropped. Anything that is not a
/// well-formed tag is shown as written, so a stray "&lt;" never swallows text.
/// </summary>
public static class RichText
{
    public static void Parse(string s, List<TextRun> into)
    {
        into.Clear();
        var sb = new StringBuilder(s.Length);
        var colours = new List<Color>(2);
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '<' && TryTag(s, i, out int end, out var kind, out var colour))
            {
                bool consumed = true;
                switch (kind)
                {
                    case TagKind.OpenColor:
                        Flush(sb, colours, into);
                        colours.Add(colour);
                        break;
                    case TagKind.CloseColor:
                        if (colours.Count == 0) { consumed = false; break; }
                        Flush(sb, colours, into);
                        colours.RemoveAt(colours.Count - 1);
                        break;
                }
                if (consumed) { i = end + 1; continue; }
            }
            sb.Append(ch);
            i++;
        }
        Flush(sb, colours, into);
    }

    private enum TagKind { OpenColor, CloseColor, Ignored }

    private static void Flush(StringBuilder sb, List<Color> colours, List<TextRun> into)
    {
        if (sb.Length == 0) return;
        bool has = colours.Count > 0;
        into.Add(new TextRun(sb.ToString(), has, has ? colours[^1] : default));
        sb.Clear();
    }

    private static bool TryTag(string s, int start, out int end, out TagKind kind, out Color colour)
    {
        kind = TagKind.Ignored; colour = default;
        end = -1;
        for (int j = start + 1; j < s.Length && j - start < 40; j++)
        {
            if (s[j] == '<') return false;
            if (s[j] == '>') { end = j; break; }
        }
        if (end < 0) return false;
        var body = s.AsSpan(start + 1, end - start - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.CloseColor; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = body["color=".Length..].Trim().Trim('"').Trim('\'');
            if (!ParseColour(v, out colour)) return false;
            kind = TagKind.OpenColor;
            return true;
        }
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase) || body.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || body.Equals("i", StringComparison.OrdinalIgnoreCase) || body.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || body.Equals("/size", StringComparison.OrdinalIgnoreCase)
            || (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && float.TryParse(body[5..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _)))
            return true;
        return false;
    }

    private static bool ParseColour(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHex(v, out c);
        c = v.ToString().ToLowerInvariant() switch
        {
            "red" => new Color(255, 0, 0),
            "green" => new Color(0, 128, 0),
            "lime" => new Color(0, 255, 0),
            "blue" => new Color(0, 0, 255),
            "yellow" => new Color(255, 255, 0),
            "orange" => new Color(255, 165, 0),
            "cyan" => new Color(0, 255, 255),
            "magenta" => new Color(255, 0, 255),
            "white" => Color.White,
            "black" => Color.Black,
            "grey" or "gray" => new Color(128, 128, 128),
            "purple" => new Color(128, 0, 128),
            _ => Color.Clear,
        };
        return c != Color.Clear;
    }
}

/// <summary>
/// A text label. The markup is parsed when the text changes (setting the same string again costs nothing)
/// and the lines are laid out again only when the text, size or wrapping width changes, so a label drawn
/// every frame allocates nothing.
/// </summary>
public sealed partial class UIText : UIGraphic
{
    private struct Piece
    {
        public string text;
        public bool hasColor;
        public Color color;
        public float width;
        public int line;
    }

    private string _text = "";
    private readonly List<TextRun> _runs = new();
    private readonly List<Piece> _pieces = new();
    private readonly List<float> _lineWidths = new();
    private readonly StringBuilder _sb = new();
    private bool _layoutDirty = true;
    private float _laidSize = -1f, _laidWidth = -1f;
    private bool _richText = true;

    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    public TextVAlign verticalAlignment = TextVAlign.Middle;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;
    /// <summary>Line advance as a multiple of the font size.</summary>
    public float lineSpacing = 1.15f;

    internal int parseCount;

    public UIText() { raycastTarget = false; }

    public string text
    {
        get => _charsShown ? _charsText ??= new string(_chars!, 0, _charCount) : _text;
        set
        {
            value ??= "";
            if (!_charsShown && string.Equals(value, _text, StringComparison.Ordinal)) return;
            _charsShown = false;
            _charsText = null;
            _text = value;
            Reparse();
        }
    }

    // A plain line shown from characters rather than a string (a counter past its cached texts): each character
    // is drawn from a table of one-character strings, so a counter that changes all the time builds none.
    private char[]? _chars;
    private int _charCount;
    private bool _charsShown;
    private string? _charsText;
    private static readonly string[] CharTexts = MakeCharTexts();

    private static string[] MakeCharTexts()
    {
        var t = new string[128];
        for (int c = 32; c < 127; c++) t[c] = ((char)c).ToString();
        return t;
    }

    /// <summary>Shows <paramref name="chars"/> (printable ASCII, one line, no markup) without making a string;
    /// it lays out and draws as the same text set through <see cref="text"/> would.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_charsShown && chars.SequenceEqual(_chars.AsSpan(0, _charCount))) return;
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] < 32 || chars[i] > 126) { text = new string(chars); return; }
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(24, chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsShown = true;
        _charsText = null;
        _runs.Clear();
        _layoutDirty = true;
    }

    public bool richText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; Reparse(); }
    }

    /// <summary>The text split into colour runs (markup removed).</summary>
    public IReadOnlyList<TextRun> runs => _runs;

    private void Reparse()
    {
        parseCount++;
        if (_richText) RichText.Parse(_text, _runs);
        else { _runs.Clear(); if (_text.Length > 0) _runs.Add(new TextRun(_text, false, default)); }
        _layoutDirty = true;
    }

    /// <summary>Width and height the text needs at its font size (laid out with this surface's font).</summary>
    public Vector2 GetPreferredSize(IDraw g)
    {
        Layout(g, wrap ? rect.rect.size.X : 0f);
        float w = 0f;
        for (int i = 0; i < _lineWidths.Count; i++) w = MathF.Max(w, _lineWidths[i]);
        int lines = Math.Max(1, _lineWidths.Count);
        return new Vector2(w, fontSize + (lines - 1) * fontSize * lineSpacing);
    }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        if (_charsShown ? _charCount == 0 : _runs.Count == 0) return;
        var r = p.rect;
        Layout(g, wrap ? r.size.X : 0f);

        float k = p.scale;
        float size = fontSize * k, advance = size * lineSpacing;
        int lines = _lineWidths.Count;
        float block = size + (lines - 1) * advance;
        var box = p.ToCanvas(r);
        float y = verticalAlignment switch
        {
            TextVAlign.Top => box.min.Y,
            TextVAlign.Bottom => box.max.Y - block,
            _ => box.center.Y - block * 0.5f,
        };

        var baseColour = ShadedColor(p);
        int line = -1;
        float x = 0f;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var pc = _pieces[i];
            if (pc.line != line)
            {
                line = pc.line;
                float lw = _lineWidths[line] * k;
                x = alignment switch
                {
                    TextAlign.Left => box.min.X,
                    TextAlign.Right => box.max.X - lw,
                    _ => box.center.X - lw * 0.5f,
                };
            }
            var c = pc.hasColor ? Shade(pc.color, p, alpha) : baseColour;
            if (c.a > 0) g.Text(pc.text, new Vector2(x, y + line * advance), size, c);
            x += pc.width * k;
        }
    }

    private void Layout(IDraw g, float maxWidth)
    {
        if (!_layoutDirty && _laidSize == fontSize && _laidWidth == maxWidth) return;
        _layoutDirty = false; _laidSize = fontSize; _laidWidth = maxWidth;
        _pieces.Clear();
        _lineWidths.Clear();
        _lineWidths.Add(0f);
        int line = 0;
        float x = 0f;
        if (_charsShown) { LayoutChars(g); return; }
        for (int ri = 0; ri < _runs.Count; ri++)
        {
            var run = _runs[ri];
            string s = run.text;
            int start = 0;
            while (start <= s.Length)
            {
                int nl = s.IndexOf('\n', start);
                int stop = nl < 0 ? s.Length : nl;
                if (stop > start) AddSegment(g, s, start, stop, run, maxWidth, ref line, ref x);
                if (nl < 0) break;
                line++; x = 0f; _lineWidths.Add(0f);
                start = nl + 1;
            }
        }
    }

    // One piece per character, each as wide as the gap the font leaves between it and the next, so the line
    // measures and draws as the whole string does.
    private void LayoutChars(IDraw g)
    {
        float gap = g.MeasureText("00", fontSize).X - 2f * g.MeasureText("0", fontSize).X;
        float x = 0f;
        for (int i = 0; i < _charCount; i++)
        {
            string t = CharTexts[_chars![i]];
            float w = g.MeasureText(t, fontSize).X + (i < _charCount - 1 ? gap : 0f);
            _pieces.Add(new Piece { text = t, width = w, line = 0 });
            x += w;
        }
        _lineWidths[0] = x;
    }

    private void AddSegment(IDraw g, string s, int start, int stop, in TextRun run, float maxWidth, ref int line, ref float x)
    {
        if (maxWidth <= 0f)
        {
            AddPiece(g, s.Substring(start, stop - start), run, line, ref x);
            return;
        }
        // Greedy word wrap: words keep their trailing spaces; a word wider than the line stands alone.
        _sb.Clear();
        int i = start;
        while (i < stop)
        {
            int j = i;
            while (j < stop && s[j] != ' ') j++;
            while (j < stop && s[j] == ' ') j++;
            string word = s.Substring(i, j - i);
            float w = g.MeasureText(word.TrimEnd(), fontSize).X;
            float pending = _sb.Length > 0 ? g.MeasureText(_sb.ToString(), fontSize).X : 0f;
            if (x + pending + w > maxWidth && x + pending > 0f)
            {
                // Spaces at a break would push centred and right-aligned lines off true.
                while (_sb.Length > 0 && _sb[^1] == ' ') _sb.Length--;
                FlushPiece(g, run, line, ref x);
                line++; x = 0f; _lineWidths.Add(0f);
                word = word.TrimStart();
            }
            _sb.Append(word);
            i = j;
        }
        FlushPiece(g, run, line, ref x);
    }

    private void FlushPiece(IDraw g, in TextRun run, int line, ref float x)
    {
        if (_sb.Length == 0) return;
        AddPiece(g, _sb.ToString(), run, line, ref x);
        _sb.Clear();
    }

    private void AddPiece(IDraw g, string t, in TextRun run, int line, ref float x)
    {
        float w = g.MeasureText(t, fontSize).X;
        _pieces.Add(new Piece { text = t, hasColor = run.hasColor, color = run.color, width = w, line = line });
        x += w;
        _lineWidths[line] = x;
    }
}
