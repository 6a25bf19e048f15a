using Engine.Storage;

namespace KorvaneHub.Utility;

/// <summary>A provider's signed-in user id in the preferences. It is the user's proof of identity: never log it.</summary>
public sealed class StoredUserId(string key)
{
    public string Key => key;

    public bool HasKey() => Prefs.HasKey(key);

    /// <summary>The stored id, empty when none is.</summary>
    public string GetUserID() => Prefs.GetString(key);

    public void SetUserID(string userId) => Prefs.SetString(key, userId);

    public void DeleteKey() => Prefs.DeleteKey(key);
}
