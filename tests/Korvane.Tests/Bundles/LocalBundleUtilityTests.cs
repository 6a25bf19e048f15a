/*
 * Checks the file side of bundle loading: the size limit, the sharing of load requests and the
 * clearing of the bundle folder. Each test works in a temporary folder of its own that Dispose
 * deletes, and Write fills it with zero bytes, since only sizes and paths matter here.
 */
using Korvane.Runtime;

namespace Korvane.Tests.Bundles;

public sealed class LocalBundleUtilityTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("local-bundles").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Creates the company folder as needed and returns the full path, the form in which the
    /// utility takes its paths.
    /// </summary>
    string Write(string relative, int bytes = 10)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[bytes]);
        return path;
    }

    [Theory]
    [InlineData(2047, false)]
    [InlineData(2048, true)]
    public void A_file_is_a_bundle_candidate_from_2048_bytes(int bytes, bool valid)
    {
        string path = Write("acme/rocket", bytes);

        Assert.Equal(valid, LocalBundleUtility.IsAssetBundleValid(path));
        Assert.Equal(bytes, LocalBundleUtility.GetSize(path));
    }

    [Fact]
    public void A_short_file_is_deleted_instead_of_loaded()
    {
        // One byte under the limit, so LoadBundle answers null and removes the file, which leaves
        // the path free for a new download.
        string path = Write("acme/rocket", 2047);

        Assert.Null(LocalBundleUtility.LoadBundle(path));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Two_loads_of_one_file_share_one_request()
    {
        string path = Write("acme/rocket", 4096);

        var first = LocalBundleUtility.LoadBundle(path);
        Assert.Same(first, LocalBundleUtility.LoadBundle(path));
        // Requests are remembered by path until removed; without this call the next load would get
        // the first request again.
        LocalBundleUtility.RemoveRequest(path);
        Assert.NotSame(first, LocalBundleUtility.LoadBundle(path));
        LocalBundleUtility.RemoveRequest(path);
    }

    [Fact]
    public void The_size_of_a_missing_file_is_zero_and_its_folder_is_made()
    {
        string path = Path.Combine(folder, "newco", "game");

        Assert.Equal(0, LocalBundleUtility.GetSize(path));
        Assert.True(Directory.Exists(Path.Combine(folder, "newco")));
    }

    /// <summary>
    /// Keeping acme/rocket also keeps its .part file, but not acme/superrocket, whose path only
    /// ends in the same letters. other/rocket shares just the file name with a bundle and so keeps
    /// nothing.
    /// </summary>
    public static TheoryData<string[]?, string[]> Clearing => new()
    {
        // kept (relative), left afterwards (relative); the folder holds a loose file, three bundles,
        // a download in progress of acme/rocket and a favourite's card image one level deeper
        { null, ["acme/Thumbnails/7.png"] },
        { ["acme/rocket"], ["acme/rocket", "acme/rocket.1f2e.part", "acme/Thumbnails/7.png"] },
        { ["acme/rocket", "zeta/superrocket"], ["acme/rocket", "acme/rocket.1f2e.part", "acme/Thumbnails/7.png", "zeta/superrocket"] },
        { ["other/rocket"], ["acme/Thumbnails/7.png"] },
    };

    [Theory]
    [MemberData(nameof(Clearing))]
    public void Clearing_deletes_every_bundle_file_but_the_kept_ones_by_their_whole_path(string[]? kept, string[] left)
    {
        foreach (string file in new[] { "loose", "acme/rocket", "acme/rocket.1f2e.part", "acme/superrocket", "zeta/superrocket", "acme/Thumbnails/7.png" })
            Write(file);

        LocalBundleUtility.ClearAllExcept(folder, kept?.Select(k => Path.Combine(folder, k)).ToArray());

        // Relative paths with forward slashes and ordinal order make the comparison independent of
        // platform and enumeration order.
        var remaining = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(left.Order(StringComparer.Ordinal), remaining);
    }

    [Fact]
    public void Clearing_a_folder_that_does_not_exist_makes_nothing_and_deletes_nothing()
    {
        // A file next to the missing folder, to show that clearing does not fall back to the
        // parent.
        string beside = Write("acme/rocket");
        string missing = Path.Combine(folder, "none");

        LocalBundleUtility.ClearAllExcept(missing, null);

        Assert.False(Directory.Exists(missing));
        Assert.True(File.Exists(beside));
    }
}
