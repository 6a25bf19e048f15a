using System.Collections;
using Engine;
using Engine.Json;
using Engine.Lua;
using Engine.Storage;
using Korvane.Utilities;

namespace Korvane.API;

/// <summary>
/// Scripts' saved data: one JSON object per interactable name in the preferences store, under "Data-" and
/// the name, with the index of names under <see cref="DataListKey"/>. Records of running interactables stay
/// in memory; a script's change is written at most once per <see cref="SaveInterval"/> seconds of unscaled
/// time, and at once by the explicit writes (pause, level notices, unload). Process-wide; main thread only.
/// </summary>
public static class PlayerPrefsHelper
{
    public const string DataListKey = "GameDataList";
    public const float SaveInterval = 1.0f;

    /// <summary>
    /// How large one interactable's record may be, as written: without a cap one script could fill the
    /// disk, and every load of the preferences would read all of it.
    /// </summary>
    public const int MaxRecordBytes = 1 << 20;

    const string DataKeyPrefix = "Data-";

    sealed class Record
    {
        public Dictionary<string, object?> Values = [];
        public bool IsDirty;
        /// <summary>The written length of each member ("key":value), so a change is checked against the cap without writing the whole record.</summary>
        public readonly Dictionary<string, long> MemberBytes = new(StringComparer.Ordinal);
        public long Bytes = 2;

        public void Measure()
        {
            MemberBytes.Clear();
            Bytes = 2;
            foreach (var (key, value) in Values) Bytes += Separator(key) + (MemberBytes[key] = MemberLengthOf(key, value));
        }

        /// <summary>The record's written length once <paramref name="key"/> holds a value of <paramref name="memberBytes"/>.</summary>
        public long BytesWith(string key, long memberBytes) =>
            MemberBytes.TryGetValue(key, out long old) ? Bytes - old + memberBytes : Bytes + Separator(key) + memberBytes;

        public void Set(string key, object? value, long memberBytes)
        {
            Bytes = BytesWith(key, memberBytes);
            MemberBytes[key] = memberBytes;
            Values[key] = value;
        }

        // A member after the first is preceded by a comma.
        int Separator(string key) => MemberBytes.Count == 0 || (MemberBytes.Count == 1 && MemberBytes.ContainsKey(key)) ? 0 : 1;

        public static long MemberLengthOf(string key, object? value) => JsonValue.Write(new Dictionary<string, object?> { [key] = value }).Length - 2;
    }

    static readonly Dictionary<string, Record> allGameData = new(StringComparer.Ordinal);
    // Every name whose record is stored, whether or not it is in memory now: the index written with each
    // record, so that deleting all data finds every record however many interactables ran.
    static readonly HashSet<string> storedNames = new(StringComparer.Ordinal);
    static float lastSaveTime = float.MinValue;
    static Coroutine? saveToPlayerPrefsCoroutine;
    static FrameLoop? followedLoop;

    static PlayerPrefsHelper() => ProcessState.Register(typeof(PlayerPrefsHelper), Reset);

    /// <summary>Loads the name's record from the store unless it is in memory already.</summary>
    public static void LoadInteractableData(string name) => EnsureLoaded(name);

    /// <summary>The saved value under <paramref name="key"/>: a saved map as a new table of <paramref name="luaState"/>; the default when none.</summary>
    public static object? LoadData(string name, string key, object? defaultValue, LuaState luaState)
    {
        ArgumentNullException.ThrowIfNull(key);
        var record = EnsureLoaded(name);
        if (!record.Values.TryGetValue(key, out var value)) return defaultValue;
        return value is IReadOnlyDictionary<string, object?> map ? SavedDataTables.StringDictToLuaTable(map, luaState) : value;
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> (a table as a map, converted in
    /// <paramref name="luaState"/>) and schedules a write unless one is pending or the last was scheduled
    /// less than the interval ago (no interval with <paramref name="immediateSave"/>). A value that cannot
    /// be saved, or that would take the record past <see cref="MaxRecordBytes"/>, is refused with an
    /// error and changes nothing.
    /// </summary>
    public static void SaveData(string name, string key, object? value, bool immediateSave, LuaState luaState)
    {
        ArgumentNullException.ThrowIfNull(key);
        object? stored = value is LuaTable table ? SavedDataTables.LuaTableToDictionary(table, luaState) : SavedDataTables.CheckSavable(value);
        var record = EnsureLoaded(name);
        long memberBytes = Record.MemberLengthOf(key, stored);
        long total = record.BytesWith(key, memberBytes);
        if (total > MaxRecordBytes)
            throw new InvalidOperationException(
                $"saved data is limited to {MaxRecordBytes} bytes per interactable: saving \"{key}\" would make it {total} bytes");
        record.Set(key, stored, memberBytes);
        record.IsDirty = true;
        if (saveToPlayerPrefsCoroutine is not null) return;
        float interval = immediateSave ? 0f : SaveInterval;
        float now = Engine.Time.unscaledTime;
        if (now - lastSaveTime <= interval) return;
        lastSaveTime = now;
        saveToPlayerPrefsCoroutine = MainDispatcher.StartSafeCoroutine(WriteNextFrame(name));
    }

    /// <summary>Writes the name's record when it has unsaved changes, ending the pending throttled write first.</summary>
    public static void SaveInteractableData(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        StopPendingWrite();
        if (!allGameData.TryGetValue(name, out var record) || !record.IsDirty) return;
        Prefs.SetString(GetKeyName(name), JsonValue.Write(record.Values));
        storedNames.Add(name);
        WriteIndex();
        Prefs.Save();
        record.IsDirty = false;
    }

    /// <summary>Drops the name's record from memory, writing it first when asked to.</summary>
    public static void UnloadInteractableData(string name, bool saveInteractableData)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (saveInteractableData) SaveInteractableData(name);
        allGameData.Remove(name);
    }

