using System.Numerics;
using Engine;

namespace Tessel.Play;

/// <summary>A delayed back-and-forth scale of one transform on game time (the launch marker's pulse after
/// temporary balls). Stepped by its owner's update; ends at the starting scale.</summary>
public sealed class ScalePulse
{
    private Transform? _target;
    private Vector3 _from;
    private Vector3 _to;
    private float _delay;
    private float _half;
    private int _halves;
    private float _clock;

    /// <summary>True while the pulse runs (its delay included).</summary>
    public bool isRunning => _target is not null;

    /// <summary>Starts a pulse to <paramref name="to"/> in <paramref name="seconds"/> per half, <paramref name="loops"/> halves, after a delay.</summary>
    public void Start(Transform target, Vector3 to, float seconds, int loops, float delay)
    {
        Stop();
        _target = target;
        _from = target.LocalScale;
        _to = to;
        _half = Math.Max(seconds, 1e-4f);
        _halves = Math.Max(loops, 1);
        _delay = delay;
        _clock = 0f;
    }

    /// <summary>Ends the pulse and puts the starting scale back.</summary>
    public void Stop()
    {
        if (_target is not null && _target) _target.LocalScale = _from;
        _target = null;
    }

    /// <summary>One frame of game time.</summary>
    public void Step(float dt)
    {
        if (_target is null) return;
        if (!_target)
        {
            _target = null;
            return;
        }
        _clock += dt;
        float t = _clock - _delay;
        if (t < 0f) return;
        int half = (int)(t / _half);
        if (half >= _halves)
        {
            Stop();
            return;
        }
        float f = (t - half * _half) / _half;
        if (half % 2 == 1) f = 1f - f;
        _target.LocalScale = Vector3.Lerp(_from, _to, f);
    }
}
