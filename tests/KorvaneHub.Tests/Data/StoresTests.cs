/*
 * Checks the two small stores over the preferences: IDSaveSystem, which keeps a list of ids as
 * comma-separated text, and the on/off and number settings behind CustomPrefs and AppData. The id
 * list works in memory and writes only when told to, while the settings go to the preferences on
 * each access. ReadBack tells the two apart by reading the file again.
 */
using Engine.Storage;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;

namespace KorvaneHub.Tests.Data;

public sealed class StoresTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    [Theory]
    [InlineData("3,x,5", new[] { 3, 5 })]
    [InlineData("7,7", new[] { 7, 7 })]
    [InlineData("", new int[0])]
    [InlineData("-4,,12", new[] { -4, 12 })]
    public void A_stored_id_list_loads_its_numbers_in_order_skipping_the_rest(string stored, int[] loaded)
    {
        Prefs.SetString("ids", stored);

        // The constructor does the loading: "-4,,12" is split at the commas, the empty piece is
        // skipped and -4 and 12 remain. Duplicates in the stored text are kept.
        Assert.Equal(loaded, new IDSaveSystem("ids").GetIDList());
    }

    [Fact]
    public void Only_saving_and_clearing_touch_the_store()
    {
        Prefs.SetString("ids", "7,7");
        var saver = new IDSaveSystem("ids");

        saver.AddID(7);
        saver.AddID(9);
        saver.RemoveID(7);
        Assert.Equal("7,7", Prefs.GetString("ids"));
        // Adding 7 to 7, 7 does nothing as it is already listed, 9 is appended, and removing 7
        // takes out one of the two, which leaves 7, 9.
        Assert.Equal([7, 9], saver.GetIDList());

        saver.SaveIDList();
        Assert.Equal("7,9", ReadBack("ids"));
        saver.ClearIDList();
        Assert.False(Prefs.HasKey("ids"));
        Assert.Empty(saver.GetIDList());
    }

    [Fact]
    public void Saving_an_empty_list_stores_an_empty_text()
    {
        new IDSaveSystem("ids").SaveIDList();

        // A key that was never written would come back as "<absent>", so this proves that saving
        // an empty list does create the entry.
        Assert.Equal("", ReadBack("ids"));
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    [InlineData(0, true, false)]
    public void An_on_off_flag_is_on_only_when_stored_as_exactly_1(int? stored, bool defaultValue, bool expected)
    {
        // With null the key stays unset, and only then does the default decide; a stored 2 or 0
        // reads as off even when the default is on.
        if (stored is int value) Prefs.SetInt("HapticEnabled", value);

        Assert.Equal(expected, CustomPrefs.GetBool("HapticEnabled", defaultValue));
        Assert.Equal(expected, stored is null ? expected : AppData.HapticEnabled);
    }

    [Fact]
    public void The_settings_read_and_write_the_preferences_on_every_access()
    {
        // These are the values with nothing stored yet.
        Assert.Equal((true, true, true, false, 2), (AppData.HapticEnabled, AppData.MusicEnabled, AppData.SfxEnabled, AppData.BatteryModeEnabled, AppData.QualityIndex));

        AppData.MusicEnabled = false;
        AppData.QualityIndex = -3;
        // Changed behind the property's back; SfxEnabled must see it at once, which a value cached
        // in AppData would not.
        Prefs.SetInt("SfxEnabled", 0);

        // The -3 is stored as given, without being limited to a range, and false is written as 0.
        Assert.Equal((0, -3, false), (Prefs.GetInt("MusicEnabled"), Prefs.GetInt("QualityIndex"), AppData.SfxEnabled));
    }

    // What the next run of the app would read: the file as written, not the values in memory.
    string ReadBack(string key)
    {
        // Choosing the same file again makes Prefs read it anew, so changes that were never saved
        // do not show.
        Prefs.UseFile(Prefs.FilePath);
        return Prefs.GetString(key, "<absent>");
    }
}
