namespace LevelGen;

/// <summary>
/// Levels from 31 on, made from a seed per level: a shape (mirrored noise, diamonds, stripes, pillars,
/// checkers, pyramids, rings, zigzags, a wall with gates), triangles on the shape's open corners, bombs,
/// double blocks and pick-ups in the gaps. Difficulty rises slowly with the level number and dips
/// after every tenth level so the pace breathes.
/// </summary>
public static class Generator
{
    /// <summary>Lines of empty board kept at the bottom of every generated level.</summary>
    private const int EmptyBottomLines = 3;

    private static readonly string[] _shapes = { "mirror", "diamond", "stripes", "pillars", "checker", "pyramid", "rings", "zigzag", "gates", "noise" };

    /// <summary>Level <paramref name="number"/>, its block strength moved by <paramref name="trim"/> (a share of the ball count).</summary>
    public static Level Make(int number, double trim = 0)
    {
        var rng = new Rng(0x7E55E1UL * (ulong)number + 17);
        double difficulty = Difficulty(number);
        // The trim moves the numbers only, so a level keeps its shape as it is retuned.
        double strength = Math.Max(0.1, difficulty + trim);
        int balls = BallCount(number);
        int blockLines = Math.Min(28, 9 + number / 9 + rng.Range(0, 2));
        int lines = blockLines + EmptyBottomLines;
        var types = new int[lines][];
        var numbers = new int[lines][];
        for (int r = 0; r < lines; r++)
        {
            types[r] = new int[Level.Columns];
            numbers[r] = new int[Level.Columns];
        }

        // Two shapes stacked make longer levels less uniform.
        string lower = _shapes[rng.Next(_shapes.Length)];
        string upper = _shapes[rng.Next(_shapes.Length)];
        int split = blockLines / 2;
        Fill(types, 0, blockLines - split, upper, rng, difficulty);
        Fill(types, blockLines - split, blockLines, lower, rng, difficulty);
        KeepBreathingRoom(types, blockLines);
        AddTriangles(types, blockLines, rng, 0.25 + 0.25 * Math.Min(1, number / 120.0));
        AddSpecials(types, blockLines, rng, number);
        AddPickups(types, blockLines, rng, number);

        for (int r = 0; r < blockLines; r++)
        {
            // Lines that enter later are a little stronger.
            double rise = 1 + 0.4 * (blockLines - 1 - r) / Math.Max(1, blockLines - 1);
            for (int c = 0; c < Level.Columns; c++)
            {
                int code = types[r][c];
                if (!Code.IsBlock(code)) continue;
                double v = balls * strength * rise * (0.55 + 0.9 * rng.NextDouble());
                int n = Math.Max(1, (int)Math.Round(v));
                if (code == Code.Double) n = Math.Max(1, (n + 1) / 2);
                if (Code.IsBomb(code)) n = Math.Max(1, n / 3);
                numbers[r][c] = n;
            }
        }
        return new Level { number = number, ballCount = balls, types = types, numbers = numbers, starPointsPerBlock = 16 };
    }

    /// <summary>
    /// Block strength as a share of the ball count, through these points and straight between them. The
    /// points were set by playing the levels with the level checker's simple bot so that its win rate falls
    /// steadily from about 95% at level 31 to about 20% at level 200; longer levels need a lower share for
    /// the same rate. Each tenth level is a little harder and the one after it a little easier.
    /// </summary>
    private static readonly (int level, double share)[] _difficulty =
    {
        (31, 0.28), (65, 0.345), (95, 0.41), (125, 0.44), (155, 0.465), (185, 0.51), (200, 0.55),
    };

    public static double Difficulty(int number)
    {
        double trend = _difficulty[^1].share;
        for (int i = 1; i < _difficulty.Length; i++)
        {
            var (l0, s0) = _difficulty[i - 1];
            var (l1, s1) = _difficulty[i];
            if (number > l1) continue;
            trend = s0 + (s1 - s0) * Math.Clamp((number - l0) / (double)(l1 - l0), 0, 1);
            break;
        }
        int inTen = number % 10;
        double wave = inTen == 0 ? 0.02 : inTen == 1 ? -0.02 : 0;
        return trend + wave;
    }

    /// <summary>Balls at the start: 16 at level 31, about 60 at level 200.</summary>
    public static int BallCount(int number) => 16 + (int)Math.Round(Math.Pow(number - 30, 0.85) * 0.57);

