using System.Numerics;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label: font, size (canvas units), colour and alignment; it wraps at the rectangle's width
/// (words, or single characters of CJK text) and can shrink to fit. Lines are measured through
/// the graphics backend and kept until the content, size, font or width changes.
/// </summary>
public sealed class Text : Graphic, ICloneableState
{
    /// <summary>Default glyph height in canvas units.</summary>
    public const int DefaultFontSize = 28;

    private string _content = "";
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private (string Content, int Size, float Width, float Height, Font? Font, bool Wrap, bool BestFit, int Min, int Max, float Spacing, float LineSpacing) _layoutKey;
    private int _shownSize;

    /// <summary>The text shown; null reads as empty.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (_content == value) return;
            _content = value;
            PreferredSizeChanged();
        }
    }

    // Only a fitter on the same object reads the preferred size; the drawing reads it all.
    private void PreferredSizeChanged()
    {
        if (GameObject?.GetComponent<ContentSizeFitter>() is not null) LayoutInput.Changed(this);
        else Changed();
    }

    private Font? _font;

    /// <summary>Null uses <see cref="Fonts.Current"/>.</summary>
    public Font? Font { get => _font; set { if (EqualityComparer<Font?>.Default.Equals(_font, value)) return; _font = value; PreferredSizeChanged(); } }

    private int _fontSize = DefaultFontSize;

    /// <summary>Glyph height in canvas units.</summary>
    public int FontSize { get => _fontSize; set { if (EqualityComparer<int>.Default.Equals(_fontSize, value)) return; _fontSize = value; PreferredSizeChanged(); } }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAnchor Alignment { get => _alignment; set => Drawn(ref _alignment, value); }

    private TextAnchor _alignment = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width when set; otherwise only at '\n'.</summary>
    public bool Wrap { get => _wrap; set => Drawn(ref _wrap, value); }

    private bool _wrap = true;

    /// <summary>Shrinks the size (down to <see cref="MinSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get => _bestFit; set => Drawn(ref _bestFit, value); }

    private bool _bestFit;

    /// <summary>Smallest size best fit goes down to.</summary>
    public int MinSize { get => _minSize; set => Drawn(ref _minSize, value); }

    private int _minSize = 10;

    /// <summary>Largest size best fit tries; the font size when 0.</summary>
    public int MaxSize { get => _maxSize; set => Drawn(ref _maxSize, value); }

    private int _maxSize;

    private float _lineSpacing = 1f;

    /// <summary>Line advance as a multiple of the size.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (EqualityComparer<float>.Default.Equals(_lineSpacing, value)) return; _lineSpacing = value; PreferredSizeChanged(); } }

    private float _characterSpacing = 1f;

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float CharacterSpacing { get => _characterSpacing; set { if (EqualityComparer<float>.Default.Equals(_characterSpacing, value)) return; _characterSpacing = value; PreferredSizeChanged(); } }

    /// <summary>The lines of the last layout (after wrapping).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int ShownFontSize => _shownSize;

    private Font UsedFont => Font ?? Fonts.Current;

    // Layouts ask for the preferred size every pass; measuring is only redone when what it depends on changes.
    private (string, Font, int, float, float) _preferredKey;
    private Vector2 _preferred;

    /// <summary>Width and height the content needs unwrapped (for layout and content fitters).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var key = (_content, UsedFont, FontSize, CharacterSpacing, LineSpacing);
            if (key == _preferredKey) return _preferred;
            var g = Runtime.Current.Backend;
            var w = 0f;
            var n = 0;
            if (_content.IndexOf('\n') < 0)
            {
                w = g.MeasureText(UsedFont, _content, FontSize, CharacterSpacing).X;
                n = 1;
            }
            else
            {
                foreach (var para in _content.Split('\n'))
                {
                    w = MathF.Max(w, g.MeasureText(UsedFont, para, FontSize, CharacterSpacing).X);
                    n++;
                }
            }
            _preferredKey = key;
            _preferred = new Vector2(w, n * FontSize * LineSpacing);
            return _preferred;
        }
    }

    /// <summary>Lays the lines out for a rectangle of the given size (cached); the canvas calls it while drawing.</summary>
    public void Layout(Vector2 size)
    {
        var key = (_content, FontSize, size.X, size.Y, Font, Wrap, BestFit, MinSize, MaxSize, CharacterSpacing, LineSpacing);
        if (key == _layoutKey && _shownSize > 0) return;
        _layoutKey = key;
        var g = Runtime.Current.Backend;
        LayoutLines(g, size);
        _widths.Clear();
        foreach (var line in _lines) _widths.Add(g.MeasureText(UsedFont, line, _shownSize, CharacterSpacing).X);
    }

    private void LayoutLines(IGraphics g, Vector2 size)
    {
        if (!BestFit)
        {
            _shownSize = Math.Max(1, FontSize);
            Break(g, _shownSize, size.X);
            return;
        }
        var max = MaxSize > 0 ? MaxSize : FontSize;
        var min = Math.Clamp(MinSize, 1, Math.Max(1, max));
        for (var s = max; s >= min; s--)
        {
            _shownSize = s;
            Break(g, s, size.X);
            if (Fits(g, s, size)) return;
        }
    }

    private bool Fits(IGraphics g, int size, Vector2 rect)
    {
        if (_lines.Count * size * LineSpacing > rect.Y + 0.01f) return false;
        foreach (var line in _lines)
            if (g.MeasureText(UsedFont, line, size, CharacterSpacing).X > rect.X + 0.01f) return false;
        return true;
    }

    // Counters and labels change their one short line often, so a single line that fits is kept as it is
    // without splitting or tokenising it.
    private void Break(IGraphics g, int size, float width)
    {
        _lines.Clear();
        if (_content.IndexOf('\n') < 0)
        {
            BreakOrKeep(g, _content, size, width);
            return;
        }
        foreach (var para in _content.Split('\n')) BreakOrKeep(g, para, size, width);
    }

    private void BreakOrKeep(IGraphics g, string para, int size, float width)
    {
        if (!Wrap || width <= 0)
        {
            _lines.Add(para);
            return;
        }
        // Widths grow with every character added, so a paragraph that fits whole is one line.
        var whole = para.TrimEnd();
        if (CharacterSpacing >= 0f && g.MeasureText(UsedFont, whole, size, CharacterSpacing).X <= width)
        {
            _lines.Add(whole);
            return;
        }
        BreakParagraph(g, para, size, width);
    }

    /// <summary>Greedy breaking: words go whole to the next line, CJK characters break anywhere, an overlong word is cut.</summary>
    private void BreakParagraph(IGraphics g, string para, int size, float width)
    {
        var font = UsedFont;
        var line = "";
        foreach (var token in Tokens(para))
        {
            var candidate = line + token;
            if (line.Length == 0 || g.MeasureText(font, candidate.TrimEnd(), size, CharacterSpacing).X <= width)
            {
                line = candidate;
                if (line.Length == token.Length && g.MeasureText(font, token.TrimEnd(), size, CharacterSpacing).X > width)
                {
                    // One token wider than the line: cut it by characters.
                    line = CutLong(g, token, size, width);
                }
                continue;
            }
            _lines.Add(line.TrimEnd());
            line = token.TrimStart();
            if (g.MeasureText(font, line.TrimEnd(), size, CharacterSpacing).X > width) line = CutLong(g, line, size, width);
        }
        _lines.Add(line.TrimEnd());
    }

    private string CutLong(IGraphics g, string token, int size, float width)
    {
        var font = UsedFont;
        var start = 0;
        for (var i = 1; i <= token.Length; i++)
        {
            if (i - start > 1 && g.MeasureText(font, token[start..i].TrimEnd(), size, CharacterSpacing).X > width)
            {
                _lines.Add(token[start..(i - 1)]);
                start = i - 1;
            }
        }
        return token[start..];
    }

    /// <summary>Words with their trailing spaces; each CJK character is a token of its own.</summary>
    private static IEnumerable<string> Tokens(string para)
    {
        var i = 0;
        while (i < para.Length)
        {
            var start = i;
            if (IsCjk(para[i]))
            {
                i++;
                while (i < para.Length && para[i] == ' ') i++;
                yield return para[start..i];
                continue;
            }
            while (i < para.Length && para[i] != ' ' && !IsCjk(para[i])) i++;
            while (i < para.Length && para[i] == ' ') i++;
            yield return para[start..i];
        }
    }

    private static bool IsCjk(char c) => c >= 0x2E80;

    protected internal override void Populate(UiDrawContext ctx)
    {
        if (_content.Length == 0) return;
        var color = DrawColor(ctx);
        if (color.A <= 0) return;
        var rect = ctx.Rect;
        Layout(rect.Size);
        var font = UsedFont;
        var size = _shownSize;
        var lineH = size * LineSpacing;
        var total = _lines.Count * lineH;
        var col = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + total / 2,
            _ => rect.Y + total,
        };
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            var w = _widths[i];
            var x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.XMax - w,
            };
            ctx.DrawText(font, line, new Vector2(x, top - i * lineH), size, CharacterSpacing, color, w);
        }
    }

    public void CopyStateTo(Component target)
    {
        if (target is not Text t) return;
        CopyGraphicState(t);
        t._content = _content;
        t.Changed();
        t.Font = Font;
        t.FontSize = FontSize;
        t.Alignment = Alignment;
        t.Wrap = Wrap;
        t.BestFit = BestFit;
        t.MinSize = MinSize;
        t.MaxSize = MaxSize;
        t.LineSpacing = LineSpacing;
        t.CharacterSpacing = CharacterSpacing;
    }
}
