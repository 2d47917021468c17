using System.Globalization;
using Engine.Storage;
using Ostrel;
using Tessel;

namespace SwitchKill;

/// <summary>
/// The two stand-in accounts the run switches between, and what a save holds of them. Their saves
/// start far apart so that a mix of the two shows: Ada holds a million gems and few levels, Ben few
/// gems and many levels, and the game never moves either across.
/// </summary>
public static class Accounts
{
    public static readonly DesktopSocialSdk.Account Ada = DesktopSocialSdk.Accounts[0];
    public static readonly DesktopSocialSdk.Account Ben = DesktopSocialSdk.Accounts[1];

    /// <summary>Ada's gems never fall below this; Ben's never reach it.</summary>
    public const int AdaGemFloor = 1_000_000;

    /// <summary>Levels Ben has unlocked at the start of a run.</summary>
    public const int BenStartUnlocked = 60;

    /// <summary>The access token the loopback cloud takes for an account.</summary>
    public static string TokenOf(string id) => "tok-" + id;

    /// <summary>The picker's position of an account.</summary>
    public static int PickerIndex(string id) => id == Ben.id ? 1 : 0;

    /// <summary>The account a switch from <paramref name="id"/> goes to.</summary>
    public static string Other(string id) => id == Ada.id ? Ben.id : Ada.id;

    /// <summary>The cloud file of an account.</summary>
    public static string CloudPath(string id) =>
        Engine.Platform.ProductName + "/" + MFBModule.MFBTAG + "/" + VArchiveModule.AccountDigest(MFBModule.MFBTAG, id) + VArchiveModule.CloudFileSuffix;

    /// <summary>A save of an account as a run starts it.</summary>
    public static byte[] StartSave(string id, string scratch)
    {
        var store = new SaveFileStore(Path.Combine(scratch, "start-" + id));
        store.Set(MArchiveModule.KeyOf(MTag.UnlockStageCount), id == Ada.id ? 1 : BenStartUnlocked);
        store.Set(MArchiveModule.KeyOf(MTag.CoinsNumber), id == Ada.id ? AdaGemFloor : 100);
        store.Set(VArchiveModule.BindPlatformKey, MFBModule.MFBTAG);
        store.Set(VArchiveModule.BindIdKey, id);
        return File.ReadAllBytes(store.DefaultPath);
    }
}

/// <summary>An account's progress as a save or the game shows it: the bound id, unlocked levels and gems.</summary>
public readonly record struct Progress(string Id, int Unlocked, int Gems)
{
    /// <summary>Whether this holds at least <paramref name="other"/>'s progress.</summary>
    public bool Covers(Progress other) => Unlocked >= other.Unlocked && Gems >= other.Gems;

    /// <summary>Whether the gems lie in the band of the account the save names (a mix of the two accounts leaves it).</summary>
    public bool GemsInBand => Id == Accounts.Ada.id ? Gems >= Accounts.AdaGemFloor : Gems < Accounts.AdaGemFloor;

    public string Line => string.Create(CultureInfo.InvariantCulture, $"{Id} {Unlocked} {Gems}");

    public static bool TryParse(string text, out Progress progress)
    {
        progress = default;
        var parts = text.Split(' ');
        if (parts.Length != 3 || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var unlocked)
            || !int.TryParse(parts[2], CultureInfo.InvariantCulture, out var gems)) return false;
        progress = new Progress(parts[0], unlocked, gems);
        return true;
    }

    /// <summary>What the game shows of its archive now.</summary>
    public static Progress Of(MArchiveModule archive) => new(archive.bind_platform_id, archive.UnlockedStageCount, archive.GameCoin);

    /// <summary>What a save file's bytes hold; null when they are no save.</summary>
    public static Progress? Of(byte[] save, string scratch)
    {
        var store = new SaveFileStore(Path.Combine(scratch, "read-" + Guid.NewGuid().ToString("N")));
        if (!store.SaveRawBytes(save)) return null;
        try
        {
            return new Progress(store.Get(VArchiveModule.BindIdKey, ""), store.Get(MArchiveModule.KeyOf(MTag.UnlockStageCount), 1),
                store.Get(MArchiveModule.KeyOf(MTag.CoinsNumber), 0));
        }
        catch (SaveFileUnreadableException)
        {
            return null;
        }
        finally
        {
            Directory.Delete(store.Folder, true);
        }
    }
}
