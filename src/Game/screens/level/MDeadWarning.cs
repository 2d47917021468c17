using Engine;
using Engine.UI;

namespace Tessel;

/// <summary>
/// The HUD's warning that blocks have come down next to the bottom line: a red glow over the foot of
/// the board that breathes for a few seconds of real time, then goes.
/// </summary>
public sealed class MDeadWarning
{
    /// <summary>Template name of the glow under the game-world rect.</summary>
    public const string ImageName = "deadwarning_image";

    /// <summary>Seconds of real time the glow shows after each warning.</summary>
    public const float ShowSeconds = 2.4f;

    /// <summary>Breaths per second, and the strongest alpha of the glow.</summary>
    public const float Pulse = 1.5f, MaxAlpha = 0.55f;

    private readonly Image? _image;
    private float _left;

    public MDeadWarning(Image? image)
    {
        _image = image;
        Hide();
    }

    /// <summary>True while the glow shows.</summary>
    public bool isShowing => _left > 0f;

    /// <summary>Starts (or restarts) the glow.</summary>
    public void Show()
    {
        _left = ShowSeconds;
        _image?.GameObject.SetActive(true);
        Step(0f);
    }

    /// <summary>One frame: the glow's alpha follows a breath from clear to strong and back; it ends clear.</summary>
    public void Step(float unscaledDelta)
    {
        if (_left <= 0f || _image is null) return;
        _left -= unscaledDelta;
        if (_left <= 0f)
        {
            Hide();
            return;
        }
        var phase = (ShowSeconds - _left) * Pulse * MathF.Tau;
        _image.Color = _image.Color with { A = MaxAlpha * (0.5f - 0.5f * MathF.Cos(phase)) };
    }

    /// <summary>Ends the glow at once.</summary>
    public void Hide()
    {
        _left = 0f;
        _image?.GameObject.SetActive(false);
    }
}
