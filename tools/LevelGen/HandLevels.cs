namespace LevelGen;

/// <summary>
/// The first thirty levels, drawn by hand to teach the game one new thing at a time: squares, the extra
/// ball, triangles, double blocks, the three lasers, the scatter, then the four bombs, then mixes.
/// Art lines run top to bottom (the last line enters lowest); numbers rise from <c>base</c> by <c>step</c>
/// for each line above the lowest line that holds a block.
/// </summary>
public static class HandLevels
{
    private sealed record Art(int balls, double @base, double step, string[] lines, int starPoints = 14);

    private static readonly Art[] _art =
    {
        // 1: the first volley, a small block of ones and twos.
        new(8, 1, 0.3, new[]
        {
            ".........",
            "..#####..",
            ".#######.",
            "..#####..",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 2: a taller stack, numbers up to four.
        new(8, 1, 0.6, new[]
        {
            "...###...",
            "..#####..",
            ".##...##.",
            ".##...##.",
            "..#####..",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 3: rows that enter from the top as the board moves down.
        new(8, 1, 0.35, new[]
        {
            "#.#.#.#.#",
            ".#.#.#.#.",
            "#.#.#.#.#",
            ".........",
            "###...###",
            ".........",
            "..#####..",
            ".........",
            "#.......#",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 4: the extra ball: fly through it to keep one more ball.
        new(8, 1, 0.5, new[]
        {
            "..#####..",
            ".#.....#.",
            "#...+...#",
            ".#.....#.",
            "..#####..",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 5: extra balls behind walls.
        new(8, 2, 0.5, new[]
        {
            "#########",
            "....+....",
            "##.###.##",
            ".+.....+.",
            "###.#.###",
            ".........",
            "..#...#..",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 6: triangles that lean up: balls glance off the slope.
        new(9, 2, 0.5, new[]
        {
            "a#b...a#b",
            "#########",
            ".........",
            "..a###b..",
            "....+....",
            ".a#b.a#b.",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 7: a valley of rising slopes.
        new(9, 2, 0.5, new[]
        {
            "#b.....a#",
            "##b...a##",
            "###b.a###",
            "....+....",
            "a#b...a#b",
            ".........",
            "...a#b...",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 8: triangles that lean down form roofs.
        new(9, 2, 0.5, new[]
        {
            "d#######c",
            ".d#####c.",
            "..d###c..",
            "....+....",
            "d#c...d#c",
            ".........",
            ".d##c....",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 9: diamonds made of all four triangles.
        new(9, 2, 0.6, new[]
        {
            ".a#b.a#b.",
            ".d#c.d#c.",
            ".........",
            "a#b.+.a#b",
            "d#c...d#c",
            ".........",
            "...a#b...",
            "...d#c...",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 10: double blocks take twice the hits.
        new(9, 2, 0.5, new[]
        {
            "#D#D#D#D#",
            ".........",
            "..DDDDD..",
            "....+....",
            "#.#.D.#.#",
            ".........",
            ".##D.D##.",
            ".........",
            ".........",
            ".........",
            ".........",
            ".........",
        }),
        // 11: the row laser hits its whole row at each touch.
        new(10, 3, 0.5, new[]
        {
            "#########",
            "###.r.###",
            "#########",
            ".........",
            "##.....##",
            "....+....",
            "###.r.###",
            ".........",
            ".........",
            ".........",
        }),
        // 12: the column laser.
        new(10, 3, 0.5, new[]
        {
            "#.#.#.#.#",
            "#.#.#.#.#",
            "#.#.l.#.#",
            "#.#.#.#.#",
            ".........",
            ".l.....l.",
            ".#.....#.",
            ".#..+..#.",
            ".........",
            ".........",
            ".........",
        }),
        // 13: the cross laser hits its row and its column.
        new(10, 3, 0.5, new[]
        {
            "....#....",
            "....#....",
            "#########",
            "....#....",
            "##.#x#.##",
            "....#....",
            ".........",
            "..+...+..",
            ".........",
            ".........",
            ".........",
        }),
        // 14: the scatter sends a ball off in a new direction.
        new(10, 3, 0.5, new[]
        {
            "###...###",
            "###...###",
            ".........",
            "....*....",
            ".........",
            "#.......#",
            "##..+..##",
            ".........",
            ".........",
            ".........",
        }),
        // 15: the row bomb clears its row when it breaks.
        new(10, 3, 0.6, new[]
        {
            "#########",
            "#########",
            ".........",
            "###R#####",
            "#########",
            "....+....",
            "..#####..",
            ".........",
            ".........",
            ".........",
        }),
        // 16: the column bomb clears its column.
        new(10, 3, 0.6, new[]
        {
            "##.###.##",
            "##.###.##",
            "##.#C#.##",
            "##.###.##",
            ".........",
            ".+.....+.",
            "..#...#..",
            ".........",
            ".........",
            ".........",
        }),
        // 17: the double bomb clears its row, then its column.
        new(11, 3, 0.6, new[]
        {
            "..#####..",
            ".#######.",
            "####X####",
            ".#######.",
            "..#####..",
            "....+....",
            ".........",
            "#.......#",
            ".........",
            ".........",
            ".........",
        }),
        // 18: the round bomb clears the eight cells around it.
        new(11, 3, 0.6, new[]
        {
            "###...###",
            "#O#...#O#",
            "###...###",
            ".........",
            "...###...",
            "...#O#...",
            "...###...",
            ".........",
            "..+...+..",
            ".........",
            ".........",
            ".........",
        }),
        // 19: bombs chain into each other.
        new(11, 3, 0.6, new[]
        {
            "#########",
            "#R#####C#",
            "#########",
            ".........",
            "a#######b",
            "##C###R##",
            ".........",
            "....+....",
            ".........",
            ".........",
            ".........",
        }),
        // 20: a castle with a gate.
        new(11, 3, 0.4, new[]
        {
            "#.#.#.#.#",
            "#########",
            "##D...D##",
            "##..+..##",
            "##.....##",
            "#########",
            ".........",
            "a#b...a#b",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 21: lasers guard the bricks.
        new(11, 4, 0.6, new[]
        {
            "#########",
            "r#######r",
            "#########",
            ".........",
            "d#c.l.d#c",
            ".........",
            "###...###",
            "....+....",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 22: a funnel that catches balls.
        new(11, 4, 0.6, new[]
        {
            "#b.....a#",
            "##b.+.a##",
            "###b.a###",
            "####.####",
            ".........",
            "..*...*..",
            ".........",
            "#.......#",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 23: bomb rings.
        new(12, 4, 0.7, new[]
        {
            "..##O##..",
            ".#.....#.",
            "#...+...#",
            ".#.....#.",
            "..##O##..",
            ".........",
            "R#######R",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 24: double walls with a cross laser in the middle.
        new(12, 4, 0.6, new[]
        {
            "DDDD.DDDD",
            ".........",
            "####x####",
            ".........",
            "DD.....DD",
            "..+...+..",
            ".........",
            "a#b...a#b",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 25: a long level: rows keep coming.
        new(12, 3, 0.5, new[]
        {
            "a#b.a#b.a",
            "#########",
            ".........",
            "##..C..##",
            ".........",
            "d#c.+.d#c",
            ".........",
            "#########",
            "....r....",
            ".........",
            "#.#.#.#.#",
            ".........",
            "..#####..",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 26: stairs of triangles.
        new(13, 4, 0.6, new[]
        {
            "a........",
            "#a.......",
            "##a......",
            "###a..+..",
            "####a....",
            "#####a...",
            ".........",
            "......a#b",
            ".*.......",
            ".........",
            ".........",
            ".........",
        }, 15),
        // 27: a wall of bombs.
        new(13, 4, 0.7, new[]
        {
            "#########",
            "#R#C#X#O#",
            "#########",
            ".........",
            "#########",
            "....+....",
            ".........",
            "##.....##",
            ".........",
            ".........",
            ".........",
        }, 16),
        // 28: the maze.
        new(14, 4, 0.7, new[]
        {
            "#########",
            "#.......#",
            "#.#####.#",
            "#.#.+.#.#",
            "#.#...#.#",
            "#.##.##.#",
            "#.......#",
            "####.####",
            ".........",
            "....l....",
            ".........",
            ".........",
            ".........",
        }, 16),
        // 29: everything at once.
        new(15, 4, 0.7, new[]
        {
            "a#b.D.a#b",
            "#R#...#C#",
            "d#c.x.d#c",
            ".........",
            "DD#####DD",
            "..+...+..",
            ".........",
            "#O#...#O#",
            "....*....",
            ".........",
            ".........",
            ".........",
        }, 16),
        // 30: the first chapter's finale.
        new(16, 5, 0.6, new[]
        {
            "#########",
            "DDDDDDDDD",
            "#########",
            "d#c.r.d#c",
            ".........",
            "a##X#X##b",
            "....+....",
            "#.......#",
            "##.....##",
            "...a#b...",
            ".........",
            "....+....",
            ".........",
            ".........",
            ".........",
        }, 16),
    };

    /// <summary>The thirty levels, numbered from 1.</summary>
    public static IEnumerable<Level> All()
    {
        for (int i = 0; i < _art.Length; i++) yield return Build(i + 1, _art[i]);
    }

    private static Level Build(int number, Art art)
    {
        var rng = new Rng((ulong)(1000 + number));
        int lines = art.lines.Length;
        var types = new int[lines][];
        var numbers = new int[lines][];
        int lowest = Array.FindLastIndex(art.lines, l => l.Any(ch => Code.IsBlock(Code.FromChar(ch))));
        for (int r = 0; r < lines; r++)
        {
            if (art.lines[r].Length != Level.Columns) throw new InvalidOperationException($"level {number}: line {r + 1} is not {Level.Columns} wide");
            types[r] = new int[Level.Columns];
            numbers[r] = new int[Level.Columns];
            double value = art.@base + art.step * Math.Max(0, lowest - r);
            for (int c = 0; c < Level.Columns; c++)
            {
                int code = Code.FromChar(art.lines[r][c]);
                types[r][c] = code;
                if (!Code.IsBlock(code)) continue;
                // A little jitter so neighbours differ, never below 1.
                double v = value * (0.85 + 0.3 * rng.NextDouble());
                int n = Math.Max(1, (int)Math.Round(v));
                if (code == Code.Double) n = Math.Max(1, (n + 1) / 2);
                if (Code.IsBomb(code)) n = Math.Max(1, n / 2);
                numbers[r][c] = n;
            }
        }
        return new Level { number = number, ballCount = art.balls, types = types, numbers = numbers, starPointsPerBlock = art.starPoints };
    }
}
