/*
 * Compares pictures by sprite name across the screens that show a prop. The first test ties the
 * prop table, the IconOfKey map and the game atlas together; the second opens the screens one
 * after another for a single key, records the sprite name each shows, and compares them all with
 * IconName at the end. The sprite source is replaced by one that answers only for names the
 * packaged atlas holds, so a wrong or missing name shows up as no picture.
 */
using Engine;
using Engine.UI;
using Game.Tests.Content;
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Screens;

/// <summary>Each prop shows the same picture wherever it appears: HUD button, video offer, help list, reward tip, free gems, prop prize.</summary>
public sealed class PropPictureTests
{
    /// <summary>
    /// Loaded on first use and shared by all cases of this class.
    /// </summary>
    private static readonly Lazy<ContentPackage> _package = new(() => new ContentPackage());

    /// <summary>
    /// Eight consecutive keys starting at KEYOnChangeBlocks, the same number the table test
    /// expects.
    /// </summary>
    public static IEnumerable<object[]> Keys => Enumerable.Range(MPropBtnUtil.KEYOnChangeBlocks, 8).Select(k => new object[] { k });

    [Fact]
    public void The_prop_table_names_each_key_by_the_icon_the_other_screens_use_and_the_atlas_holds_it()
    {
        var table = _package.Value.Table<PropbtnSheetData>(PropbtnSheetData.TableName);
        var atlas = _package.Value.atlasSprites[nameof(EAtlasType.Game_Atlas)];
        // Both sides are sorted, so row order is free, but a missing, extra or repeated key fails.
        Assert.Equal(MPropBtnUtil.IconOfKey.Keys.OrderBy(k => k), table.rows.Select(r => r.key).OrderBy(k => k));
        foreach (var row in table.rows)
        {
            Assert.Equal(MPropBtnUtil.IconName(row.key), row.picname);
            Assert.Contains(row.picname, atlas);
        }
        // Eight different names mean no two props share a picture; otherwise a screen showing the
        // wrong prop could pass the next test.
        Assert.Equal(8, table.rows.Select(r => r.picname).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_prop_shows_one_picture_on_every_screen(int key)
    {
        var sprites = new Dictionary<string, Sprite>();
        var atlas = _package.Value.atlasSprites[nameof(EAtlasType.Game_Atlas)];
        var texture = Texture.Create(0, 1024, 1024, "game_atlas");
        using var f = ScreenFixture.AtHome(1000, a => a.MADDailyPropKey = key);
        // Set before the game and the other panels open, so they draw from it. The sprites share
        // one texture and rectangle because only their names are compared.
        MScreenContext.spriteSource = (kind, name) =>
        {
            if (kind != EAtlasType.Game_Atlas || !atlas.Contains(name)) return null;
            if (!sprites.TryGetValue(name, out var s)) sprites[name] = s = new Sprite(name, texture, new Rect(0, 0, 96, 96));
            return s;
        };
        // Names are gathered first and asserted together, so one failing run reports each screen
        // that disagrees.
        var shown = new Dictionary<string, string?>();

        f.PlayFromHome();
        var hud = f.Panel<MGamePanel>();
        // The aim prop has no button of its own on the HUD: its slot offers the column crash.
        if (key != MPropBtnUtil.KEYOnSuperAim)
        {
            var group = key == MPropBtnUtil.KEYOnBackStep ? "shooting_recttransform" : "idel_recttransform";
            shown["hud button"] = f.Widget<MGamePanel, Image>("downarea_recttransform/" + group + "/prop_" + key + "/use_button")?.Sprite?.Name;
        }
        // The offer is drawn at random, so it is redrawn until it lands on the key, at most 2000
        // times; the assertion after the loop tells a key that never came up from a wrong picture.
        for (var i = 0; i < 2000 && hud.PropKey != key; i++) hud.RandomChangeADprop();
        Assert.Equal(key, hud.PropKey);
        shown["hud video offer"] = FindImage(hud, "videoprop_image");

        f.Ui.OpenPanel<MPropTipsPanel>(true, null, null);
        f.UntilOpened<MPropTipsPanel>();
        var cell = f.Panel<MPropTipsPanel>().cells.Single(c => c.row.key == key);
        shown["help"] = cell.rectTransform.FindDeep("icon_image")!.GameObject.GetComponent<Image>()!.Sprite?.Name;
        f.Ui.ClosePanel<MPropTipsPanel>(true, null);

        f.Ui.OpenPanel<MGiftTipsPanel>(true, null, new object[] { new GiftTipsArgs(EGiftType.Prop, key, 1, "", "") });
        f.UntilOpened<MGiftTipsPanel>();
        shown["reward tip"] = FindImage(f.Panel<MGiftTipsPanel>(), "Prop_image");
        f.Ui.ClosePanel<MGiftTipsPanel>(true, null);

        f.Ui.OpenPanel<MFreegemPanel>(true, null, null);
        f.UntilOpened<MFreegemPanel>();
        shown["free gems"] = f.Widget<MFreegemPanel, Image>("card/prop_image")?.Sprite?.Name;
        f.Ui.ClosePanel<MFreegemPanel>(true, null);

        // The video count is put one below BasePrizeLevel, and GiveDailyProp has to accept at that
        // point for the prize panel to open.
        f.Archive.MADVideoCount = MAdPrizePanel.BasePrizeLevel - 1;
        Assert.True(MAdPrizePanel.GiveDailyProp(f.Context));
        f.UntilOpened<MAdPropPrizePanel>();
        shown["prop prize"] = f.Widget<MAdPropPrizePanel, Image>("card/prop_image")?.Sprite?.Name;

        var expected = MPropBtnUtil.IconName(key);
        Assert.All(shown, p => Assert.True(p.Value == expected, p.Key + " shows " + (p.Value ?? "nothing") + ", not " + expected));
    }

    /// <summary>
    /// A missing node, image or sprite gives null instead of an exception, and the final check
    /// reports it as "nothing" beside the screen's name.
    /// </summary>
    private static string? FindImage(VPanel panel, string name) =>
        panel.gameobject!.Transform.FindDeep(name)?.GameObject.GetComponent<Image>()?.Sprite?.Name;
}
