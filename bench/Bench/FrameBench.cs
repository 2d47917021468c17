using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Bench;

/// <summary>One headless frame of a scene of objects with Update callbacks, optionally each also tweened.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    /// <summary>Seconds of one frame at 60 frames per second.</summary>
    private const float FrameSeconds = 1f / 60f;

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            Transform.LocalAngle = _angle;
        }
    }

    private Runtime _runtime = null!;

    [Params(1000)]
    public int Objects { get; set; }

    /// <summary>Also runs a looping scale tween on every object.</summary>
    [Params(false, true)]
    public bool WithTweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.Create();
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Spinner>();
            if (WithTweens) Tweens.Scale(go.Transform, 2f, 1f).SetLoops(-1, LoopType.Yoyo);
        }
        _runtime.RunFrames(2, FrameSeconds);
    }

    [Benchmark]
    public void Frame() => _runtime.Frame(FrameSeconds);
}
