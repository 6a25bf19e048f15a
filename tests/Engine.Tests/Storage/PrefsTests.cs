/*
 * Exercises the Prefs key-value store by setting values, saving, calling Reload and reading back,
 * so that what is checked has been through the disk. Prefs is used through static calls, and the
 * base fixture supplies the path, the folder, the reload, the collected reports and the list of
 * damaged copies. The tests cover exact round trips, deletion, unreadable files and failed writes.
 * Texts too long for the main file live in a sibling values folder, and further tests watch that
 * folder's file names and write times.
 */
using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

// Tables holding unpaired surrogates are enumerated at run time only, as discovery would replace them.
public class PrefsTests : PrefsFixture
{
    /// <summary>
    /// Edge values of the three kinds. 16777216f is 2 to the power 24, above which a float can no
    /// longer hold every whole number. Two texts have lengths one below and exactly at
    /// OwnFileLength, so both sides of that limit are stored.
    /// </summary>
    public static TheoryData<object> StoredValues => new()
    {
        0, -1, int.MinValue, int.MaxValue,
        0.1f, -0f, float.Epsilon, float.MaxValue, 16777216f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "plain", "quote\" back\\ line\n tab\t nul\0", "é€😀", "\ud800 unpaired", new string('x', 100_000),
        new string('b', PrefsFile.OwnFileLength - 1), new string('c', PrefsFile.OwnFileLength), "\udc00 unpaired, long " + new string('d', 5000),
    };

    [Theory, MemberData(nameof(StoredValues), DisableDiscoveryEnumeration = true)]
    public void A_value_keeps_its_kind_and_exact_value_across_a_reload(object value)
    {
        Set("key", value);
        Assert.True(Prefs.Save());
        Reload();

        Assert.True(Prefs.HasKey("key"));
        // For any row, one getter must return the value and the other two their defaults. With 0
        // stored, GetInt gives 0, GetFloat gives -7 and GetString gives "default". No row holds -7
        // or "default", so a default cannot pass for a stored value.
        Assert.Equal(value is int i ? i : -7, Prefs.GetInt("key", -7));
        // Comparing bits tells -0f from 0f, which are equal as numbers, and pins the exact NaN
        // that was stored.
        Assert.Equal(value is float f ? BitConverter.SingleToInt32Bits(f) : BitConverter.SingleToInt32Bits(-7f),
            BitConverter.SingleToInt32Bits(Prefs.GetFloat("key", -7f)));
        Assert.Equal(value as string ?? "default", Prefs.GetString("key", "default"));
    }

    /// <summary>
    /// Picks the setter from the boxed value's runtime type. Whatever is neither int nor float is
    /// cast to string, so a new kind in the table needs its own case here.
    /// </summary>
    static void Set(string key, object value)
    {
        switch (value)
        {
            case int number: Prefs.SetInt(key, number); break;
            case float number: Prefs.SetFloat(key, number); break;
            default: Prefs.SetString(key, (string)value); break;
        }
    }

    [Fact]
    public void Setting_another_kind_replaces_the_value()
    {
        Prefs.SetInt("QualityIndex", 2);
        Prefs.SetString("QualityIndex", "high");
        Prefs.Save();
        Reload();

        // The earlier 2 must be gone rather than hidden behind the text, so an int read falls back
        // to 5.
        Assert.Equal(5, Prefs.GetInt("QualityIndex", 5));
        Assert.Equal("high", Prefs.GetString("QualityIndex"));
    }

    [Fact]
    public void Deletions_reach_the_file_and_missing_keys_give_the_defaults()
    {
        Prefs.SetInt("Coins", 10);
        Prefs.SetFloat("SavedTime", 3.5f);
        Prefs.SetString("FavoritePosts", "1,2");
        // This first save puts Coins in the file, so the save after DeleteKey has something to
        // remove. Without it the test would only show that an unsaved key is missing.
        Prefs.Save();
        Prefs.DeleteKey("Coins");
        Prefs.Save();
        Reload();

        Assert.False(Prefs.HasKey("Coins"));
        Assert.Equal(-1, Prefs.GetInt("Coins", -1));
        Assert.Equal(3.5f, Prefs.GetFloat("SavedTime"));

        Prefs.DeleteAll();
        Prefs.Save();
        Reload();

        Assert.False(Prefs.HasKey("SavedTime"));
        Assert.False(Prefs.HasKey("FavoritePosts"));
        Assert.Equal("", Prefs.GetString("FavoritePosts"));
    }

