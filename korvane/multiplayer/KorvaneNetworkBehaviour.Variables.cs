using Engine;
using Engine.Net;

namespace Korvane.Multiplayer;

// The replicated variables scripts read, write and watch by key, and the object's replicated name.
public sealed partial class KorvaneNetworkBehaviour
{
    [NotAuthored] Action<string>? nameHook;
    [NotAuthored] Action<FixedText32, FixedText32>? nameFollower;

    /// <summary>
    /// At spawn: the server publishes renames and the others follow them, and each writing peer adds the
    /// initial values of the variables it writes, in authored order; the lists carry them to the others.
    /// </summary>
    void SetUpNameAndValues()
    {
        if (IsServer)
        {
            if (Handle is { } handle && nameHook is null)
            {
                nameHook = name => nameVariable.Value = new FixedText32(name);
                handle.OnNameChanged += nameHook;
                // The name it spawns with travels too, so that a copy named before its spawn is named alike everywhere.
                nameHook(name);
            }
        }
        else if (nameFollower is null)
        {
            nameFollower = (_, name) =>
            {
                if (Handle is { isNil: false } handle) handle.name = name.Value;
            };
            nameVariable.ValueChanged += nameFollower;
            // A client that joins after a rename has the name in its first copy of the values.
            if (nameVariable.Value.Value.Length > 0) nameFollower(default, nameVariable.Value);
        }
        // Each value's place is its rank among those of its writer; an object spawned again keeps the values it has.
        int serverRank = 0, ownerRank = 0;
        foreach (var variable in networkInspectorVariables)
        {
            bool byServer = variable.writePerm == NetWritePermission.Server;
            var list = byServer ? serverNetworkVariableList : ownerNetworkVariableList;
            int rank = byServer ? serverRank++ : ownerRank++;
            if ((byServer ? IsServer : IsOwner) && list.Count == rank) list.Add(InitialValue(variable));
        }
    }

    /// <summary>
    /// The authored value in a record of the variable's type. A holder without a value, or one that does not
    /// fit the type, gives the type's zero value (logged), so that the variables after it keep their places.
    /// </summary>
    NetworkVariableStruct InitialValue(NetworkInspectorVariable variable)
    {
        var initial = new NetworkVariableStruct { valueType = variable.valueType };
        if (variable.variable?.GetValue() is not { } held) return initial;
        try
        {
            return initial.SetValue(held);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Log.Error($"the initial value of network variable {variable.key} does not fit its type {variable.valueType}: {e.Message}", this);
            return initial;
        }
    }

    /// <summary>How many owner-written values this peer holds: the owner's initial values have arrived once it is their count.</summary>
    internal int OwnerValueCount => ownerNetworkVariableList.Count;

    void RemoveNameHook()
    {
        if (nameHook is not null && Handle is { } handle) handle.OnNameChanged -= nameHook;
        nameHook = null;
        if (nameFollower is not null) nameVariable.ValueChanged -= nameFollower;
        nameFollower = null;
    }

    /// <summary>Hands the variable's value to <paramref name="onReturn"/>, or the default while it has none; a refused read hands nothing.</summary>
    public void GetNetworkVariable(string key, object? defaultValue, Action<object?>? onReturn)
    {
        if (Element(key, out var list, out int index) is { } variable)
        {
            if (index < list.Count)
            {
                if (MayRead(variable)) onReturn?.Invoke(list[index].GetValue());
                return;
            }
        }
        else
        {
            LogNotFound(key);
        }
        onReturn?.Invoke(defaultValue);
    }

    /// <summary>Writes a new value, converted to the variable's type, when this peer may; the list replicates it.</summary>
    public void SetNetworkVariable(string key, object? value)
    {
        if (Element(key, out var list, out int index) is not { } variable)
        {
            LogNotFound(key);
            return;
        }
        if (!MayWrite(variable)) return;
        // Before the writer has added the initial values there is no element to change.
        if (index >= list.Count) return;
        list[index] = list[index].SetValue(value);
    }

    /// <summary>Calls <paramref name="action"/> with the previous and the new value at every change of the variable.</summary>
    public void OnChangedNetworkVariable(string key, Action<object?, object?>? action)
    {
        if (Element(key, out var list, out int index) is not { } variable)
        {
            LogNotFound(key);
            return;
        }
        if (action is null || !MayRead(variable)) return;
        Action<NetListEvent<NetworkVariableStruct>> handler = change =>
        {
            if (change.Index == index) action(change.PreviousValue.GetValue(), change.Value.GetValue());
        };
        (list == ownerNetworkVariableList ? ownerOnListChangedDelegateList : serverOnListChangedDelegateList).Add(handler);
        list.ListChanged += handler;
    }

    /// <summary>The authored variable of an indexed key, with the list and the place its value has there.</summary>
    NetworkInspectorVariable? Element(string key, out NetList<NetworkVariableStruct> list, out int index)
    {
        key ??= "";
        if (ownerNetworkVariablesIndexDict.TryGetValue(key, out index))
        {
            list = ownerNetworkVariableList;
            return networkInspectorVariablesDict[key];
        }
        if (serverNetworkVariablesIndexDict.TryGetValue(key, out index))
        {
            list = serverNetworkVariableList;
            return networkInspectorVariablesDict[key];
        }
        list = serverNetworkVariableList;
        return null;
    }

    bool MayRead(NetworkInspectorVariable variable)
    {
        if (variable.readPerm != NetReadPermission.Owner || IsOwner) return true;
        Log.Error(string.Format("Networkvariable with read permisson of owner can only be accessed by owner. {0}", variable.key), this);
        return false;
    }

    bool MayWrite(NetworkInspectorVariable variable)
    {
        if (variable.writePerm == NetWritePermission.Server)
        {
            if (IsServer) return true;
            Log.Error(string.Format("Networkvariable with write permisson of Server can only be changed by Server. {0}", variable.key), this);
            return false;
        }
        if (IsOwner) return true;
        Log.Error(string.Format("Networkvariable with write permisson of Owner can only be changed by Owner. {0}", variable.key), this);
        return false;
    }

    void LogNotFound(string key) => Log.Error("NetworkVariable with key: " + key + " could not be found on object " + name + "!", gameObject);
}
