/*
 * Checks that names arriving as short paths or in manifests are confined to the bundle folder. The
 * theories exercise TryGetBundleName alone, with accepted and refused spellings. The later tests
 * follow a refused path through the load module and a pool, then check the mapping to files and
 * the filtering of a manifest. Refusals show up as a false, null or invalid result, and error
 * lines are checked where they are logged.
 */
using Engine;
using Ostrel;
using Xunit;

namespace Framework.Tests.resources;

/// <summary>Short paths from tables and servers never reach outside the asset folders.</summary>
public sealed class VAssetPathTests : ResourcesFixture
{
    public VAssetPathTests() => Initialize();

    /// <summary>
    /// Only the leading "bundle_resources/" is cut off, and only once: the second case keeps
    /// "bundle_resources" as its bundle name.
    /// </summary>
    [Theory]
    [InlineData("bundle_resources/assets/v2dtextures/bg.png", "assets/v2dtextures/bg.png")]
    [InlineData("bundle_resources/bundle_resources", "bundle_resources")]
    [InlineData("bundle_resources/assets/vmodels/balls/ball_default.prefab", "assets/vmodels/balls/ball_default.prefab")]
    public void Plain_short_paths_give_their_bundle_name(string shortPath, string bundleName)
    {
        Assert.True(VAssetPath.TryGetBundleName(shortPath, out var name));
        Assert.Equal(bundleName, name);
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// The cases cover an empty path, a missing or misplaced prefix, a prefix with no name after
    /// it, "." and ".." segments, an empty segment, a backslash, a drive letter, a URL and a NUL
    /// character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("assets/v2dtextures/bg.png")]
    [InlineData("bundle_resources/")]
    [InlineData("bundle_resources/../config.ini")]
    [InlineData("bundle_resources/assets/../../../etc/passwd")]
    [InlineData("bundle_resources//etc/passwd")]
    [InlineData("bundle_resources/assets\\..\\x.png")]
    [InlineData("bundle_resources/C:/Windows/x.png")]
    [InlineData("bundle_resources/http://example.com/x.png")]
    [InlineData("/home/user/bundle_resources/x.png")]
    [InlineData("bundle_resources/./x.png")]
    [InlineData("bundle_resources/a\0b.png")]
    public void Escaping_or_foreign_paths_are_refused_with_an_error(string shortPath)
    {
        Assert.False(VAssetPath.TryGetBundleName(shortPath, out _));
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("资源地址无效,已拒绝"));
    }

    [Fact]
    public void A_refused_path_is_never_requested_and_its_callback_is_told_later_with_nothing()
    {
        // A real file outside the bundle folder that a careless join would reach.
        File.WriteAllText(Path.Combine(Package.Root, "secret.txt"), "do not read");
        LoadManifest();
        VBundle? told = null;
        var asked = DuringNextFrame(() => Load.LoadAsset("bundle_resources/../secret.txt", b => told = b));
        // The request was made early in a frame that has now run to its end, so a refusal is not
        // reported within that same frame.
        Assert.Null(told);
        Until(() => told is not null);
        // The caller gets a bundle object marked invalid, not null; its asset is null.
        Assert.True(told!.isInvalid);
        Assert.Null(told.GetAsset());
        Assert.DoesNotContain(Source.requests, r => r.Contains("secret"));

        // Through a pool: the borrower gets null, and the refused bundle is collected once given back.
        var pool = V.Pool<VTexturePool>()!;
        var answered = false;
        // The asset is null by design, so a separate flag has to record that the callback ran.
        pool.GetAsset("bundle_resources/../../secret.txt", (_, asset, _) => { answered = true; Assert.Null(asset); });
        Until(() => answered);
        // The borrow is given back under the same refused path. ChangeScene then collects the
        // pools before the load module, so the bundle is already released when its turn comes.
        pool.RetrieveAsset("bundle_resources/../../secret.txt");
        ChangeScene();
        Assert.Null(Load.GetBundle("bundle_resources/../../secret.txt"));
    }

    [Fact]
    public void The_file_of_a_bundle_stays_under_its_root()
    {
        // The bundle folder is inserted between root and name. A name that climbs out or is
        // absolute gives null rather than a path.
        Assert.Equal(Path.GetFullPath(Path.Combine(Package.Root, "bundle_resources", "assets", "a.png")), VAssetPath.FileUnder(Package.Root, "assets/a.png"));
        Assert.Null(VAssetPath.FileUnder(Package.Root, "../a.png"));
        Assert.Null(VAssetPath.FileUnder(Package.Root, "/etc/passwd"));
    }

    [Fact]
    public void A_manifest_naming_unsafe_bundles_keeps_only_the_safe_ones()
    {
        var text = "{ \"format\": 1, \"bundles\": [ { \"name\": \"../../x\", \"hash\": \"00\", \"dependencies\": [] }," +
                   " { \"name\": \"assets/a.png\", \"hash\": \"AB\", \"dependencies\": [\"/etc/passwd\", \"assets/b.png\"] } ] }";
        var manifest = VManifest.Parse(text)!;
        Assert.Equal(new[] { "assets/a.png" }, manifest.GetAllAssetBundles());
        Assert.Equal(new[] { "assets/b.png" }, manifest.GetDirectDependencies("assets/a.png"));
        // One error for each dropped entry: the bundle "../../x" and the dependency "/etc/passwd".
        // The bundle that listed the bad dependency is itself kept, with "assets/b.png" as its
        // only one.
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l.StartsWith("manifest: ")));
    }
}
