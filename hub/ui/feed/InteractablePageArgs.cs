using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>What a feed page shows: its posts, in which order, where it starts and whether it ends.</summary>
public sealed class InteractablePageArgs : PageArgs
{
    /// <summary>The feed never ends: further rounds of the posts follow as the user scrolls.</summary>
    public bool isInfinite;
    public bool isReverse;
    public bool isRandom;
    /// <summary>Put <see cref="focusedPostInfo"/> first when its bundle is already on the device.</summary>
    public bool startFromTop;
    /// <summary>Offer pull to refresh.</summary>
    public bool isRefreshable = true;
    /// <summary>The post the feed starts at, or none.</summary>
    public PostInfo? focusedPostInfo;
    public List<PostInfo> postInfoList = [];

    public InteractablePageArgs() : base(null) { }

    /// <summary>A page of the one post, sliding in over the stack it opens on.</summary>
    public static InteractablePageArgs ForOnePost(PostInfo post) => new()
    {
        isInfinite = false,
        isReverse = false,
        isRandom = false,
        startFromTop = true,
        tweenerType = typeof(PageTweener),
        focusedPostInfo = post,
        postInfoList = [post],
    };
}
