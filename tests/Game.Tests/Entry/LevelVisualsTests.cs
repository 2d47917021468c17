/*
 * Starts the game from the launcher and inspects the objects that would be drawn: sprites, sizes,
 * positions and visibility. Most tests go through StartToLevelOne; the atlas test steps the launch
 * itself, because it has to stop at the frame in which a screen first opens. Loading runs over
 * several frames, so the tests step until an object appears before they measure it. Expected
 * values come from the sheets, the scene's view rectangle and the effect data.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Ostrel;
using Tessel;
using Tessel.Effects;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Entry;

/// <summary>
/// What the player sees of the level scene, from the launcher with the shipped assets, headless: the UI
/// atlases are in before the first screen opens, balls wear their skin's sprite at its size, the scene
/// file's frame surrounds the playfield, and effects are built from their data and gone after their life.
/// </summary>
public sealed class LevelVisualsTests : StartupFixture
{
    private const float Dt = 1f / 60f;

    public LevelVisualsTests()
    {
        MGameWiring.Install();
    }

    /// <summary>
    /// A failed launch also ends the first wait; the type assertion then fails if the current scene
    /// is not the level scene.
    /// </summary>
    private GamingScene StartToLevelOne()
    {
        MLauncher.Start(Runtime);
        StepUntil(() => VEntry.instance is MEntry { gamingSceneEntered: true } || VEntry.instance?.gameMachine?.lastFailure is not null);
        var scene = Assert.IsType<GamingScene>(V.SceneMudule()!.currentScene);
        StepUntil(() => scene.isReady, 3000);
        return scene;
    }

    /// <summary>
    /// The loading panel is left out, as it is up before the atlases are expected. A panel that is
    /// still opening counts, so the check falls at the earliest moment a screen can be seen.
    /// </summary>
    private static bool AnyScreenOpen() =>
        V.UIModule() is { } ui && ui.allLogicList.OfType<VPanel>().Any(p => p is not MFirstLoadingPanel && p.state is EPanelState.Opening or EPanelState.Opened);

    [Fact]
    public void The_ui_atlases_are_loaded_when_the_first_screen_opens_and_the_hud_draws_its_prop_icons()
    {
        MLauncher.Start(Runtime);
        StepUntil(AnyScreenOpen);
        var atlases = V.Pool<VAtlasPool>()!;
        // Checked right after the wait, without another frame, so an atlas that arrives later than
        // the first screen fails here.
        foreach (var atlas in GameSceneLoader.PreloadedAtlases)
            Assert.True(atlases.IsAssetExists(VAtlasPool.ShortPathOf(atlas.ToString())), atlas + " not loaded when the first screen opened");

        var hud = V.UIModule()!.allLogicList.OfType<MGamePanel>().Single();
        StepUntil(() => hud.state == EPanelState.Opened, 600);
        Assert.NotEmpty(hud.propButtons);
        foreach (var button in hud.propButtons.Values)
        {
            // Collects the sprite names of the images under the button that have a sprite; one of
            // them has to be the picture named in the button's row.
            var icons = button.gameObject.GetComponentsInChildren<Image>(true).Where(i => i.Sprite is not null).Select(i => i.Sprite!.Name);
            Assert.Contains(button.row.picname, icons);
        }
        // The logged text says that an atlas is not loaded or does not exist; a missed lookup
        // would leave it in the log.
        Assert.DoesNotContain(Logs.Lines, l => l.Message.StartsWith("未加载或不存在图集", StringComparison.Ordinal));
    }

    [Fact]
    public void Balls_wear_the_sprite_and_size_of_the_skin_in_use_and_follow_a_skin_change()
    {
        var scene = StartToLevelOne();
        var balls = scene.ballMgr!;
        var archive = V.ArchiveModule<MArchiveModule>()!;
        var skins = scene.sheets.Ball!;

        // Compares a ball with the sheet row of its skin: the sprite name derived from the
        // resource path, and a square with standSize as its side.
        void AssertSkin(Ball? ball, int key)
        {
            var row = skins.GetRowData(key)!;
            Assert.NotNull(ball);
            var sprite = ball!.spriteRenderer!;
            Assert.Equal(Ball.SkinName(row.resPath), sprite.Sprite?.Name);
            Assert.Equal(new Vector2(row.standSize, row.standSize), sprite.Size);
        }

        AssertSkin(balls.arrowBall, archive.PrecentBallKey);
        // Picks a skin that differs in sprite name as well as in key, since two keys sharing a
        // sprite would hide a missed change.
        var other = skins.rows.First(r => r.key != archive.PrecentBallKey && Ball.SkinName(r.resPath) != Ball.SkinName(skins.GetRowData(archive.PrecentBallKey)!.resPath)).key;
        archive.PrecentBallKey = other;
        // The existing balls are not touched by the test; they have to pick up the new key within
        // two frames.
        Runtime.RunFrames(2, Dt);
        AssertSkin(balls.arrowBall, other);
        AssertSkin(balls.downBall, other);
        // A ball built after the change gets the key directly; it is destroyed at the end because
        // the test made it itself.
        var added = new Ball(scene, balls, other, true, BallState.normal);
        AssertSkin(added, other);
        added.DoDestroy();
    }

    [Fact]
    public void The_scene_files_frame_is_drawn_over_the_playfield_behind_the_board()
    {
        var scene = StartToLevelOne();
        var frame = GameObject.FindAll<MPlayfieldFrame>().Single();
        // The renderer can be without a sprite at first, so the frame gets up to 120 frames, 2
        // simulated seconds, to show one.
        StepUntil(() => frame.frameRenderer?.Sprite is not null, 120);
        var r = frame.frameRenderer!;
        Assert.Equal("playfield_frame", r.Sprite!.Name);
        Assert.Equal(new Vector2(scene.viewRect.Width, scene.viewRect.Height), r.Size);
        Assert.Equal(new Vector3(0f, -scene.offsetY, 0f), r.Transform.Position);
        Assert.True(r.IsVisible);
        // A negative order puts the frame behind whatever is drawn at order 0 or above.
        Assert.True(r.SortingOrder < 0);
    }

    /// <summary>
    /// Each row gives an effect key, the template its data should name and the number of pieces
    /// that template builds.
    /// </summary>
    [Theory]
    [InlineData(10001, MEffectTemplates.Burst, 10)]
    [InlineData(10007, MEffectTemplates.Ring, 1)]
    [InlineData(10009, MEffectTemplates.BeamRow, 1)]
    [InlineData(10008, MEffectTemplates.BeamColumn, 1)]
    [InlineData(10005, MEffectTemplates.Bolt, 1)]
    public void An_effect_is_built_from_its_data_shown_at_its_point_and_gone_after_its_life_time(int key, string kind, int pieces)
    {
        var scene = StartToLevelOne();
        var row = V.SheetData<EffectSheetData>().GetRowData(key)!;
        // Away from the origin on both axes, so a beam centred on the playfield can be told from
        // one centred on the effect's point.
        var at = new Vector3(1.05f, 0.35f, 0f);
        scene.AddEffect(key, at);

        StepUntil(() => GameObject.FindAll<MEffectModel>().Any(m => m.isPlaying), 120);
        var model = GameObject.FindAll<MEffectModel>().Single(m => m.isPlaying);
        // Taken in the first frame the model is seen playing; the life time below is measured from
        // here.
        var shownAt = Time.GameTime;
        Assert.Equal(kind, model.data.kind);
        Assert.Equal(pieces, model.pieces.Count);
        Assert.True(V.Pool<VAtlasPool>()!.GetAssetUseCount(VAtlasPool.ShortPathOf(model.data.atlas)) > 0, "the shown model holds no use of its atlas");
        Assert.All(model.pieces, p => Assert.True(p.IsVisible && p.Sprite?.Name == model.data.sprite, "a piece without its sprite"));
        Assert.Equal(at.X, model.Transform.Position.X, 3);
        Assert.Equal(at.Y, model.Transform.Position.Y, 3);
        // A few frames of motion, so burst pieces have left their starting point before their
        // distance is checked.
        Runtime.RunFrames(3, Dt);
        var piece = model.pieces[0].Transform;
        var playfield = MGameWiring.Playfield()!.Value;
        // Burst and the two beams have a layout of their own to check; Ring and Bolt pass with the
        // common checks above.
        switch (kind)
        {
            case MEffectTemplates.Burst:
                Assert.True(model.pieces.All(p => p.Transform.LocalPosition.Length() > 0f), "burst pieces did not move out");
                break;
            // A row beam spans the playfield's width and is centred on it in X, taking only its
            // height from the effect's point.
            case MEffectTemplates.BeamRow:
                Assert.Equal(playfield.size.X, model.pieces[0].Size.X, 3);
                Assert.Equal(playfield.centre.X, piece.Position.X, 3);
                Assert.Equal(at.Y, piece.Position.Y, 3);
                break;
            // The column's length is also read from Size.X, yet it equals the playfield's height;
            // X comes from the effect's point and Y from the playfield's centre.
            case MEffectTemplates.BeamColumn:
                Assert.Equal(playfield.size.Y, model.pieces[0].Size.X, 3);
                Assert.Equal(playfield.centre.Y, piece.Position.Y, 3);
                Assert.Equal(at.X, piece.Position.X, 3);
                break;
        }

        StepUntil(() => !model.GameObject.ActiveInHierarchy, 600);
        var lived = Time.GameTime - shownAt;
        // Allows one frame less and three more than the sheet's time: for a life of 1 second,
        // about 0.983 to 1.05.
        Assert.InRange(lived, row.lastTime - Dt, row.lastTime + 3 * Dt);
        Assert.False(model.isPlaying);
        // Hiding is not enough: the model must also have been given back, leaving no use counted
        // in the pool.
        Assert.Equal(0, V.Pool<VEffectPool>()!.UsingCount(row.resPath));
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("names a template nothing builds"));
    }
}
