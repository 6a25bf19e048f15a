using Engine;
using Engine.UI;

namespace Korvane.Utilities.SnapScroll;

/// <summary>
/// The feed's vertical one-card-per-page pager. A small ring of cards is recycled over the feed indices
/// 0 .. L (L is <see cref="GetLimit"/>); card index i stands at (0, -height × i) in <see cref="content"/>,
/// so the content at (0, height × i) shows index i. While the user drags, the scroll view beside it moves
/// the content and the pager follows; for the wheel the pager moves the content itself. On release it
/// snaps to a page and keeps every card told through <see cref="ISnapScrollCard"/>.
/// </summary>
/// <remarks>
/// Lay the object out inactive, set <see cref="content"/>, <see cref="cardPrefab"/> (with a rectangle and
/// an <see cref="ISnapScrollCard"/>) and optionally <see cref="scrollRect"/>, then activate it: the first
/// activation builds the pool. Put the scroll view on the object before the pager, so it moves the
/// content before the pager follows it.
/// </remarks>
public sealed partial class SnapScroll : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The smallest wheel delta that counts as scrolling.</summary>
    public const float minScrollLimit = 0.1f;
    const int Unlimited = int.MaxValue;

    public RectTransform? content;
    public ScrollRect? scrollRect;
    public SceneObject? cardPrefab;
    public int poolSize = 3;
    public float snapTransitionDuration = 0.2f;
    public float snapThreshold = 0.1f;
    public float snapMinSpeed = 1f;
    public float nativeScrollSensitivity = 30f;
    /// <summary>The index shown at the first activation.</summary>
    public uint cardBeginOffset;

    readonly List<CardData> cardPool = [];
    float lastSign;
    int moveTargetIndex;
    bool isSnapping;
    float cardHeight;
    Coroutine? snapRoutine;
    bool isContentMoving;
    int contentLimit = -1;
    bool isDirty;
    float previousvisibilityPercent;
    int currentIndexAtInteractBegin;
    bool started;

    public UIEvent OnUserInteractBegin { get; } = new();
    public UIEvent OnUserInteractUpdate { get; } = new();
    public UIEvent OnUserInteractEnd { get; } = new();
    /// <summary>Raised each time the current index changes, after the focus moved.</summary>
    public UIEvent OnContentChange { get; } = new();

    public int CurrentPoolCount => cardPool.Count;
    public bool IsContentMoving => isContentMoving || isSnapping;
    public int CurrentCardIndex => moveTargetIndex;

    /// <summary>The last allowed index: the limit, or <see cref="int.MaxValue"/> for an endless feed.</summary>
    public int GetLimit() => contentLimit >= 0 ? contentLimit : Unlimited;

    /// <summary>
    /// Sets the last allowed index (negative: none) and destroys the pooled cards beyond it, so at most
    /// limit + 1 remain. The current index is left as it is.
    /// </summary>
    public void SetLimit(int limitIndex)
    {
        if (limitIndex < 0)
        {
            contentLimit = -1;
            return;
        }
        contentLimit = limitIndex;
        for (int slot = cardPool.Count - 1; slot > limitIndex; slot--)
        {
            Destroy(cardPool[slot].rectTransform.gameObject);
            cardPool.RemoveAt(slot);
        }
    }

    public CardData GetCurrentCard() => Slot(moveTargetIndex);

    public CardData? GetPreviousCard() => moveTargetIndex == 0 ? null : Slot(moveTargetIndex - 1);

    public CardData? GetNextCard() => (long)moveTargetIndex + 1 > GetLimit() ? null : Slot(moveTargetIndex + 1);

    /// <summary>The card of <paramref name="index"/> when it lies in the same run of N indices as the current one; none otherwise.</summary>
    public CardData? GetCard(int index)
    {
        int n = cardPool.Count;
        if (index < 0 || n == 0 || index / n != moveTargetIndex / n) return null;
        return Slot(index);
    }

    public void ForEachCard(Action<CardData>? action)
    {
        if (action is null) return;
        foreach (var card in cardPool) action(card);
    }

    public void MoveContentTo(int index)
    {
        InteractionBegin();
        InteractionEnd(index);
    }

    public void MoveContentToTop() => MoveContentTo(0);

    public void MoveContentToPrevious() => MoveContentTo(Math.Max(moveTargetIndex - 1, 0));

    public void MoveContentToNext() => MoveContentTo((int)Math.Min((long)moveTargetIndex + 1, GetLimit()));

    protected override void OnEnable()
    {
        if (!started && !StartOnce()) return;
        int wanted = Math.Min(poolSize, contentLimit == -1 ? poolSize : contentLimit + 1) - cardPool.Count;
        if (wanted >= 1) FillPool(wanted);
        if (cardPool.Count >= 1)
        {
            var current = GetCurrentCard().snapScrollCard;
            current.OnActivityChange(true);
            current.OnTransition(-1, 1f);
            current.OnTransition(null, 0f);
            current.OnVisibilityChange(1f, 1);
            current.OnFocusChange(true);
        }
        // Deactivated in mid-snap, which stopped the routine: finish on the current index now.
        if (isSnapping) BeginSnap(currentIndexAtInteractBegin, moveTargetIndex);
    }

    protected override void OnDisable()
    {
        if (isDirty) return;
        foreach (var card in cardPool)
        {
            card.snapScrollCard.OnActivityChange(false);
            card.snapScrollCard.OnFocusChange(false);
        }
    }

    protected override void OnApplicationQuit() => isDirty = true;

    /// <returns>False when the pager is not set up yet; the next activation tries again.</returns>
    bool StartOnce()
    {
        if (content is null || cardPrefab?.GetComponent<RectTransform>() is not { } template)
        {
            Log.Error("The pager needs its content and a card template with a rectangle before it is activated.", this);
            return false;
        }
        started = true;
        if (scrollRect is not null) scrollRect.movementType = ScrollRect.MovementType.Unrestricted;
        cardHeight = template.rect.height;
        moveTargetIndex = (int)Math.Min(cardBeginOffset, int.MaxValue);
        content.anchoredPosition = new Vector2(0f, cardHeight * moveTargetIndex);
        FillPool(contentLimit == -1 ? poolSize : Math.Min(contentLimit + 1, poolSize));
        return true;
    }

    void FillPool(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = SceneObject.Instantiate(cardPrefab!, content);
            var card = copy.GetComponent<ISnapScrollCard>()
                ?? throw new InvalidOperationException($"The card template '{cardPrefab!.name}' has no component that is an {nameof(ISnapScrollCard)}.");
            cardPool.Add(new CardData(card, copy.GetComponent<RectTransform>()!));
        }
        int first = Math.Max(moveTargetIndex - 1, 0);
        for (int j = 0; j < cardPool.Count; j++)
        {
            int index = first + j;
            var data = Slot(index);
            data.AssignedIndex = index;
            data.snapScrollCard.OnActivityChange(false);
            data.snapScrollCard.OnVisibilityChange(0f, 0);
            data.snapScrollCard.OnFocusChange(false);
            Place(index);
        }
    }

    CardData Slot(int index) => cardPool[index % cardPool.Count];
}