    [Fact]
    public void Changes_stay_in_memory_until_saved()
    {
        Prefs.SetInt("Tickets", 3);
        // Setting a value must not touch the disk, not even to create an empty file.
        Assert.False(File.Exists(PrefsPath));

        Assert.True(Prefs.Save());
        Reload();
        Assert.Equal(3, Prefs.GetInt("Tickets"));
        // The saved file must be the only one in the folder, so a save that leaves a temporary
        // file behind fails here.
        Assert.Equal([PrefsPath], Directory.GetFiles(Folder));
    }

    /// <summary>
    /// Covers broken syntax as well as valid JSON of the wrong shape: a root that is no object, an
    /// entry that is no object, a number given as text, an unknown kind, and 4294967296, which is 2
    /// to the power 32 and does not fit an int.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"Coins\":{\"int\":5}"),
        Encoding.UTF8.GetBytes("not json at all"),
        Encoding.UTF8.GetBytes("[1,2]"),
        Encoding.UTF8.GetBytes("{\"Coins\":5}"),
        Encoding.UTF8.GetBytes("{\"Coins\":{\"int\":\"5\"}}"),
        Encoding.UTF8.GetBytes("{\"Coins\":{\"int\":4294967296}}"),
        Encoding.UTF8.GetBytes("{\"Coins\":{\"int\":1,\"float\":\"2\"}}"),
        Encoding.UTF8.GetBytes("{\"SavedTime\":{\"float\":\"fast\"}}"),
        Encoding.UTF8.GetBytes("{\"Name\":{\"text\":\"x\"}}"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B, 0x80 },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_reported_and_the_store_starts_empty(byte[] content)
    {
        // The bytes are written before the test's first Prefs call, so the HasKey below has to
        // cope with them.
        File.WriteAllBytes(PrefsPath, content);

        Assert.False(Prefs.HasKey("Coins"));

        var aside = Assert.Single(DamagedCopies());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.False(File.Exists(PrefsPath));
        Assert.Contains(PrefsPath, Reports);
        Assert.Contains(aside, Reports);

        Prefs.SetInt("Coins", 1);
        Assert.True(Prefs.Save());
        Reload();
        Assert.Equal(1, Prefs.GetInt("Coins"));
        // Saving and reloading again must neither overwrite the copy set aside nor add a second
        // one.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(DamagedCopies())));
    }

    /// <summary>The files holding long texts, by name, with when each was written.</summary>
    Dictionary<string, DateTime> ValueFiles() => Directory.Exists(ValuesFolder)
        ? Directory.GetFiles(ValuesFolder).ToDictionary(file => Path.GetFileName(file), File.GetLastWriteTimeUtc)
        : [];

    string ValuesFolder => PrefsPath + ".values";

    /// <summary>
    /// Long enough to be kept in a file of its own. Texts made from different letters differ, so a
    /// mix-up between records shows.
    /// </summary>
    static string Long(char c) => new(c, 200_000);

