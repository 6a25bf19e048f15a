using System.Runtime.CompilerServices;
using Engine;
using Engine.Lua;
using Korvane.API;
using Korvane.Utilities;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    /// <summary>
    /// Every bus event a script may define a function for, except the input, network and answer events
    /// that have handlers of their own; these reach the script whether or not its interactable has the focus.
    /// </summary>
    static readonly EventName[] UngatedEvents = Enum.GetValues<EventName>()
        .Where(value => value is not (>= EventName.TouchBegin and <= EventName.TouchEnd) and not (>= EventName.AdResponse and <= EventName.OnClientDisconnect))
        .Distinct()
        .ToArray();

    static readonly EventName[] InputEvents = [EventName.TouchBegin, EventName.TouchHold, EventName.TouchEnd];

    protected override void HandleEnable()
    {
        if (!luaInitializeCompleted)
        {
            Log.Error(Path + " -> OnEnable call before initialization!", this);
            return;
        }
        base.HandleEnable();
        korvaneScriptLinker?.ResumeAllDelayedOperations();
        coroutineManager?.ResumeAllCoroutines();
        if (Interactable is not { } owner)
        {
            Log.Error(Path + "INTERACTABLE IS NULL!", this);
            return;
        }
        // Input and network events reach a hub card's scripts only while its interactable has the focus.
        bool gated = owner.Mode is InteractableMode.Platform or InteractableMode.Environment;
        BindInput(gated);
        Bind(EventName.NetworkStart, gated, () => isNetworkStarted = true);
        Bind(EventName.NetworkStop, gated, () => isNetworkStarted = false);
        Bind(EventName.OnClientConnect, gated);
        Bind(EventName.OnClientDisconnect, gated);
        AddEvent(EventName.AdResponse, payload => Answer(callbacks.AdResponse, payload));
        AddEvent(EventName.PurchaseResponse, payload => Answer(callbacks.PurchaseResponse, payload));
        AddEvent("EnvironmentChanged", payload =>
        {
            if (callbacks.EnvironmentChanged is not null && payload is bool changed && IsListening(gated: false)) Guarded(callbacks.EnvironmentChanged, changed);
        });
        foreach (var value in UngatedEvents) Bind(value, gated: false);
        if (Has(HostPhase.Started))
        {
            DeliverFocus();
            DeliverNetworkState();
            SetUpdatables();
        }
        else
            isFocusWaiting = true;
    }

    protected override void HandleDisable()
    {
        if (!luaInitializeCompleted)
        {
            Log.Error(Path + " -> OnDisable call before initialization!", this);
            return;
        }
        base.HandleDisable();
        korvaneScriptLinker?.PauseAllDelayedOperations();
        coroutineManager?.PauseAllCoroutines();
        UnsetUpdatables();
    }

    void BindInput(bool gated)
    {
        foreach (var value in InputEvents) Bind(value, gated);
        if (Lookup(nameof(EventName.OnMove)) is { } onMove)
            AddEvent(EventName.OnMove, payload =>
            {
                if (IsListening(gated) && payload is ITuple { Length: 2 } pair && pair[0] is Vector2 move && pair[1] is bool pressed)
                    Guarded(onMove, move, pressed);
            });
        Bind(EventName.OnLook, gated);
        Bind(EventName.AnyKeyPressed, gated);
    }

    /// <summary>Subscribes the script's function of the event's name, when it has one, with the payload as its argument.</summary>
    void Bind(EventName value, bool gated, Action? afterCall = null)
    {
        if (Lookup(Events.KeyOf(value)) is not { } function) return;
        AddEvent(value, payload =>
        {
            if (!IsListening(gated)) return;
            Guarded(function, payload);
            afterCall?.Invoke();
        });
    }

    /// <summary>Gated events reach a hub card's scripts only while it has the focus; no script hears another interactable's events.</summary>
    bool IsListening(bool gated) => (!gated || Interactable is { isFocused: true }) && ScriptEventOrigin.Reaches(Interactable);

    /// <summary>
    /// The answer to an ad or purchase request: a product name and whether it succeeded. Only the answer
    /// addressed to this host's interactable is delivered; any other interactable's request stays its own.
    /// </summary>
    void Answer(LuaFunction? function, object? payload)
    {
        if (function is not null && payload is RequestAnswer answer && answer.IsFor(Interactable))
            Guarded(function, answer.ProductName, answer.Success);
    }

    /// <summary>
    /// A bus delivery ends at the first listener that fails, so a script's error is reported here: the
    /// other listeners of the event still get it.
    /// </summary>
    void Guarded<T>(LuaFunction function, T argument)
    {
        try
        {
            function.Call(argument);
        }
        catch (Exception e)
        {
            ScriptErrors.Report(Path, e, this);
        }
    }

    void Guarded<T1, T2>(LuaFunction function, T1 first, T2 second)
    {
        try
        {
            function.Call(first, second);
        }
        catch (Exception e)
        {
            ScriptErrors.Report(Path, e, this);
        }
    }
}
