using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>
/// The minimal revive screen until the real one exists: over the board it asks whether to revive, answered with
/// Enter or a click on "Revive" (accept) and Escape or a click on "Give up" (decline). The game's services open it
/// from the failure check and run the rewarded video before <c>onAccept</c>. Reads input in Update, draws in OnGUI;
/// answers once, then hides.
/// </summary>
public sealed class RevivePrompt : Component
{
    /// <summary>Width and height of each answer button (window pixels).</summary>
    public static readonly Vector2 ButtonSize = new(220f, 64f);

    /// <summary>Text size of the prompt (pixels).</summary>
    public const float TextSize = 30f;

    private Action? _onAccept;
    private Action? _onDecline;

    /// <summary>True while a question waits for its answer.</summary>
    public bool isOpen => _onAccept is not null;

    /// <summary>Asks the question; a second call while open replaces the answers.</summary>
    public void Show(Action onAccept, Action onDecline)
    {
        _onAccept = onAccept;
        _onDecline = onDecline;
    }

    /// <summary>Where the accept button lies on the window.</summary>
    public Rect AcceptRect => new(Platform.ScreenWidth * 0.5f - ButtonSize.X - 10f, Platform.ScreenHeight * 0.5f, ButtonSize.X, ButtonSize.Y);

    /// <summary>Where the decline button lies on the window.</summary>
    public Rect DeclineRect => new(Platform.ScreenWidth * 0.5f + 10f, Platform.ScreenHeight * 0.5f, ButtonSize.X, ButtonSize.Y);

    protected override void Update()
    {
        if (!isOpen) return;
        var m = Input.MousePosition;
        bool click = Input.GetMouseButtonDown(0);
        if (Input.GetKeyDown(Key.Enter) || (click && Contains(AcceptRect, m))) Answer(true);
        else if (Input.GetKeyDown(Key.Escape) || (click && Contains(DeclineRect, m))) Answer(false);
    }

    protected override void OnGUI()
    {
        if (!isOpen) return;
        var shade = Color.FromBytes(0, 0, 0, 170);
        Gui.Label(new Rect(0, Platform.ScreenHeight * 0.5f - 90f, Platform.ScreenWidth, 70f), "Revive and clear the three lowest rows?", Color.White, TextSize, shade);
        Gui.Label(AcceptRect, "Revive", Color.White, TextSize, Color.FromBytes(60, 150, 80));
        Gui.Label(DeclineRect, "Give up", Color.White, TextSize, Color.FromBytes(150, 60, 60));
    }

    private void Answer(bool accept)
    {
        var action = accept ? _onAccept : _onDecline;
        _onAccept = null;
        _onDecline = null;
        action?.Invoke();
    }

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
