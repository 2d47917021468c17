using Engine;

namespace Ostrel;

/// <summary>The framework's preference keys; the key text is the member's name unless <see cref="EPlayerPrefsKeys.Key"/> says otherwise.</summary>
public enum EPlayerPrefs
{
    Global_volume = 0,
    Music_volume = 1,
    Effect_volume = 2,
    Pre_manifest_version_code = 3,
    Valid_full_manifest_version_code = 4,
    Valid_full_asset_from_remote = 5,
    Pre_language = 6,
    /// <summary>Kept in the save file, not the preference store.</summary>
    Archive_bind_platform = 7,
    /// <summary>Kept in the save file, not the preference store.</summary>
    Archive_bind_id = 8,
    /// <summary>Per application version: the key is the version text followed by the member name.</summary>
    CurrentVersionCompleteLaunchTime = 9,
}

/// <summary>The stored key texts of <see cref="EPlayerPrefs"/>.</summary>
public static class EPlayerPrefsKeys
{
    /// <summary>The key under which a preference is stored.</summary>
    public static string Key(this EPlayerPrefs pref) =>
        pref == EPlayerPrefs.CurrentVersionCompleteLaunchTime ? Platform.Version + pref : pref.ToString();
}
