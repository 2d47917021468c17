using BenchmarkDotNet.Attributes;
using Ostrel;
using Tessel;

namespace Bench;

/// <summary>Reading all 21 shipped tables from the package folder, as the launch loader does once per run.</summary>
[MemoryDiagnoser]
public class SheetTableBench
{
    private string _package = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _package = Path.Combine(AppContext.BaseDirectory, "assets");
        if (!Directory.Exists(_package)) throw new DirectoryNotFoundException(_package);
    }

    [Benchmark]
    public int LoadAllTables()
    {
        int rows = 0;
        foreach (var table in MSheetTables.LoadAll(_package)) rows += table.count;
        return rows;
    }

    [Benchmark]
    public int LoadLevelInfo() => VSheetLoader.LoadFromPackage<LevelInfoSheetData>(_package, LevelInfoSheetData.TableName).count;
}
