using System.Globalization;
using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// A count over a card that polls the backend while it is shown: one pending update at a time, the next
/// one scheduled after each reply, stopping once the prop is gone or hidden.
/// </summary>
public abstract class PollingCountProp : ContentUIBase
{
    public Text? countText;

    Coroutine? pending;
    int chain;

    protected abstract float PollSeconds { get; }
    protected abstract bool HasTarget { get; }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        if (HasTarget) StartUpdate();
    }

    /// <summary>Replaces any pending request and scheduled update.</summary>
    protected void StartUpdate()
    {
        int mine = ++chain;
        if (pending is not null) MainDispatcher.StopSafeCoroutine(pending);
        pending = MainDispatcher.StartSafeCoroutine(Request(text => Show(mine, text)));
    }

    protected abstract System.Collections.IEnumerator Request(Action<string?> onText);

    void Show(int mine, string? text)
    {
        if (mine != chain) return;
        pending = null;
        if (IsDestroyed || !gameObject.activeInHierarchy || countText is null || text is null) return;
        countText.text = text;
        MainDispatcher.AddTask(() =>
        {
            if (mine == chain && !IsDestroyed && gameObject.activeInHierarchy) StartUpdate();
        }, PollSeconds);
    }
}

/// <summary>How many users are in the post's experience now.</summary>
public sealed class OnlineUsersProp : PollingCountProp
{
    uint interactableID;

    protected override float PollSeconds => 1f;
    protected override bool HasTarget => interactableID != 0;

    public override void OnContentSet(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        interactableID = postInfo.interactable_id;
        if (gameObject.activeInHierarchy) StartUpdate();
    }

    public static string UsersText(int users) => users > 1 ? users.ToString(CultureInfo.InvariantCulture) + " users" : "1 user";

    protected override System.Collections.IEnumerator Request(Action<string?> onText) =>
        BackendFunctions.GetOnlineUsers(interactableID, data => onText(data is null ? null : UsersText(data.online_users)));
}

/// <summary>How often the post was played; a failed request shows 0.</summary>
public sealed class PlayCountProp : PollingCountProp
{
    int contentID;

    protected override float PollSeconds => 5f;
    protected override bool HasTarget => contentID != 0;

    public override void OnContentSet(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        contentID = postInfo.id;
        if (gameObject.activeInHierarchy) StartUpdate();
    }

    protected override System.Collections.IEnumerator Request(Action<string?> onText) =>
        BackendFunctions.GetPlayCount(contentID, count => onText((count?.play_count ?? 0).ToString(CultureInfo.InvariantCulture)));
}
