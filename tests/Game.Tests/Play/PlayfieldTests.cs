/*
 * Checks the arithmetic that fits the playfield to the screen, and the camera, walls, fail line
 * and layer matrix that rest on it. The maths tests pass plain numbers to PlayfieldMath; the
 * others use the scene row and physics world of a PlayFixture, which is fresh for each test
 * because xUnit constructs the class again each time and disposes it afterwards. Walls builds the
 * bodies for the wall tests and sends what enters the fail line to a list held by the test.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

public sealed class PlayfieldTests : IDisposable
{
    private readonly PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_tall_reference_canvas_fits_the_width_and_a_short_one_the_height_less_the_hud()
    {
        // The 0.1 border widens the view on both sides but leaves the height alone: 9 + 2 × 0.1 =
        // 9.2, against 11 × 1 = 11.
        var (w, h) = PlayfieldMath.ViewSize(new Vector2(1f, 1f), 9, 11, 0.1f);
        Assert.Equal((9.2f, 11f), (w, h));

        // Width decides here: 1080 / 9.2 is about 117.4 pixels per unit, so 11 units take about
        // 1291 pixels, less than the 1920 - 360 = 1560 left beside the HUD.
        var (half, ppu) = PlayfieldMath.Frame(w, h, 1080, 1920, 1080, 1920);
        Assert.Equal(1080f / w, ppu, 3);
        Assert.Equal(w / (1080f / 1920f) * 0.5f, half, 3);

        (half, ppu) = PlayfieldMath.Frame(w, h, 1080, 1620, 1080, 1620);
        // Only 1620 - 360 = 1260 pixels are left now, less than the 1291 a full-width fit needs,
        // so the height sets the scale.
        Assert.Equal(1620f * (1620f - 360f) / 1620f, h * ppu, 2);
    }

    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(151f, 1f)]
    [InlineData(160f, 10f)]
    [InlineData(195f, 45f)]
    [InlineData(230f, 10f)]
    [InlineData(240f, 0f)]
    [InlineData(300f, 0f)]
    public void Offset_table_on_the_margin_in_canvas_units(float margin, float canvasUnits)
    {
        const float refH = 1920f, screenH = 960f, ppu = 50f;
        // Turns the margin into the screen pixels between two equal margins: at 160 that is (1920
        // - 320) × 960 / 1920 = 800.
        float uiPixels = (refH - 2f * margin) * screenH / refH;

        float offset = PlayfieldMath.CalculateUIOffset(uiPixels, refH, screenH, ppu);

        // One world unit is 50 × 1920 / 960 = 100 canvas units, so margin 195 with 45 canvas units
        // gives an offset of 0.45.
        Assert.Equal(canvasUnits / (ppu * refH / screenH), offset, 4);
    }

    [Fact]
    public void Touch_band_fractions_follow_the_playfield_edges()
    {
        Assert.Equal(0.25f, PlayfieldMath.GetTopOperateAreaPercent(10f, 10f, 0f), 5);
        Assert.Equal(0.75f, PlayfieldMath.GetDownOperateAreaPercent(10f, 10f, 0f), 5);
        Assert.Equal(0.2f, PlayfieldMath.GetTopOperateAreaPercent(10f, 10f, 1f), 5);
    }

    [Fact]
    public void The_camera_frames_the_playfield_on_its_own_object()
    {
        var camera = new GamingCamera(_f.SceneRow, 1080, 1920);

        Assert.Equal("gamecamera", camera.camera.GameObject.Name);
        Assert.False(camera.camera.SeesLayer(PlayLayers.LayerUI));
        Assert.True(camera.camera.SeesLayer(PlayLayers.LayerBlock));
        Assert.Equal((9.2f, 11f), (camera.view_Rect.Width, camera.view_Rect.Height));
        Assert.Equal(Platform.ScreenWidth / 9.2f, camera.pixel2WorldUnit, 3);
    }

    private BaseTDSSceneBuilder Walls(List<PhysicsBody> entered, float offset = 0f)
    {
        var builder = new BaseTDSSceneBuilder(_f.World, entered.Add);
        builder.CreateRebounceWall(new Rect(0, 0, 9.2f, 11f), offset);
        return builder;
    }

    [Fact]
    public void Walls_and_fail_line_stand_where_the_layout_puts_them_on_their_layers()
    {
        var builder = Walls(new List<PhysicsBody>(), 0.5f);

        var fail = builder.failCheckLine!;
        // Half the height is 5.5, the line's centre lies 0.55 further down, and the offset lowers
        // everything by 0.5: -6.55.
        Assert.Equal(new Vector2(0f, -(5.5f + 0.55f) - 0.5f), fail.Position);
        Assert.True(fail.IsSensor);
        Assert.Equal(PlayLayers.LayerFailCheck, fail.Layer);
        // The bottom wall comes last and has a layer of its own, which lets the layer matrix treat
        // it differently from the other three.
        Assert.Equal(new[] { PlayLayers.LayerWall, PlayLayers.LayerWall, PlayLayers.LayerWall, PlayLayers.LayerDownWall }, builder.walls.Select(w => w!.Layer));
        Assert.Equal(new Vector2(-(4.6f + 0.05f), -0.5f), builder.walls[0]!.Position);
        Assert.Equal(new Vector2(0f, 5.55f - 0.5f), builder.walls[2]!.Position);
        Assert.Equal(-(5.5f + 0.1f) - 0.5f, builder.walls[3]!.Position.Y, 5);
    }

    [Fact]
    public void Destroying_the_walls_twice_logs_once_and_changes_nothing()
    {
        var builder = Walls(new List<PhysicsBody>());
        int bodies = _f.World!.BodyCount;

        builder.Dodestroy();
        builder.Dodestroy();

        // The five bodies are the four walls and the fail line; the second call must find nothing
        // left to remove.
        Assert.Equal(bodies - 5, _f.World.BodyCount);
        Assert.Equal(1, _f.Logs.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "墙壁已经调用过销毁逻辑了"));
    }

    [Fact]
    public void Exactly_the_listed_layer_pairs_meet()
    {
        var m = _f.World!.Layers;
        int meeting = 0;
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                if (m.Collides(a, b)) meeting++;

        Assert.Equal(11, meeting);
        Assert.False(m.Collides(PlayLayers.LayerBall, PlayLayers.LayerBall));
        Assert.False(m.Collides(PlayLayers.LayerBall, PlayLayers.LayerDownWall));
        Assert.True(m.Collides(PlayLayers.LayerBallPre, PlayLayers.LayerFailCheck));
    }

    [Fact]
    public void A_falling_ball_passes_the_bottom_wall_into_the_fail_line()
    {
        var entered = new List<PhysicsBody>();
        Walls(entered);
        var ball = _f.World!.CreateCircle(BodyKind.Dynamic, new Vector2(0f, -4f), 0.1f, PlayLayers.LayerBall)!;
        // The fail line's centre is at -6.05, so the ball has about two units to fall and must
        // cross the bottom wall at -5.6 first.
        ball.LinearVelocity = new Vector2(0f, -10f);

        _f.Frames(30);

        Assert.Contains(ball, entered);
    }
}
