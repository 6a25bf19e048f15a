using System.Text.RegularExpressions;
using Engine.Content.Templates;
using Engine.Lua;

namespace Bundler;

/// <summary>
/// Compiles every Lua script of a source folder, as the app will when it runs it, so that a syntax error
/// fails the packing with its file and line instead of showing up as a motionless scene in the app.
/// Nothing is run.
/// </summary>
static partial class ScriptCheck
{
    const string LuaFormat = "lua";

    /// <exception cref="SourceFormatException">A script does not compile; the message names its file and line.</exception>
    public static void Compile(IEnumerable<AssetFile> files)
    {
        var scripts = files.Where(file => file.Format == LuaFormat).ToList();
        if (scripts.Count == 0) return;
        using var lua = new LuaState(new LuaTypeRegistry([]));
        foreach (var script in scripts)
        {
            try
            {
                lua.Load(File.ReadAllText(script.Path), "=" + script.Name).Dispose();
            }
            catch (LuaScriptException e)
            {
                // Lua says "<chunk>:<line>: <what>"; the chunk is the script's name.
                var said = LuaError().Match(e.Message);
                throw said.Success
                    ? new SourceFormatException(new SourceLocation(script.Path, int.Parse(said.Groups[1].Value), 0), said.Groups[2].Value)
                    : new SourceFormatException(new SourceLocation(script.Path, 0, 0), e.Message);
            }
        }
    }

    [GeneratedRegex(@":(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex LuaError();
}
