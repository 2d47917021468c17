/*
 * Checks how the archive is built, registered and reached. One test constructs modules and looks
 * for files, one registers two modules in an entry and asks V for the result, and one opens the
 * shared stores twice. The fixture resets V and VStorage around each test, because both hold state
 * for the whole process.
 */
using Ostrel;
using Tessel;
using Xunit;

namespace Game.Tests.Data;

/// <summary>How the entry holds the archive: the game's schema replaces the framework's module and is reached through V.</summary>
public sealed class ArchiveRegistrationTests : IDisposable
{
    private readonly ArchiveFixture _f = new();

    /// <summary>
    /// Smallest entry that V can work with: module lookups go straight to the registry the test
    /// fills.
    /// </summary>
    private sealed class Entry : IVEntry
    {
        public readonly VModuleRegistry registry = new();
        public VConfig config { get; } = new();
        public T? GetModule<T>() where T : class => registry.GetModule<T>();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Building_the_modules_touches_no_file()
    {
        _ = new VArchiveModule(_f.Saves);
        _ = new MArchiveModule(_f.Saves, _f.Prefs);
        Assert.Empty(Directory.GetFiles(_f.Folder));
    }

    [Fact]
    public void The_schema_replaces_the_framework_module_and_answers_through_the_accessors()
    {
        var entry = new Entry();
        var framework = new VArchiveModule(_f.Saves);
        entry.registry.AddModule(framework);
        // The order matters: adding the second archive is what destroys the first and takes its
        // place.
        entry.registry.AddModule(_f.Archive);
        V.entry = entry;

        Assert.True(framework.isDestroyed);
        Assert.Same(_f.Archive, V.ArchiveModule());
        Assert.Same(_f.Archive, V.ArchiveModule<MArchiveModule>());
    }

    [Fact]
    public void The_process_stores_open_once_over_one_folder()
    {
        VStorage.Init(_f.Folder);
        var saves = VStorage.Saves;
        // The second call must change nothing, so the stores and the path stay with the first
        // folder.
        VStorage.Init(Path.Combine(_f.Folder, "elsewhere"));
        Assert.Same(saves, VStorage.Saves);
        Assert.Equal(Path.Combine(_f.Folder, "save.dat"), new MArchiveModule().SavePath);
    }
}