    /// <summary>Forgets the name's data, in memory and in the store.</summary>
    public static void DeleteGameData(string name)
    {
        UnloadInteractableData(name, saveInteractableData: false);
        ReadIndex();
        Prefs.DeleteKey(GetKeyName(name));
        storedNames.Remove(name);
        WriteIndex();
        Prefs.Save();
    }

    /// <summary>Forgets every interactable's data: every record named by the stored index or known in this run.</summary>
    public static void DeleteAllGameData()
    {
        StopPendingWrite();
        ReadIndex();
        foreach (var name in storedNames)
            Prefs.DeleteKey(GetKeyName(name));
        Prefs.DeleteKey(DataListKey);
        Prefs.Save();
        allGameData.Clear();
        storedNames.Clear();
    }

    /// <summary>A fresh process's state, for tests that restart the app.</summary>
    static void Reset()
    {
        allGameData.Clear();
        storedNames.Clear();
        lastSaveTime = float.MinValue;
        saveToPlayerPrefsCoroutine = null;
        followedLoop = null;
    }

    internal static bool HasPendingWrite => saveToPlayerPrefsCoroutine is not null;

    static string GetKeyName(string name) => DataKeyPrefix + name;

    /// <summary>
    /// Writes every changed record when the app pauses or resumes and when it quits, so that what the
    /// throttle held back is never lost to the app being closed or killed in the background.
    /// </summary>
    static void FollowLoop()
    {
        if (FrameLoop.Current is not { } loop || ReferenceEquals(loop, followedLoop)) return;
        followedLoop = loop;
        loop.PauseChanged += _ => SaveAllChanged();
        loop.Quitting += SaveAllChanged;
    }

    static void SaveAllChanged()
    {
        foreach (var (name, record) in allGameData.ToArray())
            if (record.IsDirty) SaveInteractableData(name);
    }

    static Record EnsureLoaded(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        FollowLoop();
        if (allGameData.TryGetValue(name, out var record)) return record;
        ReadIndex();
        record = allGameData[name] = new Record();
        if (Prefs.HasKey(GetKeyName(name)) && TryParse(Prefs.GetString(GetKeyName(name))) is Dictionary<string, object?> stored)
            record.Values = stored;
        record.Measure();
        return record;
    }

    /// <summary>Merges the stored index into the names known: a stale or unreadable index loses none of them.</summary>
    static void ReadIndex()
    {
        if (TryParse(Prefs.GetString(DataListKey, "")) is not List<object?> names) return;
        foreach (var name in names)
            if (name is string text) storedNames.Add(text);
    }

    static void WriteIndex() => Prefs.SetString(DataListKey, JsonValue.Write(storedNames.ToList()));

    static object? TryParse(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            return JsonValue.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    static void StopPendingWrite()
    {
        if (saveToPlayerPrefsCoroutine is null) return;
        MainDispatcher.StopSafeCoroutine(saveToPlayerPrefsCoroutine);
        saveToPlayerPrefsCoroutine = null;
    }

    static IEnumerator WriteNextFrame(string name)
    {
        yield return null;
        // This routine is the pending write; it is over once it runs.
        saveToPlayerPrefsCoroutine = null;
        SaveInteractableData(name);
    }
}
