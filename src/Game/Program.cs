using System.Numerics;
using Engine;

namespace Tessel;

/// <summary>The executable: opens the window and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        var runtime = GameHost.CreateRuntime(options, "Tessel Drop Saga");
        Log.Info($"save folder: {Platform.DataFolder}");
        runtime.Scenes.Register("Demo", BuildDemo);
        runtime.Scenes.LoadImmediate("Demo");
        GameHost.Run(runtime, options);
        return 0;
    }

    // A first scene drawn through the engine until the game's own scenes land.
    private static void BuildDemo(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 8;
        cam.IsMain = true;
        var colors = new[] { Color.FromBytes(255, 99, 132), Color.FromBytes(54, 162, 235), Color.FromBytes(255, 206, 86), Color.FromBytes(75, 192, 192) };
        for (var i = 0; i < 4; i++)
        {
            var block = new GameObject("Block" + i).AddComponent<SpriteRenderer>();
            block.Transform.LocalPosition = new Vector3(-3 + i * 2, 3, 0);
            block.Color = colors[i];
            block.Size = new Vector2(1.6f, 1.6f);
            var label = new GameObject("Label" + i).AddComponent<TextRenderer>();
            label.Transform.LocalPosition = block.Transform.LocalPosition;
            label.Text = (i + 1) * 3 + "";
            label.Color = Color.White;
            label.Size = 0.8f;
            label.SortingOrder = 1;
        }
        var line = new GameObject("Aim").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, -6, 0), new Vector3(2, 0, 0), new Vector3(3, 2, 0) });
        line.DotSpacing = 0.4f;
        line.DotRadius = 0.1f;
        var title = new GameObject("Title").AddComponent<TextRenderer>();
        title.Transform.LocalPosition = new Vector3(0, 6, 0);
        title.Text = "Tessel Drop Saga";
        title.Size = 0.9f;
    }
}
