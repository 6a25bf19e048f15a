using Engine;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane.API;

// Saved data, the notices scripts send the hub, and the arguments of the link that launched the app.
public sealed partial class KorvaneEnvironment
{
    // The hub's answers to a purchase or advert request: only the hub raises them, for the interactable
    // whose request they answer; a script raising one could grant paid items without paying.
    static readonly HashSet<string> AnswerEvents = new(StringComparer.Ordinal)
    {
        Events.KeyOf(EventName.PurchaseResponse),
        Events.KeyOf(EventName.AdResponse),
    };

    readonly LaunchArguments launchArguments = new();

    /// <summary>The value saved under <paramref name="key"/> for this interactable (a saved table comes back as a table); the default when none.</summary>
    public object? LoadData(string key, object? defaultValue) =>
        PlayerPrefsHelper.LoadData(SavedDataName, key, defaultValue, LuaStateOf());

    /// <summary>Saves <paramref name="value"/> under <paramref name="key"/>; written within a second, or at once with <paramref name="immediateSave"/>.</summary>
    public void SaveData(string key, object? value, bool immediateSave = false) =>
        PlayerPrefsHelper.SaveData(SavedDataName, key, value, immediateSave, LuaStateOf());

    string SavedDataName => Interactable.SavedDataName;

    public void LevelStarted(string level, int score) => LevelNotice(EventName.LevelBegin, level, score);

    public void LevelCompleted(string level, int score) => LevelNotice(EventName.LevelEnd, level, score);

    public void LevelFailed(string level, int score) => LevelNotice(EventName.LevelFail, level, score);

    /// <summary>Tells the hub, which may show an advert now; the saved data is written after.</summary>
    public void AdBreak()
    {
        var owner = Interactable;
        Events.InvokeEvent("AdBreak", owner);
        PlayerPrefsHelper.SaveInteractableData(SavedDataName);
    }

    public void ReloadPlayable() => Interactable.ReloadPlayable();

    // The bus delivers the notice to its listeners first; only then is the data written.
    void LevelNotice(EventName notice, string level, int score)
    {
        var owner = Interactable;
        Events.InvokeEvent(notice, (owner, level, score));
        PlayerPrefsHelper.SaveInteractableData(SavedDataName);
    }

    /// <summary>
    /// Raises the bus event <paramref name="eventName"/> with <paramref name="param"/>. Any name may be raised
    /// but the hub's answers to purchase and advert requests. The payload is plain data (nil, a boolean, a
    /// number, a text, a vector or colour, or a table), and the event reaches the hub and this interactable's
    /// own scripts only, so that nothing of this interactable reaches the scripts of another one.
    /// </summary>
    public void CallCSharpEvent(string eventName, object? param = null)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (AnswerEvents.Contains(eventName))
            throw new InvalidOperationException($"scripts cannot raise \"{eventName}\": only the hub answers requests");
        if (param is not (null or string or Engine.Lua.LuaTable) && !param.GetType().IsValueType)
            throw new ArgumentException($"an event's payload is plain data, not {param.GetType().Name}");
        // A cleaned-up environment has no interactable and raises nothing.
        ScriptEventOrigin.Raise(Interactable, eventName, param);
    }

    /// <summary>
    /// The launch link's query value <paramref name="argName"/>: a number when it reads as one, else a
    /// boolean when it reads as one, else the text; <paramref name="defaultValue"/> when the app was not
    /// launched by a link or the link lacks the key. The link is read once per environment.
    /// </summary>
    public object? GetEnvArg(string argName, object? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(argName);
        return launchArguments.Get(argName, defaultValue);
    }
}
