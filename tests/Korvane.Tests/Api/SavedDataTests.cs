/*
 * Checks how values saved by scripts become JSON records in the preferences, when they are
 * written, and what comes back. PlayerPrefsHelper keeps one record per interactable name, with
 * pending changes in memory and the written text under a Prefs key. Save and Load go through the
 * helper, while Stored looks only at what was written, so comparing the two shows whether a write
 * has happened. The host advances 0.1 s per frame, which drives the write throttle. Restart ends
 * the host and starts a new one on the same file.
 */
using Engine;
using Engine.Hosting;
using Engine.Lua;
using Engine.Storage;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane.Tests.Api;

public sealed class SavedDataTests : IDisposable
{
    readonly string prefsFolder = Directory.CreateTempSubdirectory("saved-").FullName;
    ScriptFixture scripts;

    string PrefsFile => Path.Combine(prefsFolder, "prefs.json");

    public SavedDataTests()
    {
        scripts = new ScriptFixture(frameDelta: 0.1);
        Prefs.UseFile(PrefsFile);
    }

    public void Dispose()
    {
        // The host must end before the folder goes, because its quit writes pending records to a
        // file in that folder.
        scripts.Dispose();
        Directory.Delete(prefsFolder, recursive: true);
    }

    /// <summary>
    /// Takes a Lua expression, not a statement: it is evaluated in the current state, and its value
    /// is saved as a script's own would be.
    /// </summary>
    void Save(string key, string luaValue, bool immediate = false, string name = "Game")
    {
        var saved = scripts.Run("return " + luaValue);
        PlayerPrefsHelper.SaveData(name, key, saved, immediate, scripts.State);
    }

    object? Load(string key, object? fallback = null, string name = "Game") => PlayerPrefsHelper.LoadData(name, key, fallback, scripts.State);

    static string Stored(string name = "Game") => Prefs.GetString("Data-" + name, "<none>");

    /// <summary>The process ends (its pause and quit notices write what is pending) and a new one starts on the same file.</summary>
    void Restart()
    {
        scripts.Dispose();
        scripts = new ScriptFixture(frameDelta: 0.1);
        Prefs.UseFile(PrefsFile);
    }

    /// <summary>
    /// Table keys turn into JSON strings, so a list becomes {"1":10,"2":20} and the key true
    /// becomes "True". A float without a fraction loses its point, and control and non-ASCII
    /// characters are escaped.
    /// </summary>
    [Theory]
    [InlineData("{10, 20}", "{\"v\":{\"1\":10,\"2\":20}}")]
    [InlineData("'a\"b\\\\c\\n\\t\\1é'", "{\"v\":\"a\\\"b\\\\c\\n\\t\\u0001\\u00e9\"}")]
    [InlineData("3.5", "{\"v\":3.5}")]
    [InlineData("3.0", "{\"v\":3}")]
    [InlineData("1e20", "{\"v\":1E+20}")]
    [InlineData("-7", "{\"v\":-7}")]
    [InlineData("true", "{\"v\":true}")]
    [InlineData("{[true] = 1}", "{\"v\":{\"True\":1}}")]
    [InlineData("{a = {b = {}}}", "{\"v\":{\"a\":{\"b\":{}}}}")]
    public void Records_are_written_as_exact_compact_json(string luaValue, string json)
    {
        Save("v", luaValue, immediate: true);
        scripts.Host.Step();
        Assert.Equal(json, Stored());
    }

    [Fact]
    public void The_first_save_is_written_one_frame_later_and_later_ones_wait_for_the_interval()
    {
        Save("score", "1");
        Assert.Equal("<none>", Stored());
        scripts.Host.Step();
        Assert.Equal("{\"score\":1}", Stored());

        scripts.Host.Advance(0.5);
        // Half a second after the first write, so this value is held back even over two more
        // frames. By the third save about 1.3 s have passed, and the next frame writes 3.
        Save("score", "2");
        scripts.Host.Step(2);
        Assert.Equal("{\"score\":1}", Stored());

        scripts.Host.Advance(0.6);
        Save("score", "3");
        scripts.Host.Step();
        Assert.Equal("{\"score\":3}", Stored());
    }

    [Fact]
    public void An_immediate_save_is_scheduled_within_the_second()
    {
        Save("score", "1");
        scripts.Host.Step();
        // Only one frame after the last write, yet the flag gets it written on the next frame
        // instead of after the interval.
        Save("score", "2", immediate: true);
        scripts.Host.Step();
        Assert.Equal("{\"score\":2}", Stored());
    }

