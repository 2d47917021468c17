using Engine;

namespace Tessel;

// Gems, unlocked levels, ball skins and props.
public partial class MArchiveModule
{
    private int _gameCoin = Unread;
    private int _unlockedStageCount = -1;
    private int[]? _unlockedBalls;
    private uint[]? _propInventory;
    private int _useCoinInGame;
    private int _addCoinInGame;

    /// <summary>
    /// The player's gems: the larger of the save file's <see cref="MTag.CoinsNumber"/> and its preference
    /// mirror, read once. A set stores both and raises <see cref="onUpdateCoinText"/>.
    /// </summary>
    public int GameCoin
    {
        get
        {
            if (_gameCoin >= 0) return _gameCoin;
            var mirror = _prefs.GetInt(KeyOf(MTag.PFBPES3CoinNumber), 0);
            // An unreadable file leaves the mirror as the best count; it is not cached.
            if (!TryGetData(MTag.CoinsNumber, 0, out var stored)) return Math.Max(mirror, 0);
            _gameCoin = Math.Max(mirror, stored);
            return _gameCoin;
        }
        set
        {
            if (value < 0)
            {
                Log.Warning($"archive: a gem count of {value} is stored as 0");
                value = 0;
            }
            _gameCoin = value;
            SetMirrorAfterSave(SaveData(value, MTag.CoinsNumber), MTag.PFBPES3CoinNumber, value, 0);
            Raise(onUpdateCoinText, value, nameof(onUpdateCoinText));
        }
    }

    /// <summary>
    /// Number of unlocked levels, at least 1: the larger of the save file's <see cref="MTag.UnlockStageCount"/>
    /// and its preference mirror, read once. A set writes the file, then the mirror.
    /// </summary>
    public int UnlockedStageCount
    {
        get
        {
            if (_unlockedStageCount > 0) return _unlockedStageCount;
            var mirror = _prefs.GetInt(KeyOf(MTag.PFBPES3UnlockStageCount), 1);
            if (!TryGetData(MTag.UnlockStageCount, 1, out var stored)) return Math.Max(mirror, 1);
            _unlockedStageCount = Math.Max(mirror, stored);
            return _unlockedStageCount;
        }
        set
        {
            if (value < 1)
            {
                Log.Warning($"archive: an unlocked count of {value} is stored as 1");
                value = 1;
            }
            _unlockedStageCount = value;
            SetMirrorAfterSave(SaveData(value, MTag.UnlockStageCount), MTag.PFBPES3UnlockStageCount, value, 1);
        }
    }

    /// <summary>Adds <paramref name="num"/> gems when it is above 0 (saturating); returns the count.</summary>
    public int AddCoin(int num)
    {
        if (num > 0) GameCoin = (int)Math.Min((long)GameCoin + num, int.MaxValue);
        return GameCoin;
    }

    /// <summary>Spends <paramref name="cost"/> gems; false, and nothing spent, when there are fewer.</summary>
    public bool CostCoins(int cost)
    {
        var coins = GameCoin;
        if (coins < cost) return false;
        GameCoin = coins - cost;
        return true;
    }

    /// <summary>Whether the player holds at least <paramref name="cost"/> gems.</summary>
    public bool CheckCoins(int cost) => GameCoin >= cost;

    /// <summary>Adds to the gems spent in the level in play; 0 resets the count. Never saved.</summary>
    public void Save_UseCoin_inGame(int UseCount) => _useCoinInGame = UseCount == 0 ? 0 : _useCoinInGame + UseCount;

    /// <summary>Adds to the gems gained in the level in play; 0 resets the count. Never saved.</summary>
    public void Save_AddCoin_inGame(int AddCount) => _addCoinInGame = AddCount == 0 ? 0 : _addCoinInGame + AddCount;

    /// <summary>Gems spent in the level in play (0 when none).</summary>
    public int GET_UseCoin_inGame() => Math.Max(_useCoinInGame, 0);

    /// <summary>Gems gained in the level in play (0 when none).</summary>
    public int GET_AddCoin_inGame() => Math.Max(_addCoinInGame, 0);

    /// <summary>Unlocks one more level when <paramref name="preStage"/> (the level just won) is the last unlocked one or beyond.</summary>
    public bool Try2UnlockNextStage(int preStage)
    {
        var unlocked = UnlockedStageCount;
        if (preStage < unlocked) return false;
        UnlockedStageCount = unlocked + 1;
        return true;
    }

