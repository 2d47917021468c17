using Engine;
using Ostrel;
using Tessel.Play;

namespace Tessel;

/// <summary>
/// What the game's screens work with: the save, the tables, the level list, the level scene, the
/// game services (sounds, toasts, analytics) and the attribution sink. Set once by the entry when
/// the level scene exists; read by the screens on the main thread in any frame phase.
/// </summary>
public sealed class MScreenContext
{
    /// <summary>Click sound of every button.</summary>
    public const int ClickSound = 10003;

    /// <summary>The context the screens read; null until the entry sets it (screens then do nothing).</summary>
    public static MScreenContext? Current { get; set; }

    private readonly Func<GamingScene?> _scene;

    /// <summary>A context over the given save, tables, level data, services and level-scene source.</summary>
    public MScreenContext(MArchiveModule archive, IPlaySheets sheets, PropbtnSheetData? propbtn, MDataAssetModule dataAsset,
        IGamingServices services, Func<GamingScene?> scene)
    {
        this.archive = archive;
        this.sheets = sheets;
        this.propbtn = propbtn;
        this.dataAsset = dataAsset;
        this.services = services;
        _scene = scene;
    }

    /// <summary>The save.</summary>
    public MArchiveModule archive { get; }

    /// <summary>The tables the level scene reads (LevelInfo, Adjustids …).</summary>
    public IPlaySheets sheets { get; }

    /// <summary>The prop table; null when it did not load.</summary>
    public PropbtnSheetData? propbtn { get; }

    /// <summary>The level data module (the ordered level list).</summary>
    public MDataAssetModule dataAsset { get; }

    /// <summary>Sounds, toasts and analytics of the game.</summary>
    public IGamingServices services { get; }

    /// <summary>Random draws of the daily flow (seed it in tests).</summary>
    public Random random { get; init; } = new();

    /// <summary>Receives an attribution event token; null sends nothing.</summary>
    public Action<string>? attributionEvent { get; init; }

    /// <summary>Receives a game-analytics resource-source event (currency, amount, item type, item id); null sends nothing.</summary>
    public Action<string, int, string, string>? resourceSource { get; init; }

    /// <summary>The level scene now, or null.</summary>
    public GamingScene? scene => _scene();

    /// <summary>The ordered level list.</summary>
    public IReadOnlyList<LevelInfoRowData> levels => dataAsset.levelInfoDataList;

    /// <summary>The UI module, or null.</summary>
    public static VUIModule? ui => V.UIModule();

    /// <summary>Plays the button click sound.</summary>
    public void Click() => services.PlayAudio(ClickSound);

    /// <summary>Sends a game-analytics design event.</summary>
    public void Design(string eventId) => services.GaDesignEvent(eventId);

    /// <summary>Sends an attribution event token when a sink is set and the token is not empty.</summary>
    public void Attribution(string token)
    {
        if (!string.IsNullOrEmpty(token)) attributionEvent?.Invoke(token);
    }

    /// <summary>Where the screens take their sprites from (atlas, name); the atlas pool when not set.</summary>
    public static Func<EAtlasType, string, Sprite?>? spriteSource { get; set; }

    /// <summary>A sprite by atlas and name, or null (no atlas loaded: the screens show plain colours).</summary>
    public static Sprite? Sprite(EAtlasType atlas, string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return spriteSource is { } source ? source(atlas, name) : V.Pool<VAtlasPool>()?.GetSprite(atlas, name);
    }

    /// <summary>Where the screens take tables the sheet pool lacks (tests); null reads the pool only.</summary>
    public static Func<Type, IVSheetData?>? tableSource { get; set; }

    /// <summary>A loaded table by type: the sheet pool's, else the table source's; null when neither has it.</summary>
    public static T? Table<T>() where T : class, IVSheetData =>
        V.Pool<VSheetDataPool>()?.GetSheet<T>() ?? tableSource?.Invoke(typeof(T)) as T;

    /// <summary>A language text by id, formatted with <paramref name="args"/> when any.</summary>
    public static string Text(int id, params object?[] args) => VTools.GetLanguageText(id, args);

    /// <summary>Puts the language text <paramref name="id"/> into a label when there is one.</summary>
    public static void SetText(Engine.UI.Text? label, int id)
    {
        if (label is not null) label.Content = Text(id);
    }

    /// <summary>A whole number as shown on screen (invariant culture).</summary>
    public static string Number(int value) => NumberTexts.Of(value);

    /// <summary>A count out of its total, as "12/200".</summary>
    public static string OutOf(int count, int total) => Number(count) + "/" + Number(total);

    /// <summary>Toasts of the desktop build, which sells nothing: a price button, and a restore button.</summary>
    public const int NoPurchasesText = 121001, NoRestoreText = 121002;

    /// <summary>A price button's answer on the desktop: the click, then the toast that there is nothing to buy.</summary>
    public static void NoPurchases()
    {
        Current?.Click();
        Toast(NoPurchasesText);
    }

    /// <summary>A restore button's answer on the desktop: the click, then the toast that there is nothing to restore.</summary>
    public static void NoRestore()
    {
        Current?.Click();
        Toast(NoRestoreText);
    }

    /// <summary>Shows the toast with the language text <paramref name="textId"/>; false when the toast cannot open (one is already up).</summary>
    public static bool Toast(int textId) => Toast(Text(textId));

    /// <summary>Shows the toast with <paramref name="text"/>; false when the toast cannot open (one is already up).</summary>
    public static bool Toast(string text) =>
        ui?.OpenPanel<MErrorTipPanel>(false, null, new object[] { new ErrorTipArgs(text, null) }) ?? false;

    /// <summary>The registered screen whose type is named <paramref name="typeName"/>, or null (it may not exist in this build).</summary>
    public static VPanel? PanelNamed(string typeName)
    {
        var module = ui;
        if (module is null) return null;
        foreach (var logic in module.allLogicList)
            if (logic is VPanel panel && panel.GetType().Name == typeName) return panel;
        return null;
    }
}
