using System.Numerics;
using Engine;
using Tessel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// Boards drawn in a real window with the pooled models and the blocks atlas, checked on their screenshots:
/// a shipped level, and one row of every kind the content uses. The screenshots stay in TDS_SHOT_DIR (or a
/// temporary folder) for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests : IDisposable
{
    /// <summary>Window of the check: the game's default size.</summary>
    private const int Width = 540, Height = 960;

    /// <summary>Largest per-channel difference for "the same colour".</summary>
    private const int Tolerance = 12;

    private readonly RaylibBackend _backend;
    private readonly PlayFixture _f;
    private readonly PlaySheets _shipped = new(MSheetTables.LoadAll(TestSheets.PackageFolder));
    private readonly GamingCamera _camera;

    public BoardWindowTests(SharedWindow window)
    {
        _backend = window.Open(Width, Height);
        Assert.True(_backend.IsOpen, "no window");
        _f = new PlayFixture(sceneRow: TestSheets.ShippedSceneRow(), backend: _backend);
        _f.Sheets.Color = _shipped.Color;
        _camera = new GamingCamera(_f.SceneRow, 1080f, 1920f);
    }

    public void Dispose()
    {
        _f.Dispose();
    }

    [DisplayFact]
    public void Level_five_draws_tinted_blocks_with_dark_numbers_on_the_background()
    {
        _f.Sheets.LevelInfo = _shipped.LevelInfo;
        var level = new MDataAssetModule(_shipped, _f.Archive).levelInfoDataList.Single(l => l.sortIndex == 5);
        var mgr = _f.Manager(level.key);
        mgr.RestartGame();
        var image = Shoot(mgr, "board_level5.png");

        var background = Pack(GamingCamera.Background);
        Assert.Equal(background, At(image, 4, 4));
        foreach (var block in mgr.allBlocksEntityList.Where(b => b.isAlive))
        {
            var tint = Pack(block.spriteRenderer!.Color);
            // Off the number, the block shows its own tint (the art is near white where it is flat).
            var flat = Sample(image, block, new Vector2(-0.3f, 0.3f));
            Assert.True(Near(flat, tint, 40), $"block {block.number} at ({block.row},{block.column}) shows {flat:X8}, tint {tint:X8}");
            Assert.True(DarkPixels(image, block) > 10, $"no number drawn on block {block.number} at ({block.row},{block.column})");
        }
    }

    [DisplayFact]
    public void Every_kind_shows_its_own_sprite_and_triangles_fill_only_their_half()
    {
        // Row 1: the four triangles, the four bombs and a square; row 2: the pick-ups.
        var types = PlayFixture.Grid("18,19,20,21,24,0,0,0,0", "3,4,5,6,7,8,9,10,1");
        var numbers = PlayFixture.Grid("0,0,0,0,0,0,0,0,0", "5,5,5,5,5,5,5,5,40");
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 2, 2, 10, 5, types, numbers));
        var mgr = _f.Manager();
        mgr.RestartGame();
        var image = Shoot(mgr, "board_every_kind.png");

        var background = Pack(GamingCamera.Background);
        foreach (var block in mgr.allBlocksEntityList)
        {
            Assert.NotNull(block.spriteRenderer!.Sprite);
            var centre = Sample(image, block, Vector2.Zero);
            Assert.NotEqual(background, centre);
        }
        foreach (var prop in mgr.allPropsEntityList) Assert.NotNull(prop.spriteRenderer!.Sprite);

        // A triangle's right-angle corner is drawn, the opposite corner shows the background.
        (int type, Vector2 filled, Vector2 empty)[] triangles =
        {
            (EntityType.TriangleBlockBL, new(-0.35f, -0.35f), new(0.35f, 0.35f)),
            (EntityType.TriangleBlockBR, new(0.35f, -0.35f), new(-0.35f, 0.35f)),
            (EntityType.TriangleBlockTR, new(0.35f, 0.35f), new(-0.35f, -0.35f)),
            (EntityType.TriangleBlockTL, new(-0.35f, 0.35f), new(0.35f, -0.35f)),
        };
        foreach (var (type, filled, empty) in triangles)
        {
            var block = mgr.allBlocksEntityList.Single(b => b.column == type - EntityType.TriangleBlockBL);
            Assert.NotEqual(background, Sample(image, block, filled));
            Assert.True(Near(Sample(image, block, empty), background, Tolerance), $"triangle {type} covers its empty corner");
        }
    }

    private PngImage Shoot(BaseBlockMgr mgr, string file)
    {
        _f.UntilModels(mgr);
        _f.Frames(3);
        var shot = Path.Combine(ShotFolder(), file);
        Assert.True(_backend.TakeScreenshot(shot), "screenshot failed");
        var image = PngImage.Read(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        return image;
    }

    /// <summary>The pixel at a point of the entity's cell (offset in cells from its centre).</summary>
    private uint Sample(PngImage image, ZirudeDozuzi entity, Vector2 offsetCells)
    {
        var cell = _f.SceneRow.blockSize;
        var p = entity.transform.Position + new Vector3(offsetCells * cell, 0f);
        var s = _camera.camera.WorldToScreen(p);
        return At(image, (int)s.X, (int)s.Y);
    }

    /// <summary>Pixels near the text colour in the middle third of the block's cell.</summary>
    private int DarkPixels(PngImage image, BaseBlock block)
    {
        var cell = _f.SceneRow.blockSize;
        var a = _camera.camera.WorldToScreen(block.transform.Position - new Vector3(cell / 3f, 0f));
        var b = _camera.camera.WorldToScreen(block.transform.Position + new Vector3(cell / 3f, 0f));
        var text = Pack(BlockUIComponent.TextColor);
        var n = 0;
        for (var y = (int)b.Y; y <= (int)a.Y; y++)
            for (var x = (int)a.X; x <= (int)b.X; x++)
                if (Near(At(image, x, y), text, 30)) n++;
        return n;
    }

    private static uint At(PngImage image, int x, int y) =>
        image.Pixels[Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)];

    private static uint Pack(Color c) =>
        ((uint)MathF.Round(c.R * 255f) << 24) | ((uint)MathF.Round(c.G * 255f) << 16) | ((uint)MathF.Round(c.B * 255f) << 8) | 0xFFu;

    private static bool Near(uint a, uint b, int tolerance)
    {
        for (var shift = 8; shift <= 24; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > tolerance) return false;
        return true;
    }

    private static string ShotFolder()
    {
        var dir = Environment.GetEnvironmentVariable("TDS_SHOT_DIR");
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(Path.GetTempPath(), "tds-shots");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
