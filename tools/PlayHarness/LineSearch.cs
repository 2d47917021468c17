using Tessel.Play;

namespace Tessel.Harness;

/// <summary>
/// Searches for a winning line of a level: from the saved state before each turn, every angle of a fan is
/// played on the real physics (the board restored from the game's own mid-level record each time), the
/// best boards are kept (a beam) and the search goes on from them. A line found is replayed from the
/// level's start in one run before it counts as a proof: in two fresh games when the search makes its
/// own, since a game's bounces can differ with what the process ran before.
/// </summary>
public sealed class LineSearch : IDisposable
{
    /// <summary>Lowest and highest angles of the fan (degrees from the right): the aim's own clamp.</summary>
    public const float MinAngle = IAimStrategy.MinAngle, MaxAngle = IAimStrategy.MaxAngle;

    /// <summary>The dice a line's first volley starts from, in the search and in every replay.</summary>
    public static readonly ulong StartDice = new ReplayableRandom(1).State;

    private readonly Func<Autoplay>? _newGame;
    private Autoplay _play;

    /// <summary>A search in <paramref name="play"/>, which stays the caller's.</summary>
    public LineSearch(Autoplay play) => _play = play;

    /// <summary>A search in games of its own from <paramref name="newGame"/>; a winning line is replayed in fresh ones.</summary>
    public LineSearch(Func<Autoplay> newGame)
    {
        _newGame = newGame;
        _play = newGame();
    }

    /// <summary>Swaps in a fresh game when the search makes its own; the boards it keeps are records, so they restore in any game.</summary>
    private void Fresh()
    {
        if (_newGame is null) return;
        _play.Dispose();
        _play = _newGame();
    }

    public void Dispose()
    {
        if (_newGame is not null) _play.Dispose();
    }

    /// <summary>Degrees between the fan's angles.</summary>
    public float FanStep { get; init; } = 4f;

    /// <summary>Boards kept from one turn to the next.</summary>
    public int Beam { get; init; } = 2;

    /// <summary>What the search found for one level.</summary>
    /// <summary>What the search found for one level; <c>props[i]</c> is the prop used before volley i (0 for none).</summary>
    public sealed record Result(int level, bool proven, float[] line, int stars, int volleys, string note)
    {
        public int[] props { get; init; } = Array.Empty<int>();
    }

    private sealed record Node(MemoryPlayArchive.StageRecord record, ulong dice, float[] line, int[] props, double score);

    /// <summary>Props that act on the board at once, tried before a volley when the search holds props.</summary>
    public static readonly int[] BoardProps = { 10001, 10002, 10003, 10004, 10005, 10008 };

    /// <summary>Props held at the level's start (prop key to count); empty for the rules with no props.</summary>
    public IReadOnlyDictionary<int, int> HeldProps { get; init; } = new Dictionary<int, int>();

    /// <summary>The dice a line's first volley starts from for dice seed <paramref name="seed"/> (seed 1 is <see cref="StartDice"/>).</summary>
    public static ulong DiceOf(int seed) => new ReplayableRandom(seed).State;

