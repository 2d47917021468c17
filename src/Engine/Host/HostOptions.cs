namespace Engine;

/// <summary>Command-line options of the host: window size, headless runs, scripted exits.</summary>
public sealed class HostOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Run without a window on the null backend.</summary>
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; set; }
    /// <summary>Save a screenshot to this path just before stopping.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Overrides the user data folder (saves, preferences, cache).</summary>
    public string? DataFolder { get; set; }
    /// <summary>Ask the window for 4x multisampling: smoother edges, several times the CPU under a software renderer.</summary>
    public bool Multisampling { get; set; }
    /// <summary>The physics solver of the scenes; null keeps the built-in default.</summary>
    public Physics.PhysicsSolverKind? Physics { get; set; }

    /// <summary>Parses "--headless", "--frames N", "--screenshot PATH", "--size WxH", "--data DIR", "--msaa", "--physics rigid|ball"; unknown ones are logged.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // A following option is never taken as this one's value.
            string? Next() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--msaa": o.Multisampling = true; break;
                case "--frames":
                    if (int.TryParse(Next(), out var f) && f >= 0) o.MaxFrames = f;
                    else Log.Warning("--frames needs a whole number");
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (o.ScreenshotPath is null) Log.Warning("--screenshot needs a file path");
                    break;
                case "--data":
                    o.DataFolder = Next();
                    if (o.DataFolder is null) Log.Warning("--data needs a folder");
                    break;
                case "--size":
                    var s = Next()?.Split('x');
                    if (s is { Length: 2 } && int.TryParse(s[0], out var w) && int.TryParse(s[1], out var h) && w >= 200 && h >= 200)
                    {
                        o.Width = w;
                        o.Height = h;
                    }
                    else Log.Warning("--size needs WIDTHxHEIGHT, each at least 200");
                    break;
                case "--physics":
                    switch (Next())
                    {
                        case "rigid": o.Physics = Engine.Physics.PhysicsSolverKind.RigidBody; break;
                        case "ball": o.Physics = Engine.Physics.PhysicsSolverKind.BallSweep; break;
                        default: Log.Warning("--physics needs rigid or ball"); break;
                    }
                    break;
                default: Log.Warning($"unknown option {a}"); break;
            }
        }
        return o;
    }
}
