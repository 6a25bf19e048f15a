using Engine.Lua;

namespace Korvane.API;

/// <summary>
/// The base of every component wrapper: the object handle it belongs to, and a table a script may attach
/// to it, whose "Clean" function runs when the wrapper is released. Members of wrappers do not test their
/// component; scripts ask <see cref="IsValid"/> first.
/// </summary>
public abstract class KorvaneComponent
{
    LuaTable? table;

    private protected KorvaneComponent(KorvaneObject? pObj) => this.pObj = pObj;

    /// <summary>The owning handle; none once released.</summary>
    internal KorvaneObject? pObj { get; private set; }

    internal Interactable? interactable => pObj?.Interactable;

    internal KorvaneMonoChild? monoChild => pObj?.MonoChild;

    /// <summary>Whether the owner is there and not nil; a wrapper of a component adds to this that its component is there.</summary>
    public virtual bool IsValid(bool autoAdd) => pObj is { isNil: false };

    /// <summary>Attaches a script table, replacing an earlier one (which is left to the script).</summary>
    public void SetTable(LuaTable? luaTable) => table = luaTable;

    public LuaTable? GetTable() => table;

    /// <summary>
    /// Releases the wrapper: the attached table's "Clean" runs, then the table and the owner are let go.
    /// An error of "Clean" reaches the caller and leaves both set, so a later release tries again.
    /// Releasing twice does nothing the second time.
    /// </summary>
    internal virtual void Dispose()
    {
        if (table is { IsAlive: true } attached)
        {
            var clean = attached.Get("Clean") as LuaFunction;
            clean?.Call();
            attached.Dispose();
        }
        table = null;
        pObj = null;
    }
}
