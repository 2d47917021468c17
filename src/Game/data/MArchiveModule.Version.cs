using System.Globalization;
using Engine;

namespace Tessel;

// The version marker: the application version recorded by the last start.
public partial class MArchiveModule
{
    /// <summary>Parts of a version text ("major.minor.patch").</summary>
    public const int VersionParts = 3;

    /// <summary>Whether the save records an application version.</summary>
    public bool ExitsVersonKey() => HasData(MTag.TesselDropSaga);

    /// <summary>Records the running application version.</summary>
    public void SaveGameVerson() => SaveData(Platform.Version, MTag.TesselDropSaga);

    /// <summary>The recorded application version; the running one when none is recorded.</summary>
    public string GetGameVerson() => GetData(Platform.Version, MTag.TesselDropSaga);

    /// <summary>Records the version of a new save, or of an upgrade from an older version (logged).</summary>
    public void Check2DealVerson()
    {
        if (!ExitsVersonKey())
        {
            Log.Info("新用户！");
            SaveGameVerson();
            SaveData(1, MTag.TransformDataSuccessToJson);
            return;
        }
        var oldVersion = GetArrayByVersonString(GetGameVerson());
        var newVersion = GetArrayByVersonString(Platform.Version);
        if (CheckIsNewVerson(oldVersion, newVersion))
            Log.Info("当前游戏属于老版本升级新版本，需要进行升级数据处理。");
    }

    /// <summary>Records the running version and answers true when <paramref name="newVer"/> is above <paramref name="oldVer"/> at some position, scanning from the first.</summary>
    public bool CheckIsNewVerson(int[] oldVer, int[] newVer)
    {
        if (oldVer.Length != newVer.Length) return false;
        for (var i = 0; i < oldVer.Length; i++)
        {
            if (oldVer[i] >= newVer[i]) continue;
            SaveGameVerson();
            return true;
        }
        return false;
    }

    /// <summary>The three numbers of a version text; an empty part is 0, and a bad or fourth part stops the conversion (logged).</summary>
    public static int[] GetArrayByVersonString(string? verson)
    {
        var numbers = new int[VersionParts];
        if (string.IsNullOrEmpty(verson)) return numbers;
        var parts = verson.Split('.');
        for (var i = 0; i < parts.Length; i++)
        {
            if (i >= VersionParts)
            {
                Log.Error($"archive: version \"{verson}\" has more than {VersionParts} parts");
                return numbers;
            }
            if (parts[i].Length == 0) continue;
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                numbers[i] = 0;
                Log.Error($"archive: version part \"{parts[i]}\" of \"{verson}\" is not a number");
                return numbers;
            }
        }
        return numbers;
    }
}
