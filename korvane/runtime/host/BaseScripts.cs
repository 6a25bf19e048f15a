using Engine.Content;

namespace Korvane;

/// <summary>
/// The two base scripts shipped with the app in resources/Lua: the common base runs once in every
/// interactable's Lua state, the script base in every script's environment before the script.
/// </summary>
public static class BaseScripts
{
    public const string CommonBaseResource = "Lua/KorvaneCommonBase";
    public const string ScriptBaseResource = "Lua/KorvaneScriptBase";

    /// <summary>
    /// The named base script (a resource name above), found in resources/Lua beside the program or, when
    /// running from a build tree, in the nearest folder above that has it; null when there is none.
    /// </summary>
    public static TextAsset? Load(string resourceName)
    {
        string assetName = Path.GetFileName(resourceName);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string file = Path.Combine(dir.FullName, "resources", "Lua", assetName + ".lua");
            if (File.Exists(file)) return new TextAsset(assetName, File.ReadAllText(file));
        }
        return null;
    }
}