    [Fact]
    public void Saving_one_changed_long_text_writes_that_text_alone()
    {
        // Ten texts of the letters a to j, hence ten files with different contents.
        for (int k = 0; k < 10; k++) Prefs.SetString($"Record{k}", Long((char)('a' + k)));
        Prefs.SetInt("Coins", 1);
        Assert.True(Prefs.Save());
        var before = ValueFiles();

        Prefs.SetString("Record3", Long('z'));
        Prefs.SetString("Record4", Long((char)('a' + 4)));
        Prefs.DeleteKey("Record5");
        Prefs.SetInt("Coins", 2);
        Assert.True(Prefs.Save());
        // Record3's old file and Record5's file must be gone by now. ValueFiles would still list a
        // leftover with its old time, and the count of untouched files would be 9 or 10 instead of
        // 8.
        var after = ValueFiles();

        // The texts left alone (and the one set to what it already was) keep their files untouched.
        Assert.Equal(8, after.Count(file => before.TryGetValue(file.Key, out var written) && written == file.Value));
        // The changed text goes to a file with a new name instead of overwriting the one it had.
        Assert.Single(after.Keys.Except(before.Keys));
        Assert.True(new FileInfo(PrefsPath).Length < PrefsFile.OwnFileLength);
        Reload();
        for (int k = 0; k < 10; k++)
            Assert.Equal(k switch { 3 => Long('z'), 5 => "gone", _ => Long((char)('a' + k)) }, Prefs.GetString($"Record{k}", "gone"));
        Assert.Equal(2, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_file_holding_long_texts_within_it_reads_and_moves_them_out_when_saved()
    {
        File.WriteAllText(PrefsPath, $"{{\"Record\":{{\"string\":\"{Long('q')}\"}},\"Coins\":{{\"int\":3}}}}");

        Assert.Equal(Long('q'), Prefs.GetString("Record"));
        // Only Coins is changed, yet the save must also move the untouched Record text out of the
        // main file.
        Prefs.SetInt("Coins", 4);
        Assert.True(Prefs.Save());
        Reload();

        Assert.Equal((Long('q'), 4), (Prefs.GetString("Record"), Prefs.GetInt("Coins")));
        Assert.Single(ValueFiles());
        Assert.True(new FileInfo(PrefsPath).Length < PrefsFile.OwnFileLength);
        // Long text inside the main file is a valid layout, so reading it must not count as
        // damage.
        Assert.Empty(DamagedCopies());
    }

    const string ValueFile = "0123456789abcdef0123456789abcdef.json";

    /// <summary>
    /// Null content means that no text file is written. The other rows keep one name and vary what
    /// the file holds: no JSON, a number instead of a text, and two texts in a row.
    /// </summary>
    public static TheoryData<string, string?> DamagedValueFiles => new()
    {
        { "../../outside.json", null },
        { "0123456789ABCDEF0123456789ABCDEF.json", null },
        { ValueFile, null },
        { ValueFile, "not json" },
        { ValueFile, "5" },
        { ValueFile, "\"one\" \"two\"" },
    };

    [Theory, MemberData(nameof(DamagedValueFiles))]
    public void An_entry_whose_text_file_is_bad_or_missing_keeps_the_file_and_its_texts_aside(string name, string? content)
    {
        File.WriteAllText(PrefsPath, $"{{\"Coins\":{{\"int\":5}},\"Record\":{{\"file\":\"{name}\"}}}}");
        if (content is not null)
        {
            Directory.CreateDirectory(ValuesFolder);
            File.WriteAllText(Path.Combine(ValuesFolder, name), content);
        }

        // One bad entry condemns the whole file, so the sound Coins entry is not loaded either.
        Assert.False(Prefs.HasKey("Coins"));

        var aside = Assert.Single(DamagedCopies());
        Assert.Contains("Record", Reports);
        // The values folder is set aside under the damaged copy's name, which keeps the two
        // together. Rows without content had no text file to move.
        Assert.Equal(content is not null, File.Exists(Path.Combine(aside + ".values", name)));
        Prefs.SetString("Record", Long('r'));
        Assert.True(Prefs.Save());
        Reload();
        Assert.Equal(Long('r'), Prefs.GetString("Record"));
    }

    [Fact]
    public void A_save_that_cannot_write_is_reported_and_keeps_the_values()
    {
        // A plain file stands where the path needs a folder, so the save cannot create its file
        // there.
        var blocker = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Prefs.UseFile(Path.Combine(blocker, Prefs.FileName));
        Prefs.SetInt("Coins", 4);

        Assert.False(Prefs.Save());

        Assert.Contains("not saved", Reports);
        Assert.Equal(4, Prefs.GetInt("Coins"));
    }
}
