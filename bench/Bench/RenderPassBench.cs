using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// A headless frame of a scene at rest that is mostly drawing: sprites spread over sorting orders,
/// a few idle components, two cameras. With nothing moving, the frame is the render pass's own cost.
/// </summary>
[MemoryDiagnoser]
public class RenderPassBench
{
    private sealed class Idle : Component
    {
    }

    private Runtime _runtime = null!;

    [Params(300, 1000)]
    public int Sprites { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.Create(new NullBackend());
        var texture = Texture.Create(1, 64, 64, "bench");
        var sprite = Sprite.Whole(texture);
        foreach (var depth in new[] { 0f, 1f })
        {
            var cam = new GameObject("camera" + depth).AddComponent<Camera>();
            cam.Depth = depth;
        }
        for (var i = 0; i < Sprites; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(i % 9 - 4, i / 9 % 11 - 5, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 7;
            go.AddComponent<Idle>();
        }
        _runtime.RunFrames(3);
    }

    [Benchmark]
    public void FrameAtRest() => _runtime.Frame(1f / 60f);
}