    [Fact]
    public void Two_saves_in_one_frame_go_out_in_one_write_and_another_names_change_waits_for_its_own()
    {
        Save("a", "1");
        Save("b", "2");
        // A change under another name does not ride along with the first record's write.
        // SaveInteractableData below writes it without waiting for a frame.
        Save("x", "9", name: "Other");
        scripts.Host.Step();
        Assert.Equal("{\"a\":1,\"b\":2}", Stored());
        Assert.Equal("<none>", Stored("Other"));
        PlayerPrefsHelper.SaveInteractableData("Other");
        Assert.Equal("{\"x\":9}", Stored("Other"));
    }

    [Fact]
    public void Data_survives_a_restart_of_the_host()
    {
        Save("best", "42");
        Save("table", "{name = 'x', list = {10, 20}}");
        Save("ratio", "3.0");
        // Changed within the second and not yet written: the quit notice writes it.
        Restart();
        Assert.Equal(42L, Load("best"));
        // 3.0 is written as 3 and therefore returns as an integer after a restart.
        Assert.Equal(3L, Load("ratio"));
        var table = (LuaTable)Load("table")!;
        scripts.Set("t", table);
        // The outer table keeps string keys, while the keys of the list, stored as "1" and "2",
        // are integers again.
        Assert.Equal(new object?[] { "x", 10L, 20L, "string", "number" },
            scripts.RunAll("return t.name, t.list[1], t.list[2], type(next(t)), type(next(t.list))"));
    }

    [Fact]
    public void A_float_keeps_its_kind_within_a_run()
    {
        Save("ratio", "3.0");
        // Without a restart the value does not pass through the JSON text, so it is still a float.
        Assert.Equal(3.0, Load("ratio"));
    }

    /// <summary>
    /// '01' is not a plain integer: turning it into 1 would make it collide with '1' and lose an
    /// entry, which the count of 2 below would reveal. One such key keeps all keys of the map
    /// strings, so in the mixed case 2 comes back as a string too.
    /// </summary>
    [Theory]
    [InlineData("{['1'] = 'a', ['01'] = 'b'}", "string")]
    [InlineData("{[1] = 'a', [2] = 'b'}", "number")]
    [InlineData("{a = 1, [2] = 'b'}", "string")]
    public void Maps_come_back_with_integer_keys_only_when_every_key_is_a_plain_integer(string luaValue, string keyType)
    {
        Save("v", luaValue);
        Restart();
        scripts.Set("t", Load("v"));
        Assert.Equal(keyType, scripts.Run("local k = next(t) return type(k)"));
        Assert.Equal(2L, scripts.Run("local n = 0 for _ in pairs(t) do n = n + 1 end return n"));
    }

    /// <summary>
    /// The cycles are tried both directly and through an inner table; the numbers are NaN and
    /// infinity, which JSON cannot express.
    /// </summary>
    [Theory]
    [InlineData("local t = {} t.self = t return t", "contains itself")]
    [InlineData("local t = {} t[1] = {t} return t", "contains itself")]
    [InlineData("0/0", "cannot be saved")]
    [InlineData("{x = math.huge}", "cannot be saved")]
    public void A_value_that_cannot_be_saved_is_refused_and_changes_nothing(string luaValue, string message)
    {
        Save("kept", "1", immediate: true);
        // Sources beginning with local are whole chunks with their own return; the others are
        // expressions and need one added.
        var value = scripts.Run(luaValue.StartsWith("local", StringComparison.Ordinal) ? luaValue : "return " + luaValue);
        var error = Assert.Throws<ArgumentException>(() => PlayerPrefsHelper.SaveData("Game", "bad", value, true, scripts.State));
        Assert.Contains(message, error.Message);
        // The refused key must be missing in memory as well as in the record written on the next
        // frame.
        Assert.Null(Load("bad"));
        scripts.Host.Step();
        Assert.Equal("{\"kept\":1}", Stored());
    }

    [Fact]
    public void A_shared_sub_table_is_not_mistaken_for_a_cycle()
    {
        scripts.Run("shared = {1} both = {a = shared, b = shared}");
        PlayerPrefsHelper.SaveData("Game", "v", scripts.Run("return both"), true, scripts.State);
        scripts.Host.Step();
        // Only the length is compared, because Lua does not fix the order in which a and b are
        // visited, and either order gives the same length.
        Assert.Equal("{\"v\":{\"a\":{\"1\":1},\"b\":{\"1\":1}}}".Length, Stored().Length);
    }

    [Fact]
    public void Deleting_all_data_finds_the_records_of_every_run()
    {
        Save("v", "1", name: "First");
        // Writes the record and drops it from memory, so after the restart the deletion can learn
        // of First only from what is stored.
        PlayerPrefsHelper.UnloadInteractableData("First", saveInteractableData: true);
        Restart();
        Save("v", "2", name: "Second");
        PlayerPrefsHelper.SaveInteractableData("Second");
        PlayerPrefsHelper.DeleteAllGameData();
        Assert.Equal("<none>", Stored("First"));
        Assert.Equal("<none>", Stored("Second"));
        Assert.Null(Load("v", name: "First"));
    }

