/*
 * Cards are added one at a time through InsertFeedCard, which hides each until UpdateLayout has
 * placed it. The cell measures (gapX, gapY, columnCount) are shared state: CalculateCells must
 * have set them before UpdateLayout uses them, which happens on the first insert and whenever the
 * grid is enabled with cards in it. UpdateLayout then places the cards from a given index on,
 * recounts the rows and raises OnUpdateLayout, after which ContentSize is current.
 */
using Engine;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>
/// Places post cards in fixed-size cells, row by row from the top-left, with the block of columns centred
/// in its width. Neighbouring cells are half the configured spacing apart. While a post opened from the
/// grid is shown, its thumbnails ignore touches.
/// </summary>
public sealed class FeedGridView : Behaviour
{
    public event Action? OnUpdateLayout;
    public event Action<FeedCard>? OnCardOpen;
    public event Action<FeedCard>? OnCardClosed;

    public Vector2 cellSize = new(300f, 300f);
    public Vector2 spacing = new(50f, 70f);
    public int paddingLeft = 120;
    public int paddingTop = 150;
    /// <summary>Stretches the cells (keeping their aspect) so the columns fill the width.</summary>
    public bool fillEmptySpaces;

    public readonly List<FeedCard> feedCards = [];
    public int columnCount;
    public int rowCount;
    public float gapY;
    public float gapX;
    public Vector2 modifiedCellsize;
    /// <summary>
    /// False until Awake; until then UpdateLayout does nothing and inserted cards stay hidden.
    /// </summary>
    bool canUpdateLayout;
    RectTransform? rect;

    RectTransform Rect => rect ??= (RectTransform)transform;

    public Vector2 ContentSize => new(gapX * columnCount, gapY * rowCount);

    protected override void Awake() => canUpdateLayout = true;

    protected override void OnEnable()
    {
        if (feedCards.Count > 0) UpdateLayout(0, recalculateCells: true);
    }

    public void InsertFeedCard(FeedCard feedCard)
    {
        ArgumentNullException.ThrowIfNull(feedCard);
        // Measured for the first card only; later inserts reuse the cells, so a change of width
        // needs UpdateLayout with recalculateCells.
        if (IsEmpty()) CalculateCells();
        feedCard.SetParent(transform);
        feedCards.Add(feedCard);
        feedCard.gameObject.SetActive(false);
        feedCard.OnOpen += () =>
        {
            SetEnabled(false);
            OnCardOpen?.Invoke(feedCard);
        };
        feedCard.OnClose += () =>
        {
            SetEnabled(true);
            OnCardClosed?.Invoke(feedCard);
        };
        // Only the new card is placed, as earlier positions do not depend on the number of cards.
        UpdateLayout(feedCards.Count - 1, false);
    }

    public void Clear()
    {
        foreach (var card in feedCards)
            if (!card.IsDestroyed) Destroy(card.gameObject);
        // Emptying the list also makes the next insert measure the cells anew.
        feedCards.Clear();
        UpdateLayout(0, false);
    }

    public bool IsEmpty() => feedCards.Count == 0;

    public void SetEnabled(bool enabled)
    {
        foreach (var card in feedCards)
            if (!card.IsDestroyed) card.SetEnabled(enabled);
    }

    public void UpdateLayout(int startIndex, bool recalculateCells)
    {
        if (!canUpdateLayout) return;
        if (recalculateCells) CalculateCells();
        float width = Rect.rect.width;
        // Position of the first column, half a gap into the centred block. With a width of 1000,
        // gapX 325 and 2 columns it is 162.5 + 175 = 337.5; the second column falls at 662.5,
        // equally far from the middle.
        float offsetX = gapX * 0.5f + (width - gapX * columnCount) * 0.5f;
        float offsetY = -paddingTop - gapY * 0.5f;
        // A grid too narrow for one column places nothing and counts no rows.
        if (columnCount > 0)
            for (int i = startIndex; i < feedCards.Count; i++) UpdateCard(i, offsetX, offsetY);
        // Division rounded up: 5 cards in 2 columns give (5 + 1) / 2 = 3 rows.
        rowCount = columnCount > 0 ? (feedCards.Count + columnCount - 1) / columnCount : 0;
        OnUpdateLayout?.Invoke();
    }

    public void CalculateCells()
    {
        if (fillEmptySpaces) RecalculateForFilling();
        else Recalculate(true);
    }

    public void Recalculate(bool calculateWithOriginal)
    {
        var size = calculateWithOriginal ? cellSize : modifiedCellsize;
        gapX = size.x + spacing.x * 0.5f;
        gapY = size.y + spacing.y * 0.5f;
        columnCount = gapX > 0 ? Math.Max(0, (int)MathF.Floor((Rect.rect.width - paddingLeft) / gapX)) : 0;
    }

    public void RecalculateForFilling()
    {
        Recalculate(true);
        if (columnCount == 0) return;
        // Takes the columns found with the original size and shares the width among them. At a
        // width of 1000 with the default sizes, 880 / 325 gives 2 columns, so a cell becomes 880 /
        // 2 - 50 = 390 wide, and the second pass sets gapX to 415.
        modifiedCellsize.x = (Rect.rect.width - paddingLeft) / columnCount - spacing.x;
        modifiedCellsize.y = cellSize.y / cellSize.x * modifiedCellsize.x;
        Recalculate(false);
    }

    public void UpdateCard(int i, float offsetX, float offsetY)
    {
        var card = feedCards[i];
        var cardRect = card.RectTransform;
        // Anchored to the parent's top-left corner, which is why rows go down in negative y.
        cardRect.anchorMin = cardRect.anchorMax = new Vector2(0f, 1f);
        // Remainder and quotient give column and row: with 3 columns, card 7 goes to column 1 of
        // row 2, counted from 0. Callers must make sure columnCount is not 0.
        cardRect.anchoredPosition = new Vector2(offsetX + gapX * (i % columnCount), offsetY - gapY * (i / columnCount));
        cardRect.sizeDelta = fillEmptySpaces ? modifiedCellsize : cellSize;
        cardRect.localScale = Vector3.one;
        // Shown only once placed; becoming active also lets the card load its thumbnail.
        card.gameObject.SetActive(true);
    }
}