    /// <summary>-1 when fewer than <paramref name="index"/> levels are unlocked, 0 when exactly, 1 when more.</summary>
    public int Easy2Compare2UnlockStageCount(int index) => UnlockedStageCount.CompareTo(index) switch
    {
        < 0 => -1,
        0 => 0,
        _ => 1,
    };

    /// <summary>Keys of the owned ball skins in unlock order (default 10001 alone); a set stores the array given.</summary>
    public int[] UnlockedBalls
    {
        get
        {
            if (_unlockedBalls is { Length: > 0 }) return _unlockedBalls;
            int[] fallback = [DefaultBallKey];
            if (!TryGetData<int[]?>(MTag.UnLockedBallsList, null, out var value)) return fallback;
            _unlockedBalls = value is { Length: > 0 } ? value : fallback;
            return _unlockedBalls;
        }
        set
        {
            _unlockedBalls = value;
            SaveData(value, MTag.UnLockedBallsList);
        }
    }

    /// <summary>Whether the ball skin <paramref name="key"/> is owned.</summary>
    public bool IsUnlockedBall(int key) => Array.IndexOf(UnlockedBalls, key) >= 0;

    /// <summary>Adds the skin <paramref name="key"/> to the owned list; false when it is owned already.</summary>
    public bool Try2UnlockBall(int key)
    {
        var owned = UnlockedBalls;
        if (Array.IndexOf(owned, key) >= 0) return false;
        var next = new int[owned.Length + 1];
        owned.CopyTo(next, 0);
        next[^1] = key;
        UnlockedBalls = next;
        return true;
    }

    /// <summary>
    /// Props owned per prop key (entry i for key 10001 + i). A save without it, or with fewer than eight
    /// entries, gets an eight-entry array (stored entries kept) written on first read.
    /// </summary>
    public uint[] PropInventory
    {
        get
        {
            if (_propInventory is { Length: > 0 }) return _propInventory;
            if (!TryHasData(MTag.GamePropInventory, out var exists)) return new uint[propsInventoryLenght];
            uint[]? stored = null;
            if (exists && !TryGetData<uint[]?>(MTag.GamePropInventory, null, out stored)) return new uint[propsInventoryLenght];
            if (stored is { Length: >= propsInventoryLenght })
            {
                _propInventory = stored;
                return stored;
            }
            var grown = new uint[propsInventoryLenght];
            if (stored is not null) stored.CopyTo(grown, 0);
            _propInventory = grown;
            // A stored value of another type was reported by the store; it is kept, not replaced.
            if (!exists || stored is not null) SaveData(grown, MTag.GamePropInventory);
            return grown;
        }
    }

    /// <summary>Props owned of <paramref name="key"/> (10001 to 10008); 0 for any other key.</summary>
    public int GetPropBtnCount(int key) =>
        PropIndex(key) is { } i ? (int)Math.Min(PropInventory[i], int.MaxValue) : 0;

    /// <summary>Adds <paramref name="count"/> props of <paramref name="key"/> (10001 to 10008, saturating) and stores the inventory.</summary>
    public void AddPropBtnCount(uint count, int key)
    {
        if (PropIndex(key) is not { } i) return;
        var inventory = PropInventory;
        inventory[i] = SaturatingAdd(inventory[i], count);
        SaveData(inventory, MTag.GamePropInventory);
    }

    /// <summary>Takes <paramref name="count"/> props of <paramref name="key"/> (10001 to 10008), not below 0, and stores the inventory.</summary>
    public void ReducePropBtnCount(uint count, int key)
    {
        if (PropIndex(key) is not { } i) return;
        var inventory = PropInventory;
        inventory[i] = count >= inventory[i] ? 0 : inventory[i] - count;
        SaveData(inventory, MTag.GamePropInventory);
    }

    /// <summary>Adds <paramref name="count"/> to each of the eight props, storing after each.</summary>
    public void AddAllPropCount(uint count)
    {
        var inventory = PropInventory;
        for (var i = 0; i < propsInventoryLenght; i++)
        {
            inventory[i] = SaturatingAdd(inventory[i], count);
            SaveData(inventory, MTag.GamePropInventory);
        }
    }

    private static int? PropIndex(int key) =>
        key >= FirstPropKey && key < FirstPropKey + propsInventoryLenght ? key - FirstPropKey : null;

    private static uint SaturatingAdd(uint a, uint b) => a > uint.MaxValue - b ? uint.MaxValue : a + b;
}