    /// <summary>Searches level <paramref name="level"/> from the dice <paramref name="dice"/> (<see cref="StartDice"/> by default); <paramref name="maxVolleys"/> bounds the volleys tried in all.</summary>
    public Result Search(int level, int maxVolleys = 20000, ulong? dice = null)
    {
        _play.Start(level);
        if (!_play.UntilReady()) return new(level, false, Array.Empty<float>(), 0, 0, "the level never became ready");
        ulong rootDice = dice ?? StartDice;
        _play.Game.RandomState = rootDice;
        var frontier = new List<Node> { new(_play.Game.Archive.Snapshot(), rootDice, Array.Empty<float>(), Array.Empty<int>(), 0) };
        var fan = Fan();
        int volleys = 0;
        string note = "";
        for (int turn = 0; turn < Autoplay.MaxTurns && frontier.Count > 0; turn++)
        {
            var children = new List<Node>();
            foreach (var node in frontier)
                foreach (var (prop, angle) in Actions(node, fan))
                {
                    if (volleys >= maxVolleys) return new(level, false, Array.Empty<float>(), 0, volleys, $"gave up after {volleys} volleys");
                    _play.Restore(node.record, node.dice);
                    HoldProps(node.props);
                    if (!_play.UntilReady()) continue;
                    if (prop != 0 && !UseProp(prop)) continue;
                    var end = _play.Ended ? (_play.Won ? TurnEnd.Won : TurnEnd.Lost) : _play.PlayTurn(angle);
                    volleys++;
                    var line = node.line.Append(angle).ToArray();
                    var props = node.props.Append(prop).ToArray();
                    if (end == TurnEnd.Won)
                    {
                        var (won, stars, why) = Verify(level, line, props, rootDice);
                        if (won) return new(level, true, line, stars, volleys, "") { props = props };
                        note = why;
                        continue;
                    }
                    if (end != TurnEnd.Next) continue;
                    children.Add(new Node(_play.Game.Archive.Snapshot(), _play.Game.RandomState, line, props, Evaluate()));
                }
            // A board restored from the record starts its pick-ups fresh, so a kept board is taken again from
            // one straight run of its line: the next turn is searched from the state a player would have.
            frontier = new List<Node>();
            foreach (var child in children.OrderByDescending(c => c.score).DistinctBy(c => Math.Round(c.score, 3)))
            {
                if (frontier.Count >= Beam) break;
                var (end, _, _) = Run(level, child.line, child.props, rootDice);
                volleys += child.line.Length;
                if (end == TurnEnd.Won)
                {
                    var (won, verifiedStars, why) = Verify(level, child.line, child.props, rootDice);
                    if (won) return new(level, true, child.line, verifiedStars, volleys, "") { props = child.props };
                    note = why;
                    continue;
                }
                if (end == TurnEnd.Next) frontier.Add(child with { record = _play.Game.Archive.Snapshot(), dice = _play.Game.RandomState });
            }
        }
        return new(level, false, Array.Empty<float>(), 0, volleys, note.Length > 0 ? note : "every line lost");
    }

    /// <summary>
    /// Replays a line that won: in the search's game, or when the search makes its own games, in two fresh
    /// ones (a game's bounces can differ with what the process ran before, so a proof must not hang on one).
    /// </summary>
    private (bool won, int stars, string why) Verify(int level, IReadOnlyList<float> line, IReadOnlyList<int> props, ulong dice)
    {
        if (_newGame is null) return Replay(level, line, dice, props);
        (bool won, int stars, string why) result = (false, 0, "");
        for (int i = 0; i < 2; i++)
        {
            Fresh();
            result = Replay(level, line, dice, props);
            if (!result.won) return result;
        }
        return result;
    }

    /// <summary>Plays <paramref name="line"/> from the level's start in one run: won, stars, and why not.</summary>
    public (bool won, int stars, string why) Replay(int level, IReadOnlyList<float> line, ulong dice, IReadOnlyList<int>? props = null)
    {
        var (end, stars, why) = Run(level, line, props ?? Array.Empty<int>(), dice);
        return (end == TurnEnd.Won, stars, end == TurnEnd.Won ? "" : why);
    }

    /// <summary>Replays <paramref name="line"/> in a fresh game when the search makes its own; whether it won, and whether the dice were rolled on the way.</summary>
    public (bool won, bool rolled) ReplayFresh(int level, IReadOnlyList<float> line, ulong dice)
    {
        Fresh();
        var (end, _, _) = Run(level, line, Array.Empty<int>(), dice);
        return (end == TurnEnd.Won, _rolled);
    }

    private bool _rolled;