    [Fact]
    public void After_deleting_one_record_loads_answer_defaults()
    {
        Save("v", "1", immediate: true);
        scripts.Host.Step();
        PlayerPrefsHelper.DeleteGameData("Game");
        // The record must be gone from memory too, or the load would still answer 1.
        Assert.Equal("fallback", Load("v", "fallback"));
        Assert.Equal("<none>", Stored());
    }

    [Fact]
    public void Pausing_the_app_writes_what_the_throttle_held_back()
    {
        Save("a", "1");
        scripts.Host.Step();
        // Comes one frame after the first write, so the throttle holds it. The pause notice must
        // write it with no further frame.
        Save("a", "2");
        scripts.Host.Loop.SendApplicationPause(true);
        Assert.Equal("{\"a\":2}", Stored());
    }

    [Fact]
    public void A_record_grows_only_up_to_its_cap_and_a_refused_save_changes_nothing()
    {
        string chunk = new('x', 100_000);
        int saved = 0;
        var error = Assert.Throws<InvalidOperationException>(() =>
        {
            // The bound of 200 ends the loop if no save is ever refused. On the throw the
            // increment is skipped, so saved is then both the number of accepted keys and the
            // index of the refused one.
            for (; saved < 200; saved++)
                PlayerPrefsHelper.SaveData("Game", "k" + saved, chunk, immediateSave: false, scripts.State);
        });
        Assert.Contains($"limited to {PlayerPrefsHelper.MaxRecordBytes} bytes", error.Message);
        Assert.Null(Load("k" + saved));

        // A key already stored may still change within the cap, and the written record is what was counted.
        PlayerPrefsHelper.SaveData("Game", "k0", "small", immediateSave: true, scripts.State);
        scripts.Host.Step(2);
        // k0 is now small, so saved - 1 full chunks remain as the lower bound. With 10 accepted
        // keys that would be 900,000 characters.
        Assert.InRange(Stored().Length, saved * 100_000 - 100_000, PlayerPrefsHelper.MaxRecordBytes);
        Assert.Equal("small", Load("k0"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_cap_counts_the_record_exactly_as_it_is_written(int over, bool accepted)
    {
        // The fixed part {"a":"first","b":""} takes 20 characters, which leaves the cap less 20
        // for the value. With over = 0 the record fills the cap exactly and is accepted; one
        // character more is refused.
        Save("a", "'first'");
        // {"a":"first","b":"..."}: the braces, both members and the comma.
        int room = PlayerPrefsHelper.MaxRecordBytes - "{\"a\":\"first\",\"b\":\"\"}".Length;
        string value = new('y', room + over);

        var save = () => PlayerPrefsHelper.SaveData("Game", "b", value, immediateSave: true, scripts.State);

        if (accepted)
        {
            save();
            scripts.Host.Step(2);
            Assert.Equal(PlayerPrefsHelper.MaxRecordBytes, Stored().Length);
        }
        else
            Assert.Throws<InvalidOperationException>(save);
    }

    /// <summary>The files beside the preferences that hold long texts, by name, with when each was written.</summary>
    Dictionary<string, DateTime> TextFiles() =>
        Directory.GetFiles(PrefsFile + ".values").ToDictionary(file => Path.GetFileName(file), File.GetLastWriteTimeUtc);

    [Fact]
    public void Saving_one_interactables_record_writes_that_record_alone()
    {
        // Long enough to be kept in a file of its own beside the preferences instead of inside
        // them.
        string large = new('x', 500_000);
        foreach (var name in (string[])["Game", "Other", "Third"])
        {
            PlayerPrefsHelper.SaveData(name, "k", large, immediateSave: false, scripts.State);
            PlayerPrefsHelper.SaveInteractableData(name);
        }
        var before = TextFiles();

        PlayerPrefsHelper.SaveData("Game", "k", "small", immediateSave: false, scripts.State);
        PlayerPrefsHelper.SaveData("Game", "more", large, immediateSave: false, scripts.State);
        PlayerPrefsHelper.SaveInteractableData("Game");

        var after = TextFiles();
        // Other and Third keep both name and write time. The total stays at 3, so the file with
        // Game's new text has taken the place of its old one.
        Assert.Equal(2, after.Count(file => before.TryGetValue(file.Key, out var written) && written == file.Value));
        Assert.Equal(3, after.Count);
        Assert.True(new FileInfo(PrefsFile).Length < large.Length);
        Restart();
        Assert.Equal(("small", large, large), (Load("k"), Load("more"), Load("k", name: "Other")));
    }
}
