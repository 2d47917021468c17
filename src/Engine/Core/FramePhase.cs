namespace Engine;

/// <summary>The points of a frame where engine systems (web, physics, tweens, UI) plug in.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before the fixed steps: deliver async results, pointer events.</summary>
    EarlyUpdate,
    /// <summary>Once per fixed step, after the components' FixedUpdate: the physics world steps.</summary>
    FixedStep,
    /// <summary>After the components' Update: tweens.</summary>
    Update,
    /// <summary>After the components' LateUpdate.</summary>
    LateUpdate,
    /// <summary>After destroys are committed, before the GUI tick.</summary>
    EndOfFrame,
}

/// <summary>Something drawn each frame: world renderers per camera, or screen overlays.</summary>
public interface IDrawable
{
    /// <summary>The object's layer, matched against a camera's culling mask.</summary>
    int Layer { get; }
    /// <summary>Lower draws first.</summary>
    int SortingOrder { get; }
    bool IsVisible { get; }
    void Draw(RenderContext context);
}

/// <summary>Something drawn over the world in screen pixels after every camera (UI canvases).</summary>
public interface IScreenOverlay
{
    /// <summary>Lower draws first.</summary>
    int OverlayOrder { get; }
    bool IsVisible { get; }
    void DrawOverlay(IGraphics graphics);
}
