namespace Engine;

public sealed partial class Runtime
{
    private readonly List<IDrawable> _drawables = new();
    private RenderContext? _renderContext;

    /// <summary>Draws every camera by depth, then the screen overlays, then the GUI labels.</summary>
    private void Render()
    {
        var g = Backend;
        g.BeginFrame(ClearColor);
        _renderContext ??= new RenderContext(g);
        var cameras = FindAll<Camera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToList();
        _drawables.Clear();
        foreach (var c in _all)
            if (c is IDrawable d && !c.IsDestroyed && d.IsVisible) _drawables.Add(d);
        // Stable sort keeps creation order among equal sorting orders.
        var ordered = _drawables.Select((d, i) => (d, i)).OrderBy(p => p.d.SortingOrder).ThenBy(p => p.i).Select(p => p.d).ToList();
        foreach (var cam in cameras)
        {
            _renderContext.Camera = cam;
            if (cam.Background is { } bg) g.DrawRect(new Rect(0, 0, g.Width, g.Height), bg);
            foreach (var d in ordered)
            {
                if (!cam.SeesLayer(d.Layer)) continue;
                try { d.Draw(_renderContext); }
                catch (Exception e) { Log.Error($"draw {d.GetType().Name}: {e}"); }
            }
        }
        foreach (var o in _overlays.Where(o => o.IsVisible).OrderBy(o => o.OverlayOrder).ToList())
        {
            try { o.DrawOverlay(g); }
            catch (Exception e) { Log.Error($"overlay {o.GetType().Name}: {e}"); }
        }
        Gui.Draw(g);
        g.EndFrame();
    }
}
