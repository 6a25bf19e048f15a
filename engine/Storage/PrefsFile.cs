using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Json;

namespace Engine.Storage;

/// <summary>
/// The preferences file: one JSON object whose members are the keys, each holding a one-member object
/// that names the value's kind, for example {"Coins":{"int":5},"SavedTime":{"float":"12.5"}}. A float is
/// kept as its own shortest text, which reads back to the very same float, NaN, infinities and -0 included.
/// A long text is kept in a file of its own in the folder beside it ("&lt;name&gt;.values"), named by its
/// entry as {"Record":{"file":"&lt;32 hex digits&gt;.json"}} and holding the text as one JSON string, so
/// a save writes only the long texts that changed, never the whole of every one. A save is atomic: new
/// texts get new files, the main file is replaced in one rename, and only then do the files it no longer
/// names go; files left by a save that was cut short are removed on the next read.
/// </summary>
sealed class PrefsFile(string path)
{
    /// <summary>Texts of at least this many characters get a file of their own.</summary>
    public const int OwnFileLength = 4096;

    const string IntTag = "int", FloatTag = "float", StringTag = "string", FileTag = "file";
    const string ValueFileExtension = ".json";

    // The file each long text was last written to, with the text it holds, so an unchanged one is not written again.
    readonly Dictionary<string, (string File, string Text)> written = new(StringComparer.Ordinal);

    public string Path { get; } = path;

    string ValuesFolder => ValuesFolderOf(Path);

    static string ValuesFolderOf(string path) => path + ".values";

    /// <summary>The stored values, or none when the file does not exist; throws <see cref="InvalidDataException"/> when it is damaged.</summary>
    public Dictionary<string, PrefValue> Read()
    {
        written.Clear();
        if (!File.Exists(Path))
        {
            RemoveUnnamedValueFiles();
            return new();
        }
        var text = File.ReadAllText(Path, Encoding.UTF8);
        object? root;
        try { root = JsonValue.Parse(text); }
        catch (JsonException e) { throw new InvalidDataException(e.Message, e); }
        if (root is not Dictionary<string, object?> members)
            throw new InvalidDataException("The file does not hold a JSON object.");

        var values = new Dictionary<string, PrefValue>(members.Count);
        try
        {
            foreach (var (key, member) in members)
                values[key] = ReadValue(key, member);
        }
        catch
        {
            // The damaged file and its folder are moved aside: nothing read here may be reused.
            written.Clear();
            throw;
        }
        RemoveUnnamedValueFiles();
        return values;
    }

    public void Write(Dictionary<string, PrefValue> values)
    {
        var members = new Dictionary<string, object?>(values.Count);
        var nowWritten = new Dictionary<string, (string File, string Text)>(StringComparer.Ordinal);
        var made = new List<string>();
        try
        {
            foreach (var (key, value) in values)
            {
                if (value is { Kind: PrefKind.String, Text.Length: >= OwnFileLength })
                {
                    var file = ValueFileFor(key, value.Text!, made);
                    nowWritten[key] = (file, value.Text!);
                    members[key] = Tagged(FileTag, file);
                }
                else members[key] = Tagged(TagOf(value.Kind), StoredForm(value));
            }
            AtomicFile.WriteAllBytes(Path, Encoding.UTF8.GetBytes(JsonValue.Write(members)));
        }
        catch
        {
            foreach (var file in made) FileCleanup.DeleteAfterFailure(System.IO.Path.Combine(ValuesFolder, file));
            throw;
        }
        var named = nowWritten.Values.Select(w => w.File).ToHashSet(StringComparer.Ordinal);
        foreach (var (file, _) in written.Values)
            if (!named.Contains(file)) FileCleanup.DeleteIfPossible(System.IO.Path.Combine(ValuesFolder, file));
        written.Clear();
        foreach (var (key, entry) in nowWritten) written[key] = entry;
    }

    /// <summary>Moves a file that could not be read (and its folder of long texts) out of the way, keeping them for recovery; returns its new path.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int attempt = 2; File.Exists(aside) || Directory.Exists(ValuesFolderOf(aside)); attempt++)
            aside = $"{path}.damaged-{stamp}-{attempt}";
        File.Move(path, aside);
        if (Directory.Exists(ValuesFolderOf(path))) Directory.Move(ValuesFolderOf(path), ValuesFolderOf(aside));
        return aside;
    }

    /// <summary>The file holding <paramref name="text"/> for <paramref name="key"/>: the one from before when the text is unchanged, else a new one.</summary>
    string ValueFileFor(string key, string text, List<string> made)
    {
        if (written.TryGetValue(key, out var before) && (ReferenceEquals(before.Text, text) || before.Text == text))
            return before.File;
        Directory.CreateDirectory(ValuesFolder);
        var file = Guid.NewGuid().ToString("N") + ValueFileExtension;
        made.Add(file);
        using var stream = new FileStream(System.IO.Path.Combine(ValuesFolder, file), FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(Encoding.UTF8.GetBytes(JsonValue.Write(text)));
        stream.Flush(flushToDisk: true);
        return file;
    }

    PrefValue ReadValue(string key, object? member)
    {
        if (member is not Dictionary<string, object?> { Count: 1 } tagged)
            throw Damaged(key, "is not a one-member object naming its kind");
        var (tag, stored) = tagged.First();
        return (tag, stored) switch
        {
            (IntTag, long whole) when whole is >= int.MinValue and <= int.MaxValue => PrefValue.Of((int)whole),
            (FloatTag, string text) when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) => PrefValue.Of(number),
            (StringTag, string text) => PrefValue.Of(text),
            (FileTag, string file) when IsValueFileName(file) => PrefValue.Of(ReadValueFile(key, file)),
            _ => throw Damaged(key, $"holds an unreadable \"{tag}\" value"),
        };
    }

    string ReadValueFile(string key, string file)
    {
        string content;
        try { content = File.ReadAllText(System.IO.Path.Combine(ValuesFolder, file), Encoding.UTF8); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Damaged(key, $"names the file \"{file}\", which is missing");
        }
        object? text;
        try { text = JsonValue.Parse(content); }
        catch (JsonException) { text = null; }
        if (text is not string value) throw Damaged(key, $"names the file \"{file}\", which does not hold one text");
        written[key] = (file, value);
        return value;
    }

    /// <summary>Only names this store makes: a hand-edited entry cannot point anywhere else.</summary>
    static bool IsValueFileName(string file) =>
        file.Length == 32 + ValueFileExtension.Length && file.EndsWith(ValueFileExtension, StringComparison.Ordinal)
        && file.AsSpan(0, 32).IndexOfAnyExcept("0123456789abcdef") < 0;

    /// <summary>Files of long texts the main file does not name: left by a save that was cut short before its rename.</summary>
    void RemoveUnnamedValueFiles()
    {
        if (!Directory.Exists(ValuesFolder)) return;
        var named = written.Values.Select(w => w.File).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(ValuesFolder))
            if (!named.Contains(System.IO.Path.GetFileName(file))) FileCleanup.DeleteIfPossible(file);
    }

    static Dictionary<string, object?> Tagged(string tag, object? stored) => new(1) { [tag] = stored };

    static string TagOf(PrefKind kind) => kind switch
    {
        PrefKind.Int => IntTag,
        PrefKind.Float => FloatTag,
        _ => StringTag,
    };

    static object? StoredForm(PrefValue value) => value.Kind switch
    {
        PrefKind.Int => value.Int,
        PrefKind.Float => value.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => value.Text,
    };

    static InvalidDataException Damaged(string key, string problem) => new($"The entry \"{key}\" {problem}.");
}
