using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Engine;

/// <summary>The window backend: a resizable Raylib window with mouse, keys and drawing.</summary>
public sealed class RaylibBackend : IBackend, IRepeatsFrame
{
    private readonly Dictionary<int, Texture2D> _textures = new();
    private readonly Dictionary<int, RFont> _fonts = new();
    private readonly Stack<Rect> _clips = new();
    private int _nextFontId = 1;
    private int _frameLeft;
    private readonly HashSet<Key> _keysHeld = new();
    private readonly HashSet<Key> _keysTapped = new();
    private bool _open;
    private X11ButtonTaps? _taps;
    private X11Exposures? _exposures;
    // Null with multisampling too: its buffer is resolved whole.
    private GlxSubBuffer? _subBuffer;
    private int _clipFloor;
    private bool _leftAtLastRead;
    private DrawRecord _record = new();
    private DrawRecord _shown = new();
    private Shown _drawnState;
    private long _drawnAt;
    private long _paceFrom = Stopwatch.GetTimestamp();
    private int _targetFps;

    private static readonly (Key Key, KeyboardKey Raylib)[] _keyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> _keyOf = _keyMap.ToDictionary(m => m.Raylib, m => m.Key);

    /// <summary>
    /// Opens the window; Escape is the game's back key, so Raylib's exit key is turned off.
    /// Multisampling is off unless asked for: under a software renderer it costs several cores.
    /// </summary>
    public RaylibBackend(int width, int height, string title, int targetFps = 60, bool multisampling = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame rate is held here rather than by the library, so frames left undrawn keep the pace.
        Raylib.SetTargetFPS(0);
        _targetFps = Math.Max(0, targetFps);
        _open = Raylib.IsWindowReady();
        if (!_open) Log.Error("window: could not open a window (is a display available?)");
        else
        {
            _taps = X11ButtonTaps.TryOpen();
            _exposures = X11Exposures.TryOpen();
            if (!multisampling) _subBuffer = GlxSubBuffer.TryOpen();
            if (_exposures is null) Log.Info($"window: no X11 exposures to follow; a repeated frame is drawn again every {RefreshInterval.TotalSeconds} s");
        }
    }

    public bool HasWindow => true;
    public bool IsOpen => _open;
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public bool IsFocused => _open && Raylib.IsWindowFocused();
    public bool IsMinimized => _open && Raylib.IsWindowMinimized();
    /// <summary>
    /// Widest width:height the game is drawn at; a wider window shows the game in a centred frame of
    /// this aspect with bars at the sides, so layouts made for a portrait screen hold.
    /// </summary>
    public float WidestAspect { get; set; } = 9f / 16f;

    /// <summary>Width of the game's frame, not of the window.</summary>
    public int Width => _open ? Frame().Width : 0;
    public int Height => _open ? Raylib.GetScreenHeight() : 0;

    /// <summary>Left edge and width of the game's frame inside a window of the given size.</summary>
    public static (int Left, int Width) FrameIn(int windowWidth, int windowHeight, float widestAspect)
    {
        var widest = (int)MathF.Round(windowHeight * widestAspect);
        if (widestAspect <= 0f || windowWidth <= widest) return (0, windowWidth);
        return ((windowWidth - widest) / 2, widest);
    }

    private (int Left, int Width) Frame() => FrameIn(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WidestAspect);
    public int DrawCalls { get; private set; }

    public InputSnapshot ReadInput()
    {
        var keys = _keysHeld;
        keys.Clear();
        foreach (var (k, r) in _keyMap)
            if (Raylib.IsKeyDown(r)) keys.Add(k);
        // The held state is only what the last poll left: a key pressed and released within it shows
        // only in the queue of presses, which the poll refills.
        var tapped = _keysTapped;
        tapped.Clear();
        for (var r = (KeyboardKey)Raylib.GetKeyPressed(); r != KeyboardKey.Null; r = (KeyboardKey)Raylib.GetKeyPressed())
            if (_keyOf.TryGetValue(r, out var k)) tapped.Add(k);
        var left = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = Raylib.GetMousePosition() - new Vector2(_frameLeft, 0f);
        Vector2? pressedAt = left && !_leftAtLastRead ? PressPosition(position) : null;
        _leftAtLastRead = left;
        return new InputSnapshot
        {
            MousePosition = position,
            LeftPressedAt = pressedAt,
            Left = left,
            LeftTapped = _taps?.TakeTap(left, Raylib.IsCursorOnScreen()) ?? false,
            Right = Raylib.IsMouseButtonDown(MouseButton.Right),
            Middle = Raylib.IsMouseButtonDown(MouseButton.Middle),
            Wheel = Raylib.GetMouseWheelMove(),
            KeysHeld = keys,
            KeysTapped = tapped,
        };
    }

