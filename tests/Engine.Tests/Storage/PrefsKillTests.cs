using Engine.Storage;

namespace Engine.Tests.Storage;

public class PrefsKillTests : PrefsFixture
{
    const int Keys = 8;
    const int TextLength = 300_000;
    static readonly TimeSpan WatchDeadline = TimeSpan.FromSeconds(60);

    // "saving g" is printed just before save g and "saved g" just after it. A save of this size takes some
    // tens of milliseconds, so the pauses after "saving" spread the kills over building the text, writing
    // it, flushing it and renaming it; "saved" kills land among the changes for the next generation.
    [Theory]
    [InlineData("saving", 1, 0)]
    [InlineData("saving", 1, 20)]
    [InlineData("saved", 1, 0)]
    [InlineData("saving", 2, 0)]
    [InlineData("saving", 2, 5)]
    [InlineData("saving", 3, 10)]
    [InlineData("saving", 3, 15)]
    [InlineData("saving", 4, 20)]
    [InlineData("saving", 4, 25)]
    [InlineData("saving", 5, 30)]
    [InlineData("saving", 5, 35)]
    [InlineData("saved", 6, 0)]
    [InlineData("saving", 8, 40)]
    public void A_save_killed_at_a_moment_leaves_a_complete_earlier_or_later_set(string marker, int generation, int pauseMilliseconds)
    {
        using (var child = StartSaving())
        {
            child.WaitForLine($"{marker} {generation}");
            // Only chooses the moment of the kill; nothing is asserted about time.
            Thread.Sleep(pauseMilliseconds);
            child.Kill();
        }

        AssertCompleteSet(lastSaved: marker == "saved" ? generation : generation - 1);
    }

    // The narrowest moment: the instant save g first changes anything in the folder, which is when a
    // writer that is not atomic would be caught with half a file.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_save_killed_as_it_first_touches_the_disk_leaves_the_previous_set(int generation)
    {
        using (var child = StartSaving())
        {
            child.WaitForLine($"saving {generation}");
            WaitForChange(FolderState());
            child.Kill();
        }

        AssertCompleteSet(lastSaved: generation - 1);
    }

    EngineChildProcess StartSaving() => new("PrefsSaveLoop", PrefsPath, Keys.ToString(), TextLength.ToString());

    string FolderState()
    {
        try
        {
            return string.Join("|", new DirectoryInfo(Folder).GetFiles().OrderBy(f => f.Name).Select(f => $"{f.Name}:{f.Length}:{f.LastWriteTimeUtc.Ticks}"));
        }
        catch (FileNotFoundException)
        {
            // A file listed a moment ago was renamed or removed before it could be read: the folder is changing.
            return "changing";
        }
    }

    void WaitForChange(string before)
    {
        var giveUp = DateTime.UtcNow + WatchDeadline;
        while (FolderState() == before)
            if (DateTime.UtcNow > giveUp) throw new TimeoutException("The save never changed the folder.");
    }

    void AssertCompleteSet(int lastSaved)
    {
        int found = Prefs.GetInt("generation", 0);
        Assert.True(found >= lastSaved, $"generation {found} is older than the last completed save {lastSaved}");
        for (int k = 0; k < Keys; k++)
        {
            if (found == 0)
            {
                Assert.False(Prefs.HasKey($"text{k}"));
                continue;
            }
            Assert.Equal($"{found}:" + new string((char)('a' + found % 26), TextLength), Prefs.GetString($"text{k}"));
            Assert.Equal(found, Prefs.GetInt($"int{k}"));
            Assert.Equal(found / 4f, Prefs.GetFloat($"float{k}"));
        }
        // Files of a save cut short before its rename are gone once the store has read the folder.
        var values = Path.Combine(Folder, Prefs.FileName + ".values");
        Assert.Equal(found == 0 ? 0 : Keys, Directory.Exists(values) ? Directory.GetFiles(values).Length : 0);
        Assert.Empty(DamagedCopies());
        Assert.Equal("", Reports);
    }
}
