/*
 * Checks which configuration version a start ends up with, given the package, the remote storage
 * and whatever the data folder already holds. ConfigurationWorld prepares those three and its
 * Start runs the sequence to the end: the package is installed first, then a newer remote bundle
 * is fetched. Restart models the next launch, keeping the data folder but emptying the remote, so
 * remote files must be published again after it. Files of version v contain the text "v" plus its
 * number, which shows whose content is installed.
 */
using Quillrush.Data;
using Quillrush.Engine.Core;
using Quillrush.Tests.Support;

namespace Quillrush.Tests.Data;

public sealed class ConfigurationUpdateTests : IDisposable
{
    private const string VersionFile = ConfigurationPaths.ConfigVersionFile;
    private readonly ConfigurationWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each row gives the remote setup, the version expected after the start and the requests
    /// expected in order. The bundle is requested only when the version file names a version above
    /// the installed 1. The oversized file is valid JSON for version 2 padded with spaces to 70,000
    /// characters, so its size alone is the reason to refuse it.
    /// </summary>
    public static TheoryData<string, Action<ConfigurationWorld>, int, string[]> Starts => new()
    {
        { "first start, nothing remote", _ => { }, 1, [VersionFile] },
        { "remote equal to installed", w => w.PublishVersion(1), 1, [VersionFile] },
        { "remote older than installed", w => w.PublishVersion(0), 1, [VersionFile] },
        { "remote version file is not a version", w => w.Remote.Serve(VersionFile, "<html>oops</html>"), 1, [VersionFile] },
        { "remote version file never answers", w => w.Hang(VersionFile), 1, [VersionFile] },
        { "remote version file oversized", w => w.Remote.Serve(VersionFile, ConfigurationWorld.VersionJson(2).PadRight(70_000)), 1, [VersionFile] },
        { "remote newer", w => { w.PublishVersion(2); w.PublishBundle(2); }, 2, [VersionFile, "Config/2/2.sscfg"] },
        { "remote newer, bundle missing", w => w.PublishVersion(2), 1, [VersionFile, "Config/2/2.sscfg"] },
        { "remote newer, bundle times out", w => { w.PublishVersion(2); w.Hang("Config/2/2.sscfg"); }, 1, [VersionFile, "Config/2/2.sscfg"] },
        { "remote newer, bundle damaged", w => { w.PublishVersion(2); w.Remote.Serve("Config/2/2.sscfg", "junk"u8.ToArray()); }, 1, [VersionFile, "Config/2/2.sscfg"] },
        { "remote newer, bundle lacks a file", w => { w.PublishVersion(2); w.PublishBundle(2, "noun.txt"); }, 1, [VersionFile, "Config/2/2.sscfg"] },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Start_installs_the_package_then_takes_a_newer_remote_bundle_only_when_it_arrived_whole(
        string caseName, Action<ConfigurationWorld> remote, int expectedVersion, string[] expectedRequests)
    {
        _world.ShipPackage(1);
        remote(_world);

        var installed = _world.Start();

        Assert.True(installed?.Number == expectedVersion, caseName);
        // The recorded number and the noun list are checked together, so a version noted without
        // its files being in place would fail.
        Assert.Equal((expectedVersion, "v" + expectedVersion), _world.Recorded());
        Assert.Equal(expectedRequests, _world.Remote.Requested);
        // Temporary download and unpacking files must be gone after failed starts as well as
        // successful ones.
        Assert.DoesNotContain(_world.DataFiles(), f => f.EndsWith(".download", StringComparison.Ordinal) || f.EndsWith(".partial", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_remote_update_is_retried_at_the_next_start()
    {
        _world.ShipPackage(1);
        _world.PublishVersion(2);
        _world.Hang("Config/2/2.sscfg");
        Assert.Equal(1, _world.Start()?.Number);
        // The bundle that never arrived must leave no file under its final name, where a later
        // start could take it for a finished download.
        Assert.DoesNotContain("data/Config/2/2.sscfg", _world.DataFiles());

        _world.Restart();
        _world.PublishVersion(2);
        _world.PublishBundle(2);

        Assert.Equal(2, _world.Start()?.Number);
        Assert.Equal((2, "v2"), _world.Recorded());
    }

    [Fact]
    public void An_app_update_with_a_newer_package_reinstalls_before_the_remote_check()
    {
        _world.ShipPackage(1);
        _world.Start();

        _world.Restart();
        _world.ShipPackage(3);
        _world.PublishVersion(3);

        Assert.Equal(3, _world.Start()?.Number);
        Assert.Equal((3, "v3"), _world.Recorded());
        // Version 3 comes from the package before the remote is asked, so the remote version is
        // equal by then and no bundle is requested.
        Assert.Equal([VersionFile], _world.Remote.Requested);
    }

    /// <summary>
    /// The altered dictionary reads "v2", the same length as "v1", so a comparison of file sizes
    /// would not notice it; the contents have to be checked.
    /// </summary>
    public static TheoryData<string, Action<string>> InstallDamage => new()
    {
        { "version file emptied", data => File.WriteAllText(Path.Combine(data, VersionFile), "") },
        { "version file garbled", data => File.WriteAllText(Path.Combine(data, VersionFile), "{\"config\":{\"vers") },
        { "dictionary emptied", data => File.WriteAllText(Path.Combine(data, "Config/1/words_alpha.txt"), "") },
        { "dictionary altered", data => File.WriteAllText(Path.Combine(data, "Config/1/words_alpha.txt"), "v2") },
        { "noun list deleted", data => File.Delete(Path.Combine(data, "Config/1/noun.txt")) },
        { "checksums deleted", data => File.Delete(Path.Combine(data, "Config/1/" + BundleChecksums.FileName)) },
    };

    [Theory]
    [MemberData(nameof(InstallDamage))]
    public void A_damaged_install_is_reported_and_installed_again_from_the_package(string caseName, Action<string> damage)
    {
        _world.ShipPackage(1);
        _world.Start();
        damage(_world.Data.RootPath);
        _world.Restart();
        // Capturing starts after the first install, so the error asserted below belongs to the
        // second start.
        using var log = new LogCapture();

        Assert.True(_world.Start()?.Number == 1, caseName);

        Assert.Equal((1, "v1"), _world.Recorded());
        // The content is compared too, since a matching version number would not show that the
        // damaged file was replaced.
        Assert.Equal("v1", File.ReadAllText(Path.Combine(_world.Data.RootPath, "Config/1/words_alpha.txt")));
        Assert.True(log.Has(LogLevel.Error, "installed again"), caseName);
    }

    [Fact]
    public void A_sound_install_is_kept_without_unpacking_again()
    {
        _world.ShipPackage(1);
        _world.Start();
        var dictionary = Path.Combine(_world.Data.RootPath, "Config/1/words_alpha.txt");
        // Unpacking again would write the dictionary anew, so an unchanged write time shows that
        // the files were left alone.
        var written = File.GetLastWriteTimeUtc(dictionary);
        _world.Restart();
        using var log = new LogCapture();

        Assert.Equal(1, _world.Start()?.Number);
        Assert.Equal(written, File.GetLastWriteTimeUtc(dictionary));
        Assert.False(log.Has(LogLevel.Error, "installed again"));
    }

    [Fact]
    public void A_damaged_package_records_no_version_and_is_tried_again()
    {
        _world.ShipDamagedPackage(1);

        // With no earlier install to fall back on, a package that cannot be unpacked leaves no
        // version at all. Recording one would make the next start treat the install as present.
        Assert.Null(_world.Start());
        Assert.Equal((null, null), _world.Recorded());

        _world.Restart();
        _world.ShipPackage(1);
        Assert.Equal(1, _world.Start()?.Number);
    }

    [Fact]
    public void A_download_result_for_an_unrequested_path_is_a_programming_error()
    {
        _world.ShipPackage(1);
        var update = new ConfigurationUpdate(new ConfigurationInstaller(_world.Data, _world.Package));
        update.Start();
        // Drives the update by hand, without a remote: OnDownloaded takes the finished version
        // file and returns the next request, here the bundle of version 2 because the package
        // installed 1.
        var bundleRequest = update.OnDownloaded(new() { referencePath = VersionFile, data = ConfigurationWorld.VersionJson(2), isComplete = true });

        Assert.Equal("Config/2/2.sscfg", bundleRequest?.ReferencePath);
        // Config/9/9.sscfg was never asked for, so the result is rejected with an exception
        // instead of being handled as a failed download.
        var failure = Assert.Throws<InvalidOperationException>(() => update.OnDownloaded(new() { referencePath = "Config/9/9.sscfg" }));
        Assert.Equal("Unknown file reference path in file storage: Config/9/9.sscfg", failure.Message);
    }
}
