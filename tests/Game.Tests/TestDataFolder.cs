using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests;

/// <summary>Points the user data folder at a temporary one before any test runs, so no test reaches the player's saves.</summary>
internal static class TestDataFolder
{
    [ModuleInitializer]
    internal static void Use() => Platform.DataFolder = Path.Combine(Path.GetTempPath(), "tds-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
