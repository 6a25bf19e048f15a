/*
 * Passes typed reads and writes straight to the engine's preference store; nothing is cached here
 * and no setter calls Prefs.Save.
 */
using Engine.Storage;

namespace KorvaneHub.Data;

/// <summary>Typed preferences; an on/off flag is stored as 1 or 0 and reads true only for exactly 1.</summary>
public static class CustomPrefs
{
    /// <summary>
    /// The default is mapped to 1 or 0 as well, so it survives the comparison; a stored 2 reads
    /// false even when the default is true.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);

    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Prefs.SetString(key, value);
}
