using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// The floating "+N" of a kill: starts at the block, moves a share of the remaining way to a point a little
/// above it every frame (driven by the level mode's update) and leaves once within <see cref="ArriveDistance"/>.
/// It stays in the cell its block left, so it never covers the number of the block above.
/// </summary>
public sealed class BlockScoreComponent
{
    /// <summary>Colour of the score text (the engine's yellow).</summary>
    public static readonly Color TextColor = new(1f, 0.92156863f, 0.015686275f);

    /// <summary>Part of the remaining way covered per frame.</summary>
    public const float FollowRate = 0.1f;

    /// <summary>Distance to the target at which the label leaves (world units).</summary>
    public const float ArriveDistance = 0.05f;

    /// <summary>Share of a cell the label rises: its top stays below the number of the block above.</summary>
    public const float RiseShare = 0.4f;

    /// <summary>Glyph height of a score beside a block number's.</summary>
    public const float GlyphShare = 0.8f;

    private readonly IBoardViewFactory _factory;
    private readonly Vector3 _aimPos;
    private readonly float _rise;
    private TextRenderer? _score_text;

    /// <summary>Share of a cell's width a score may take, so the scores of neighbouring blocks keep a space between them.</summary>
    public const float CellWidthShare = 0.8f;

    /// <summary>Room kept between two scores of one column over their whole rise (world units).</summary>
    public const float StackGap = 0.06f;

    /// <summary>
    /// A score rising from the block at <paramref name="position"/>; where the rise would run into a score
    /// still alive in <paramref name="live"/> (the block below scored a moment earlier, so its score climbs
    /// through this one), it starts just above that score instead, keeping the same rise.
    /// </summary>
    public BlockScoreComponent(IBoardViewFactory factory, Transform parent, Vector3 position, int score, float cellWidth,
        IReadOnlyList<BlockScoreComponent>? live = null)
    {
        _factory = factory;
        _score_text = factory.CreateLabel("score_component", parent);
        _score_text.Text = NumberTexts.WithPlus(score);
        _score_text.MaxWidth = cellWidth * CellWidthShare;
        _score_text.Size *= GlyphShare;
        _score_text.Color = TextColor;
        // Cells are square: the width is the height the score has to rise in.
        _rise = cellWidth * RiseShare;
        var start = position + new Vector3(0f, 0f, BlockUIComponent.LabelDepth);
        if (live is not null) start.Y = ClearOf(live, start, _score_text.MaxWidth, _score_text.Size, _rise);
        _score_text.Transform.Position = start;
        _aimPos = start + new Vector3(0f, _rise, 0f);
    }

    // The lowest start at or above the block from which this score's rise crosses no live score's. Two
    // scores close in on each other by the part of the rise the older one has made, so the gap between
    // them runs from its value now to that much more; the score starts above any score whose gap would
    // pass through zero. It never starts more than one rise above its block.
    private static float ClearOf(IReadOnlyList<BlockScoreComponent> live, Vector3 start, float width, float height, float rise)
    {
        var y = start.Y;
        for (var pass = 0; pass <= live.Count; pass++)
        {
            var moved = false;
            for (var i = 0; i < live.Count; i++)
            {
                var other = live[i];
                if (other._score_text is not { } text) continue;
                var at = text.Transform.Position;
                if (MathF.Abs(at.X - start.X) >= (width + text.MaxWidth) / 2f) continue;
                var need = (height + text.Size) / 2f + StackGap;
                var gap = y - at.Y;
                var closing = other._rise - (other._aimPos.Y - at.Y);
                if (gap >= need || gap + closing <= -need) continue;
                y = at.Y + need;
                moved = true;
            }
            if (!moved) break;
        }
        return MathF.Min(y, start.Y + rise);
    }

    /// <summary>How far the label rises (world units).</summary>
    public float rise => _rise;

    /// <summary>The text widget, null once gone.</summary>
    public TextRenderer? score_text => _score_text;

    /// <summary>True once the label has arrived and gone back.</summary>
    public bool isDestroyed => _score_text is null;

    /// <summary>One frame of the rise.</summary>
    public void DoUpdate()
    {
        if (_score_text is null) return;
        var t = _score_text.Transform;
        t.Position = Vector3.Lerp(t.Position, _aimPos, FollowRate);
        if (Vector3.Distance(t.Position, _aimPos) < ArriveDistance) DoDestroy();
    }

    /// <summary>Gives the label back with its alpha restored.</summary>
    public void DoDestroy()
    {
        if (_score_text is null) return;
        _score_text.Color = _score_text.Color with { A = 1f };
        _factory.ReleaseLabel(_score_text);
        _score_text = null;
    }
}
