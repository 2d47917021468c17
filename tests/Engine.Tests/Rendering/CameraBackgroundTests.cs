using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// The first camera's opaque background is the frame's clear colour, not a full-window rectangle over the
/// clear; any other background is still drawn, in camera order, over what came before it.
/// </summary>
public sealed class CameraBackgroundTests
{
    private static readonly Color Opaque = Color.FromBytes(49, 46, 56);
    private static readonly Color Translucent = Color.FromBytes(200, 10, 10, 128);
    private static readonly Color Other = Color.FromBytes(5, 90, 5);

    public static TheoryData<string, Color?, Color?, bool> Cases => new()
    {
        // case, first camera's background, second camera's, whether the first is enabled
        { "opaque first", Opaque, null, true },
        { "translucent first", Translucent, null, true },
        { "no background", null, null, true },
        { "opaque first, opaque second", Opaque, Other, true },
        { "translucent first, opaque second", Translucent, Other, true },
        { "first disabled, second opaque", Opaque, Other, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_clear_takes_an_opaque_first_background_and_every_other_is_drawn(string name, Color? first, Color? second, bool firstEnabled)
    {
        var backend = new RecordingBackend();
        var runtime = Runtime.Create(backend);
        var a = new GameObject("a").AddComponent<Camera>();
        a.Background = first;
        a.Enabled = firstEnabled;
        var b = new GameObject("b").AddComponent<Camera>();
        b.Depth = 1;
        b.Background = second;
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Whole(Texture.Create(7, 64, 64, "atlas"));

        var cameras = firstEnabled ? new[] { first, second } : new[] { second };
        var clear = cameras[0] is { A8: 255 } c ? c : runtime.ClearColor;
        var drawn = cameras.Where((bg, i) => bg is not null && (i > 0 || bg.Value.A8 != 255)).Select(bg => DrawRecord.Pack(bg!.Value)).ToArray();
        // Drawn afresh, then from the record of the pass at rest: both frames the same.
        for (var frame = 0; frame < 3; frame++)
        {
            runtime.Frame(1f / 60f);
            var record = backend.Frame;
            Assert.Equal(DrawRecord.Pack(clear), DrawRecord.Pack(record.ClearColor));
            var fills = record.Commands.ToArray()
                .Where(cmd => cmd.Op == DrawOp.Rect && cmd.Area == new Rect(0, 0, backend.Width, backend.Height))
                .Select(cmd => cmd.Rgba).ToArray();
            Assert.Equal(drawn, fills);
        }
        Assert.True(runtime.WorldPassesReplayed >= 1, name);
    }
}
