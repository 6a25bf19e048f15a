using System.Globalization;
using Engine.Storage;

namespace KorvaneHub.Data;

/// <summary>
/// A list of ids kept under one preference key as the ids in decimal joined by ",". The list is a working
/// copy: only <see cref="SaveIDList"/> and <see cref="ClearIDList"/> touch the store.
/// </summary>
public sealed class IDSaveSystem
{
    readonly string saveKey;
    readonly List<int> cachedIDList = [];

    public IDSaveSystem(string key)
    {
        saveKey = key ?? throw new ArgumentNullException(nameof(key));
        LoadIDList();
    }

    /// <summary>Adds the id unless the list holds it already.</summary>
    public void AddID(int id)
    {
        if (!cachedIDList.Contains(id)) cachedIDList.Add(id);
    }

    public void RemoveID(int id) => cachedIDList.Remove(id);

    public bool ContainsID(int id) => cachedIDList.Contains(id);

    public void ClearIDList()
    {
        cachedIDList.Clear();
        Prefs.DeleteKey(saveKey);
        Prefs.Save();
    }

    public void SaveIDList()
    {
        Prefs.SetString(saveKey, string.Join(",", cachedIDList.Select(id => id.ToString(CultureInfo.InvariantCulture))));
        Prefs.Save();
    }

    /// <summary>A copy: changing it changes nothing here.</summary>
    public List<int> GetIDList() => [.. cachedIDList];

    // Pieces that are not numbers are skipped; repeats are kept as stored.
    void LoadIDList()
    {
        cachedIDList.Clear();
        if (!Prefs.HasKey(saveKey)) return;
        foreach (var piece in Prefs.GetString(saveKey).Split(','))
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                cachedIDList.Add(id);
    }
}