    /// <summary>
    /// Where a press seen for the first time went down. The poll keeps only the pointer's last position, so a press
    /// and a move handled in one poll would place the press at the move's end; the window library's gesture
    /// record keeps the move since the press (normalised to the window), which leads back to it.
    /// </summary>
    private static Vector2? PressPosition(Vector2 now)
    {
        var drag = Raylib.GetGestureDragVector();
        if (drag == Vector2.Zero) return null;
        var at = now - drag * new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A stale record (a press the gesture pass skipped) must not move the press off the window.
        return at.X >= 0 && at.Y >= 0 && at.X <= Raylib.GetScreenWidth() && at.Y <= Raylib.GetScreenHeight() ? at : null;
    }

    public void SetTargetFrameRate(int framesPerSecond)
    {
        if (!_open) return;
        _targetFps = Math.Max(0, framesPerSecond);
        // Vertical sync would hold an uncapped frame to the display's rate all the same.
        if (framesPerSecond <= 0) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        else Raylib.SetWindowState(ConfigFlags.VSyncHint);
    }

    public void PollEvents()
    {
        if (_open) Raylib.PollInputEvents();
    }

    public bool TakeScreenshot(string path)
    {
        if (!_open) return false;
        // After the swap the back buffer holds nothing reliable: draw the frame on screen into it again.
        if (_shown.HasFrame) Rasterise(_shown, null);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Close()
    {
        if (!_open) return;
        _taps?.Dispose();
        _taps = null;
        _exposures?.Dispose();
        _exposures = null;
        _subBuffer = null;
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _textures.Clear();
        _fonts.Clear();
        Raylib.CloseWindow();
        _open = false;
    }

    public Texture? LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"texture: no file {path}");
            return null;
        }
        var t = TexturePreload.TryTake(path, out var decoded) ? FromImage(decoded) : Raylib.LoadTexture(path);
        if (t.Id == 0)
        {
            Log.Error($"texture: cannot load {path}");
            return null;
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[(int)t.Id] = t;
        return Texture.Create((int)t.Id, t.Width, t.Height, path);
    }

    // What the library's own file load does once it has the pixels.
    private static Texture2D FromImage(Image image)
    {
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return t;
    }

    public void UnloadTexture(Texture texture)
    {
        if (texture.IsUnloaded) return;
        texture.IsUnloaded = true;
        if (_textures.Remove(texture.Id, out var t)) Raylib.UnloadTexture(t);
    }

    public Font? LoadFont(string path, int size, int[] codepoints)
    {
        // Prepared on a pool thread when the start-up knew the font ahead; else rasterised here the same way.
        var raster = FontPreload.TryTake(path, size, codepoints);
        if (raster is null)
        {
            // The rasteriser takes one face: a collection gives up the face the language prefers.
            var face = SystemFonts.TakeFace(path, out var error);
            if (face is null)
            {
                Log.Error("fonts: " + error);
                return null;
            }
            raster = RasterisedFont.Rasterise(face, size, codepoints);
        }
        if (raster is null)
        {
            Log.Error($"fonts: {path} could not be rasterised");
            return null;
        }
        var f = raster.Upload();
        if (f.Texture.Id == 0)
        {
            Raylib.UnloadFont(f);
            Log.Error($"fonts: {path} could not be uploaded");
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        var id = _nextFontId++;
        _fonts[id] = f;
        return new Font(id, Path.GetFileNameWithoutExtension(path), size) { EmPerSize = raster.EmPerSize, AscentPerSize = raster.AscentPerSize };
    }

    /// <summary>The library's font behind <paramref name="font"/>.</summary>
    public RFont LibraryFont(Font font) => FontOf(font);

    private RFont FontOf(Font? font) => font is null ? Raylib.GetFontDefault() : font.Id != 0 && _fonts.TryGetValue(font.Id, out var f) ? f : Raylib.GetFontDefault();

    public void BeginFrame(Color clear)
    {
        DrawCalls = 0;
        _frameLeft = Frame().Left;
        _record.Begin(clear);
    }

    /// <summary>
    /// Rasterises and presents the frame unless it repeats the last one drawn into an unchanged window;
    /// then input is polled and the frame rate held either way.
    /// </summary>
    public void EndFrame()
    {
        Present(_record, !_record.SameAs(_shown), _shown);
        (_record, _shown) = (_shown, _record);
        HoldPace();
        Raylib.PollInputEvents();
    }

    /// <summary>The frame on screen again, its calls neither issued nor compared: drawn only when the window needs it.</summary>
    void IRepeatsFrame.RepeatFrame()
    {
        DrawCalls = _shownDrawCalls;
        _frameLeft = Frame().Left;
        Present(_shown, changed: false, _shown);
        HoldPace();
        Raylib.PollInputEvents();
    }

    private int _shownDrawCalls;

    // Rasterises and presents the frame when it changed, the window changed, an exposure came, or (without
    // exposures) the refresh is due. The window shows the last frame presented: a frame that differs from it
    // in a small part is rasterised and put on screen only there.
    private void Present(DrawRecord frame, bool changed, DrawRecord last)
    {
        var now = Stopwatch.GetTimestamp();
        var state = WindowState();
        _shownDrawCalls = DrawCalls;
        // Read every frame, so an exposure is never left waiting behind a changed frame.
        var exposed = _exposures?.TakeExposed() ?? false;
        if (!changed && state == _drawnState && !exposed && (_exposures is not null || now - _drawnAt < RefreshTicks))
        {
            FramesSkipped++;
            return;
        }
        if (changed && !exposed && state == _drawnState && FramesDrawn > 0 && SmallChange(frame, last, out var area))
        {
            Rasterise(frame, area);
            _subBuffer!.Show((int)area.X + _frameLeft, (int)area.Y, (int)area.Width, (int)area.Height, state.Height);
            FramesDrawnInPart++;
        }
        else
        {
            Rasterise(frame, null);
            Raylib.SwapScreenBuffer();
        }
        _drawnState = state;
        _drawnAt = now;
        FramesDrawn++;
    }

    /// <summary>Frames rasterised and presented since the window opened.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Whether a frame differing from the last in a small part is rasterised and presented only there.</summary>
    public bool PresentsInPart => _subBuffer is not null;

    /// <summary>Frames of <see cref="FramesDrawn"/> rasterised and presented only where they differed from the last.</summary>
    public long FramesDrawnInPart { get; private set; }

    // The part of the game's frame, in whole pixels with one to spare (filtering, rounding), where the frame can
    // differ from the last; only when that is at most a quarter of the frame and the window can show a part.
    private bool SmallChange(DrawRecord frame, DrawRecord last, out Rect area)
    {
        area = default;
        if (_subBuffer is null || !frame.ChangedArea(last, out var changed)) return false;
        var (_, width) = Frame();
        var height = Raylib.GetScreenHeight();
        var x0 = Math.Max(0, (int)MathF.Floor(changed.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(changed.Y) - 1);
        var x1 = Math.Min(width, (int)MathF.Ceiling(changed.XMax) + 1);
        var y1 = Math.Min(height, (int)MathF.Ceiling(changed.YMax) + 1);
        if (x1 <= x0 || y1 <= y0 || (long)(x1 - x0) * (y1 - y0) * 4 > (long)width * height) return false;
        area = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>Frames that repeated the picture on screen and were not rasterised.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>
    /// Longest a repeated frame is left unpresented where the window's exposures cannot be followed: without
    /// a compositor the X server forgets pixels a window that covered ours took away, and a periodic frame
    /// brings them back. Where they can, an exposure brings the frame back at once and nothing else does.
    /// </summary>
    public static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(0.5);

    private static readonly long RefreshTicks = (long)(RefreshInterval.TotalSeconds * Stopwatch.Frequency);

    /// <summary>What about the window changes the picture even when the frame's calls do not.</summary>
    private readonly record struct Shown(int Width, int Height, int RenderWidth, int RenderHeight, int FrameLeft, bool Focused, bool Minimized);

    private Shown WindowState() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight(),
        _frameLeft, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    // The window library waits inside its own end of frame; frames it does not draw wait here instead,
    // so both kinds wait the same way, after the buffer swap and before the input poll.
    private void HoldPace()
    {
        var now = Stopwatch.GetTimestamp();
        if (_targetFps > 0)
        {
            var wait = _paceFrom + Stopwatch.Frequency / _targetFps - now;
            if (wait > 0)
            {
                Raylib.WaitTime((double)wait / Stopwatch.Frequency);
                now = Stopwatch.GetTimestamp();
            }
        }
        _paceFrom = now;
    }

    /// <summary>
    /// Issues a recorded frame into the back buffer and flushes it; the caller presents or reads it. With
    /// <paramref name="area"/> (in the game's frame) only the pixels inside it are cleared and drawn.
    /// </summary>
    private void Rasterise(DrawRecord record, Rect? area)
    {
        _clips.Clear();
        _clipFloor = 0;
        var (left, width) = Frame();
        _frameLeft = left;
        Raylib.BeginDrawing();
        if (area is { } only)
        {
            // The scissor holds the clear too; the frame's own clips are cut down to it and never lift it.
            _clips.Push(only);
            _clipFloor = 1;
            ApplyClip(only);
        }
        if (left == 0) Raylib.ClearBackground(ToR(record.ClearColor));
        else
        {
            // Black bars, the game's background in its frame, and every draw shifted into the frame.
            Raylib.ClearBackground(RColor.Black);
            Raylib.DrawRectangle(left, 0, width, Raylib.GetScreenHeight(), ToR(record.ClearColor));
            Raylib.BeginMode2D(new Camera2D(new Vector2(left, 0f), Vector2.Zero, 0f, 1f));
        }
        foreach (ref readonly var c in record.Commands)
        {
            switch (c.Op)
            {
                case DrawOp.Texture:
                    if (_textures.TryGetValue(c.Texture!.Id, out var t))
                        Raylib.DrawTexturePro(t, ToR(c.Area), ToR(c.Dest), c.A, c.Size, Unpack(c.Rgba));
                    break;
                case DrawOp.Triangles:
                    Triangles(c.Texture, record.VerticesOf(c));
                    break;
                case DrawOp.Line:
                    Raylib.DrawLineEx(c.A, c.B, c.Size, Unpack(c.Rgba));
                    break;
                case DrawOp.Rect:
                    Raylib.DrawRectangleRec(ToR(c.Area), Unpack(c.Rgba));
                    break;
                case DrawOp.RectLines:
                    Raylib.DrawRectangleLinesEx(ToR(c.Area), c.Size, Unpack(c.Rgba));
                    break;
                case DrawOp.Circle:
                    Raylib.DrawCircleV(c.A, c.Size, Unpack(c.Rgba));
                    break;
                case DrawOp.Text:
                    Text(c.Font!, c.Text!, c.A, c.Size, c.Spacing, Unpack(c.Rgba));
                    break;
                case DrawOp.PushClip:
                    var r = _clips.Count > 0 ? _clips.Peek().Intersect(c.Area) : c.Area;
                    _clips.Push(r);
                    ApplyClip(r);
                    break;
                case DrawOp.PopClip:
                    if (_clips.Count <= _clipFloor) break;
                    _clips.Pop();
                    Raylib.EndScissorMode();
                    if (_clips.Count > 0) ApplyClip(_clips.Peek());
                    break;
            }
        }
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
            _clips.Clear();
        }
        if (left != 0) Raylib.EndMode2D();
        Rlgl.DrawRenderBatchActive();
        _clipFloor = 0;
    }

    public void DrawTexture(Texture texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (!_textures.ContainsKey(texture.Id)) return;
        DrawCalls++;
        _record.Texture(texture, source, dest, origin, rotationDegrees, tint);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        if (vertices.Length < 3) return;
        DrawCalls++;
        _record.Triangles(texture, vertices);
    }

    private void Triangles(Texture? texture, ReadOnlySpan<MeshVertex> vertices)
    {
        uint texId = 0;
        if (texture is not null && _textures.TryGetValue(texture.Id, out var t)) texId = t.Id;
        else texId = Rlgl.GetTextureIdDefault();
        // Each triangle goes out as a quad with its last vertex doubled: rlgl's batch keeps the
        // texture only within the quad mode its textured draws use, so a triangle-mode batch would
        // silently lose it.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            // Raylib culls clockwise triangles in screen space; emit each counter-clockwise.
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            var cross = (b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y) - (b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X);
            if (cross > 0) (b, c) = (c, b);
            Emit(a);
            Emit(b);
            Emit(c);
            Emit(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in MeshVertex v)
    {
        Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        DrawCalls++;
        _record.Line(from, to, thickness, color);
    }

    public void DrawRect(Rect rect, Color color)
    {
        DrawCalls++;
        _record.Rect(rect, color);
    }

    public void DrawRectLines(Rect rect, float thickness, Color color)
    {
        DrawCalls++;
        _record.RectLines(rect, thickness, color);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        DrawCalls++;
        _record.Circle(center, radius, color);
    }

    public void DrawText(Font font, string text, Vector2 position, float size, float spacing, Color color)
    {
        DrawCalls++;
        _record.Text(font, text, position, size, spacing, color);
    }

    private void Text(Font font, string text, Vector2 position, float size, float spacing, RColor color)
    {
        if (!NeedsFallback(font, text))
        {
            Raylib.DrawTextEx(FontOf(font), text, position, size, spacing, color);
            return;
        }
        // Mixed text: each run goes to the font that has its glyphs, line by line; the fallback's runs at
        // the size that gives them this font's em square, on this font's baseline.
        var (fallbackSize, shift) = font.FallbackMetrics(size);
        var y = position.Y;
        foreach (var line in text.Split('\n'))
        {
            var x = position.X;
            foreach (var (run, fallback) in Runs(font, line))
            {
                var f = FontOf(fallback ? font.Fallback : font);
                var s = fallback ? fallbackSize : size;
                Raylib.DrawTextEx(f, run, new Vector2(x, fallback ? y + shift : y), s, spacing, color);
                x += Raylib.MeasureTextEx(f, run, s, spacing).X + spacing;
            }
            y += size;
        }
    }

    public Vector2 MeasureText(Font font, string text, float size, float spacing)
    {
        if (!NeedsFallback(font, text)) return Raylib.MeasureTextEx(FontOf(font), text, size, spacing);
        var (fallbackSize, _) = font.FallbackMetrics(size);
        var widest = 0f;
        var lines = text.Split('\n');
        foreach (var line in lines)
        {
            var w = 0f;
            var first = true;
            foreach (var (run, fallback) in Runs(font, line))
            {
                if (!first) w += spacing;
                w += Raylib.MeasureTextEx(FontOf(fallback ? font.Fallback : font), run, fallback ? fallbackSize : size, spacing).X;
                first = false;
            }
            widest = MathF.Max(widest, w);
        }
        return new Vector2(widest, size * lines.Length);
    }

    private static bool NeedsFallback(Font font, string text)
    {
        if (font.Fallback is null) return false;
        foreach (var c in text)
            if (font.UsesFallback(c)) return true;
        return false;
    }

    /// <summary>Splits a line into runs of characters drawn by the same font.</summary>
    internal static IEnumerable<(string Run, bool Fallback)> Runs(Font font, string line)
    {
        var start = 0;
        for (var i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && font.UsesFallback(line[i]) == font.UsesFallback(line[start])) continue;
            yield return (line[start..i], font.UsesFallback(line[start]));
            start = i;
        }
    }

    public void PushClip(Rect rect) => _record.PushClip(rect);

    public void PopClip() => _record.PopClip();

    // Scissor boxes are in window pixels: shifted into the frame like the draws.
    private void ApplyClip(Rect r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X) + _frameLeft, (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static RColor ToR(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    private static RColor Unpack(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    private static Rectangle ToR(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
