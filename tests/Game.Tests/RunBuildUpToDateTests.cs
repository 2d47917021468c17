using System.Diagnostics;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The game's command-line up-to-date checks, on a small app and library that import them: a build that changes
/// nothing is skipped, and every kind of change the checks must see makes the next build run the new code.
/// </summary>
public sealed class RunBuildUpToDateTests : IDisposable
{
    private static readonly TimeSpan BuildLimit = TimeSpan.FromSeconds(180);

    private const string Skipped = "Skipping target \"GameInputsChanged\"";

    private readonly string _root = Directory.CreateTempSubdirectory("tds-uptodate-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    private static string ChecksFile()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var file = Path.Combine(d.FullName, "src", "Game", "UpToDate.targets");
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("src/Game/UpToDate.targets above " + AppContext.BaseDirectory);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void MakeFixture()
    {
        Write("Directory.Build.props", "<Project><PropertyGroup><TargetFramework>net10.0</TargetFramework><ImplicitUsings>enable</ImplicitUsings></PropertyGroup></Project>");
        Write("src/Lib/Lib.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\" />");
        Write("src/Lib/Word.cs", "namespace Lib; public static class Word { public static string Value => \"one\"; }");
        Write("src/App/App.csproj", $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup><OutputType>Exe</OutputType></PropertyGroup>
              <ItemGroup><ProjectReference Include="../Lib/Lib.csproj" /></ItemGroup>
              <Import Project="{ChecksFile()}" />
            </Project>
            """);
        Write("src/App/Program.cs", "Console.WriteLine(\"word: \" + Lib.Word.Value);");
    }

    private static (int? Exit, string Output) Run(string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test host's own MSBuild settings must not steer the fixture's build.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) && k != "MSBUILDDISABLENODEREUSE").ToList())
            psi.Environment.Remove(key);
        return VirtualDisplay.RunCaptured(psi, BuildLimit);
    }

    private string Build()
    {
        var (exit, output) = Run(_root, "build", "src/App", "-v:n", "-nodeReuse:false");
        Assert.True(exit == 0, $"build exit {exit?.ToString() ?? "none (timed out)"}:\n{output}");
        return output;
    }

    private string AppSays()
    {
        var (exit, output) = Run(_root, Path.Combine(_root, "src/App/bin/Debug/net10.0/App.dll"));
        Assert.True(exit == 0, output);
        return output.Trim();
    }

    [Fact]
    public void A_build_that_changes_nothing_is_skipped_and_edits_removals_and_lost_outputs_are_built_again()
    {
        MakeFixture();
        Assert.DoesNotContain(Skipped, Build());
        Assert.Equal("word: one", AppSays());

        Assert.Contains(Skipped, Build());

        // An edit in the referenced project: built and run by the same command.
        Write("src/Lib/Word.cs", "namespace Lib; public static class Word { public static string Value => \"two\"; }");
        Assert.DoesNotContain(Skipped, Build());
        Assert.Equal("word: two", AppSays());

        // A file removed from the reference leaves no newer time behind: the list of inputs still differs.
        Write("src/Lib/Extra.cs", "namespace Lib; public static class Extra { }");
        Build();
        File.Delete(Path.Combine(_root, "src/Lib/Extra.cs"));
        Directory.SetLastWriteTimeUtc(Path.Combine(_root, "src/Lib"), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.DoesNotContain(Skipped, Build());
        Assert.Equal(-1, File.ReadAllBytes(Path.Combine(_root, "src/App/bin/Debug/net10.0/Lib.dll")).AsSpan().IndexOf("Extra"u8));

        // An output of the last build gone: the build runs and puts it back.
        File.Delete(Path.Combine(_root, "src/App/bin/Debug/net10.0/Lib.dll"));
        Assert.DoesNotContain(Skipped, Build());
        Assert.Equal("word: two", AppSays());
    }
}