    private static void Fill(int[][] t, int from, int to, string shape, Rng rng, double difficulty)
    {
        int h = to - from;
        double density = Math.Clamp(0.4 + 0.1 * difficulty + 0.1 * rng.NextDouble(), 0.35, 0.65);
        int phase = rng.Next(4);
        for (int r = from; r < to; r++)
        {
            int y = r - from;
            for (int c = 0; c < Level.Columns; c++)
            {
                int mc = Math.Min(c, Level.Columns - 1 - c); // distance from the nearer side
                bool on = shape switch
                {
                    "diamond" => Math.Abs(c - 4) + Math.Abs(y % 7 - 3) <= 3 + (phase % 2),
                    "stripes" => (y + phase) % 3 != 2 && !(c == 4 && y % 2 == 0),
                    "pillars" => (c + phase) % 3 != 0 || y % 5 == 0,
                    "checker" => (c + y + phase) % 2 == 0,
                    "pyramid" => mc >= (y % 5) - 1 && y % 5 != 4,
                    "rings" => RingCell(c, y % 8),
                    "zigzag" => Math.Abs(c - (y + phase) % 9) <= 1 || Math.Abs(c - (8 - (y + phase) % 9)) <= 1,
                    "gates" => y % 3 != 1 && c != (y / 3 * 3 + phase) % 9,
                    "noise" => rng.NextDouble() < density,
                    _ => false,
                };
                if (shape == "mirror") continue;
                t[r][c] = on ? Code.Square : Code.Empty;
            }
            if (shape == "mirror")
                for (int c = 0; c <= 4; c++)
                {
                    int v = rng.NextDouble() < density ? Code.Square : Code.Empty;
                    t[r][c] = v;
                    t[r][Level.Columns - 1 - c] = v;
                }
        }
    }

    private static bool RingCell(int c, int y)
    {
        int dx = Math.Abs(c - 4), dy = Math.Abs(y - 3);
        int d = Math.Max(dx, dy);
        return d == 1 || d == 3 || (d == 4 && dy < 3);
    }

    /// <summary>Each line keeps at least one open cell, so every line can be passed without breaking it first.</summary>
    private static void KeepBreathingRoom(int[][] t, int blockLines)
    {
        for (int r = 0; r < blockLines; r++)
            if (t[r].All(v => v != Code.Empty)) t[r][(r * 5 + 2) % Level.Columns] = Code.Empty;
    }

    /// <summary>Turns squares with two open sides into the triangle whose slope faces them.</summary>
    private static void AddTriangles(int[][] t, int blockLines, Rng rng, double chance)
    {
        bool Open(int r, int c) => r < 0 || c < 0 || c >= Level.Columns || r >= blockLines || t[r][c] == Code.Empty;
        for (int r = 0; r < blockLines; r++)
        for (int c = 0; c < Level.Columns; c++)
        {
            if (t[r][c] != Code.Square || !rng.Chance(chance)) continue;
            bool up = Open(r - 1, c), down = Open(r + 1, c), left = Open(r, c - 1), right = Open(r, c + 1);
            // The triangle is named after its right angle, which sits opposite the open sides.
            if (up && right && !down && !left) t[r][c] = Code.TriBL;
            else if (up && left && !down && !right) t[r][c] = Code.TriBR;
            else if (down && left && !up && !right) t[r][c] = Code.TriTR;
            else if (down && right && !up && !left) t[r][c] = Code.TriTL;
        }
    }

    private static void AddSpecials(int[][] t, int blockLines, Rng rng, int number)
    {
        var squares = new List<(int r, int c)>();
        for (int r = 0; r < blockLines; r++)
        for (int c = 0; c < Level.Columns; c++)
            if (t[r][c] == Code.Square) squares.Add((r, c));
        int bombs = Math.Min(squares.Count / 6, 1 + rng.Range(0, 1 + number / 50));
        int[] kinds = { Code.RowBomb, Code.ColumnBomb, Code.DoubleBomb, Code.RoundBomb };
        for (int i = 0; i < bombs && squares.Count > 0; i++)
        {
            int k = rng.Next(squares.Count);
            var (r, c) = squares[k];
            squares.RemoveAt(k);
            t[r][c] = kinds[rng.Next(kinds.Length)];
        }
        int doubles = (int)(squares.Count * Math.Min(0.25, 0.04 + number / 1200.0));
        for (int i = 0; i < doubles && squares.Count > 0; i++)
        {
            int k = rng.Next(squares.Count);
            var (r, c) = squares[k];
            squares.RemoveAt(k);
            t[r][c] = Code.Double;
        }
    }

    private static void AddPickups(int[][] t, int blockLines, Rng rng, int number)
    {
        var gaps = new List<(int r, int c)>();
        for (int r = 0; r < blockLines; r++)
        for (int c = 0; c < Level.Columns; c++)
            if (t[r][c] == Code.Empty) gaps.Add((r, c));
        int addBalls = 1 + blockLines / 5;
        int rays = rng.Range(0, 2);
        int scatters = rng.Range(0, 1);
        var plan = Enumerable.Repeat(Code.AddBall, addBalls)
            .Concat(Enumerable.Range(0, rays).Select(_ => new[] { Code.RayRow, Code.RayColumn, Code.RayCross }[rng.Next(3)]))
            .Concat(Enumerable.Repeat(Code.Scatter, scatters));
        foreach (var code in plan)
        {
            if (gaps.Count == 0) break;
            int k = rng.Next(gaps.Count);
            var (r, c) = gaps[k];
            gaps.RemoveAt(k);
            t[r][c] = code;
        }
    }
}