    /// <summary>Plays <paramref name="line"/> from the level's start in one run; how the last volley played ended.</summary>
    private (TurnEnd end, int stars, string why) Run(int level, IReadOnlyList<float> line, IReadOnlyList<int> props, ulong dice)
    {
        _play.Start(level);
        HoldProps(Array.Empty<int>());
        for (int i = 0; i < line.Count; i++)
        {
            if (!_play.UntilReady()) return (TurnEnd.Stalled, 0, $"replay: not ready before volley {i + 1}");
            if (i == 0)
            {
                _play.Game.RandomState = dice;
                _rolled = false;
            }
            int prop = i < props.Count ? props[i] : 0;
            if (prop != 0 && !UseProp(prop)) return (TurnEnd.Lost, 0, $"replay: prop {prop} refused before volley {i + 1}");
            ulong before = _play.Game.RandomState;
            var end = _play.Ended ? (_play.Won ? TurnEnd.Won : TurnEnd.Lost) : _play.PlayTurn(line[i]);
            if (_play.Game.RandomState != before) _rolled = true;
            if (end == TurnEnd.Won) return (end, _play.EndStars, "");
            if (end != TurnEnd.Next) return (end, 0, $"replay: volley {i + 1} of {line.Count} ended {end}");
        }
        return (TurnEnd.Next, 0, $"replay: {line.Count} volleys did not win");
    }

    /// <summary>The fan's angles, then with props held, each prop still held before the angles of the fan's best few.</summary>
    private IEnumerable<(int prop, float angle)> Actions(Node node, float[] fan)
    {
        foreach (float a in fan) yield return (0, a);
        if (HeldProps.Count == 0) yield break;
        foreach (int key in BoardProps)
        {
            if (HeldProps.GetValueOrDefault(key) <= node.props.Count(p => p == key)) continue;
            for (int i = 0; i < fan.Length; i += 4) yield return (key, fan[i]);
        }
    }

    /// <summary>Sets the props held: those held at the start less those <paramref name="used"/>.</summary>
    private void HoldProps(IReadOnlyList<int> used)
    {
        foreach (int key in BoardProps) _play.Game.Archive.SetProps(key, Math.Max(0, HeldProps.GetValueOrDefault(key) - used.Count(p => p == key)));
    }

    /// <summary>Uses prop <paramref name="key"/> as its button would, then waits until the scene can aim again (or the level ended).</summary>
    private bool UseProp(int key)
    {
        if (_play.Game.Archive.GetPropBtnCount(key) <= 0 || _play.Game.Sheets.Propbtn.GetRowData(key, tryGet: true) is not { } row) return false;
        new PropStrategy(key).propFunction(_play.Game.Scene, row, SilentPropButton.Instance);
        return _play.UntilReady() || _play.Ended;
    }

    /// <summary>A prop button nobody sees.</summary>
    private sealed class SilentPropButton : IPropButton
    {
        public static readonly SilentPropButton Instance = new();
        public void refleshCompByUseTime() { }
        public void ShowMoneyNoEnoughTips(int price) { }
        public void GAAnlyticsNewDesignEvent(string eventId) { }
        public void ShowCostLabel(int price) { }
    }

    private float[] Fan()
    {
        var fan = new List<float>();
        for (float a = MinAngle; a <= MaxAngle + 0.001f; a += FanStep) fan.Add(a);
        return fan.ToArray();
    }

    /// <summary>
    /// How good a board is: balls held count for, and what is left counts against, each block's number
    /// weighted by how near it stands to the fail line.
    /// </summary>
    private double Evaluate()
    {
        var board = _play.Game.Board;
        double left = 0;
        foreach (var block in board.allBlocksEntityList)
        {
            if (!block.isAlive) continue;
            int row = Math.Max(0, board.BoardRowOf(block));
            left += block.number * (1.0 + 6.0 / (1 + row));
        }
        int balls = Math.Max(1, _play.Game.Balls.ballsCount);
        return -left / balls + 0.5 * balls;
    }
}
