/*
 * Builds a two-row board holding each block and pick-up kind, then follows its models, holders,
 * labels, bodies and atlas from being lent to being given back. EveryKind is the common start: it
 * installs the level, restarts the game and waits for the models to load. Tests then read the
 * pools' use counts, kill or recreate entities, and run frames so that returns take effect. The
 * fixture is shared state within a test, and the template test swaps it for one that reads an
 * edited copy of the package.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Ostrel;
using Tessel.Play;
using Xunit;

namespace Game.Tests.Play;

/// <summary>Board models through the pools: what is lent comes back, every kind finds its sprite, and the template files drive the looks.</summary>
public sealed class BoardModelPoolTests : IDisposable
{
    // Row 1: triangles, bombs, a square; row 2: every pick-up.
    private static readonly string Types = PlayFixture.Grid("18,19,20,21,24,0,0,0,0", "3,4,5,6,7,8,9,10,1");
    /// <summary>
    /// Pairs with Types cell by cell. A pick-up must carry 0 and a block a positive number,
    /// otherwise the manager creates nothing for that cell.
    /// </summary>
    private static readonly string Numbers = PlayFixture.Grid("0,0,0,0,0,0,0,0,0", "5,5,5,5,5,5,5,5,40");

    /// <summary>
    /// Not readonly, because the template test replaces it; Dispose releases whichever fixture is
    /// current.
    /// </summary>
    private PlayFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The level sheet has to be in place before the manager is made and restarted. Models arrive
    /// over later frames, so the wait lets callers read model and spriteRenderer directly.
    /// </summary>
    private BaseStageBlockMgr EveryKind()
    {
        _f.Sheets.LevelInfo = TestSheets.Levels(TestSheets.LevelRow(10001, 1, 2, 2, 10, 5, Types, Numbers));
        var mgr = _f.Manager();
        mgr.RestartGame();
        _f.UntilModels(mgr);
        return mgr;
    }

    [Fact]
    public void Every_borrowed_model_holder_and_label_is_given_back_when_the_board_goes()
    {
        // Holders may already be out before the board exists, so later counts are compared with
        // this baseline and not with zero.
        var transformsBefore = _f.Pools.Transforms.UsingCount(VTransformPool.PlaceholderPath);
        var mgr = EveryKind();
        // Distinct matters for the idle sum further down: a path shared by several rows would
        // otherwise be counted more than once.
        var paths = _f.Sheets.Block!.rows.Where(r => r.key != 10021).Select(r => r.resPath).Concat(new[] { "bundle_resources/assets/vmodels/blocks/mask_bomb.prefab" }).Distinct().ToList();
        Assert.All(paths, p => Assert.True(_f.Pools.Lent(p) > 0, p + " was not lent"));
        // One mask for each of the four bomb codes 7, 8, 9 and 10.
        Assert.Equal(4, _f.Pools.Lent("bundle_resources/assets/vmodels/blocks/mask_bomb.prefab"));
        // Holders: 9 blocks, 4 masks, 5 pick-ups.
        Assert.Equal(transformsBefore + 18, _f.Pools.Transforms.UsingCount(VTransformPool.PlaceholderPath));
        // The whole board holds a single use of the atlas, however many sprites it draws from it.
        Assert.Equal(1, _f.Pools.Atlases.GetAssetUseCount(VAtlasPool.ShortPathOf(BaseBlockMgr.BoardAtlas)));

        mgr.DoDestroy();
        _f.Frames(1);

        Assert.All(paths, p => Assert.Equal(0, _f.Pools.Lent(p)));
        // 18 is 9 blocks + 4 masks + 5 pick-ups: the clones are kept idle after their return, not
        // destroyed.
        Assert.True(paths.Sum(p => _f.Pools.Prefabs.IdleCount(p)) >= 18, "given-back models are parked for the next board");
        Assert.Equal(transformsBefore, _f.Pools.Transforms.UsingCount(VTransformPool.PlaceholderPath));
        Assert.Equal(0, _f.Scene.labels.liveLabels);
        Assert.Equal(0, _f.World!.BodyCount);
        Assert.Equal(0, _f.Pools.Atlases.GetAssetUseCount(VAtlasPool.ShortPathOf(BaseBlockMgr.BoardAtlas)));
        Assert.DoesNotContain(_f.Logs.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_block_killed_in_play_gives_its_model_back_and_a_reused_model_carries_nothing_of_its_last_owner()
    {
        var mgr = EveryKind();
        const string square = "bundle_resources/assets/vmodels/blocks/block_square.prefab";
        var block = PlayFixture.BlockAt(mgr, 1, 8)!;
        // The root is held on its own, so the clone can still be inspected once the block has let
        // go of it.
        var model = block.model!.root;
        Assert.Equal(1, _f.Pools.Lent(square));

        block.number = 0;
        _f.Frames(1);
        Assert.Equal(0, _f.Pools.Lent(square));
        // The parked clone keeps its VBody2D component, but without a body, and loses the contact
        // relay that led to the dead block.
        Assert.Null(model.GetComponent<VCollision2DDivertor>());
        Assert.Null(model.GetComponent<VBody2D>()!.body);

        // The next square takes the parked clone: a fresh collider, one relay, its own colour.
        var again = (BaseBlock)mgr.CreateEntityByInfo(EntityType.SquareBlock, 3, 2, 8)!;
        _f.UntilModels(mgr);
        Assert.Same(model, again.model!.root);
        Assert.Single(model.GetComponents<VCollision2DDivertor>());
        Assert.NotNull(again.collider2D);
        Assert.Equal(PlayLayers.LayerBlock, again.collider2D!.Layer);
        Assert.Equal(_f.DataAsset.GetColor(3, mgr.presentHighestNum), again.spriteRenderer!.Color);
        var contacts = new ScriptedContactSource(_f.World!);
        // Plays a ball touching the new square. Its number going from 3 to 2 shows that the relay
        // reaches the new owner and that the contact counted once.
        contacts.ContactBegin(again.collider2D, _f.World!.CreateCircle(BodyKind.Dynamic, Vector2.Zero, 0.1f, PlayLayers.LayerBall)!, Vector2.UnitY, Vector2.Zero);
        _f.Frames(2);
        Assert.Equal(2, again.number);
    }

    /// <summary>
    /// Hangs a child under its holder that came from no pool, so nothing but the holder's own
    /// cleanup can remove it. The base constructor runs first, which is why transform is usable
    /// here.
    /// </summary>
    private sealed class WithPlainChild : ZirudeDozuzi
    {
        public WithPlainChild(IBoardScene scene) : base(0, 0, scene, "plain") => GameObject.Create("extra", transform).AddComponent<SpriteRenderer>();
    }

    [Fact]
    public void A_holder_goes_back_to_its_pool_bare_whatever_its_kind_hung_under_it()
    {
        var entity = new WithPlainChild(_f.Scene);
        var holder = entity.gameObject;
        Assert.Equal(1, holder.Transform.ChildCount);

        entity.DoDestroy();
        _f.Frames(1);

        Assert.Same(_f.Pools.Transforms.instanceRoot.Transform, holder.Transform.Parent);
        Assert.Equal(0, holder.Transform.ChildCount);
        // The child has to be destroyed, not merely detached, or it would still be found by name.
        Assert.Null(GameObject.Find("extra"));
        var next = new WithPlainChild(_f.Scene);
        Assert.Same(holder, next.gameObject);
        // The second entity adds its own "extra"; a leftover from the first would make two
        // renderers.
        Assert.Single(holder.GetComponentsInChildren<SpriteRenderer>());
    }

    [Fact]
    public void Every_kind_the_content_uses_draws_the_sprite_its_template_names()
    {
        var mgr = EveryKind();
        // Masks are listed only in their block's shadow, so they are gathered from there: 9 + 4 +
        // 5 = 18.
        var entities = mgr.allBlocksEntityList.Cast<ZirudeDozuzi>().Concat(mgr.allBlocksEntityList.SelectMany(b => b.shadow)).Concat(mgr.allPropsEntityList).ToList();
        Assert.Equal(18, entities.Count);
        foreach (var e in entities)
        {
            var shape = e.model!.shape!;
            Assert.NotNull(e.spriteRenderer!.Sprite);
            Assert.Equal(shape.sprite, e.spriteRenderer.Sprite!.Name);
        }
        foreach (var laser in mgr.allPropsEntityList.OfType<RaycastProp>())
        {
            // The beam is not shown at rest, so true is passed to include inactive renderers.
            var beams = laser.model!.root.Transform.FindDeep(RaycastProp.BeamChildName)!.GameObject.GetComponentsInChildren<SpriteRenderer>(true);
            Assert.NotEmpty(beams);
            Assert.All(beams, b => Assert.Equal("laser_beam", b.Sprite?.Name));
            Assert.False(laser.isBeamShown);
        }
        // Stricter than a check for errors: even a warning logged while the board was built fails
        // the test.
        Assert.DoesNotContain(_f.Logs.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void A_changed_template_file_changes_the_model_without_a_code_change()
    {
        var package = Directory.CreateTempSubdirectory("tds-package-").FullName;
        try
        {
            // The copy comes before the edits, because File.Copy without overwrite throws when the
            // target already exists. Working on a copy leaves the shipped package unchanged.
            CopyTree(Path.Combine(TestSheets.PackageFolder, "android"), package);
            var blocks = Path.Combine(package, "bundle_resources", "assets", "vmodels", "blocks");
            File.WriteAllText(Path.Combine(blocks, "block_square.prefab"),
                "{ \"template\": \"block\", \"atlas\": \"Blocks_Atlas\", \"sprite\": \"block_square\", \"collider\": \"box\", \"size\": 0.5 }");
            File.WriteAllText(Path.Combine(blocks, "mask_bomb.prefab"),
                "{ \"template\": \"mask\", \"atlas\": \"Blocks_Atlas\", \"sprite\": \"fx_star\", \"size\": 0.6, \"color\": [255, 0, 0, 200] }");
            _f.Dispose();
            // The package folder is given at construction, so reading the edited templates takes a
            // new fixture.
            _f = new PlayFixture(packageAndroidFolder: package);

            var mgr = EveryKind();
            var square = PlayFixture.BlockAt(mgr, 1, 8)!;
            Assert.Equal(new Vector2(0.5f, 0.5f), square.spriteRenderer!.Size);
            var mask = mgr.allBlocksEntityList.SelectMany(b => b.shadow).First();
            Assert.Equal(new Vector2(0.6f, 0.6f), mask.spriteRenderer!.Size);
            Assert.Equal(Color.FromBytes(255, 0, 0, 200), mask.spriteRenderer.Color);
            Assert.Equal("fx_star", mask.spriteRenderer.Sprite!.Name);
            // The collider follows the template's size: a ball half a cell off the centre misses it.
            CircleCastHit? Cast(float dx) => _f.World!.CircleCast(new Vector2(square.transform.Position.X + dx, square.transform.Position.Y - 2f), 0.05f,
                Vector2.UnitY, 4f, LayerMask.Of(PlayLayers.LayerBlock));
            // A box of size 0.5 reaches 0.25 from its centre and the ball adds 0.05, so contact
            // ends at 0.30: an offset of 0.1 hits and 0.4 misses.
            Assert.NotNull(Cast(0.1f));
            Assert.Null(Cast(0.4f));
        }
        finally
        {
            // The fixture reads from the temporary folder, so it goes before the folder is
            // deleted. A new one takes its place so that the class's Dispose has a live fixture to
            // release.
            _f.Dispose();
            _f = new PlayFixture();
            try { Directory.Delete(package, true); }
            catch (IOException) { }
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made first, since File.Copy does not create the directory it writes into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
