using Engine;
using Ostrel;

namespace Tessel.Play;

/// <summary>Counts the ball label up to its new total after temporary balls, within a second of real time.
/// Driven by the ball manager's update.</summary>
public sealed class AddTempBallTextEffect : VLogic
{
    /// <summary>Receives the shown count each frame while counting.</summary>
    public Action<int>? onUpdateTextEffect;

    private int _preBallCount;
    private int _addBallCount;
    private int _maxBallCount;
    private bool _textEffectShowing;

    /// <summary>True while counting up.</summary>
    public bool textEffectShowing => _textEffectShowing;

    /// <summary>Starts counting from <paramref name="begincount"/> to <paramref name="begincount"/> + <paramref name="addcount"/>.</summary>
    public void BeginShowEffect(int begincount, int addcount)
    {
        _preBallCount = begincount;
        _addBallCount = addcount;
        _maxBallCount = begincount + addcount;
        _textEffectShowing = true;
    }

    public override void DoUpdate()
    {
        base.DoUpdate();
        if (!_textEffectShowing) return;
        _preBallCount += Math.Max(1, (int)MathF.Ceiling(Time.UnscaledDeltaTime * _addBallCount));
        if (_preBallCount >= _maxBallCount)
        {
            _preBallCount = _maxBallCount;
            _textEffectShowing = false;
        }
        onUpdateTextEffect?.Invoke(_preBallCount);
    }
}
