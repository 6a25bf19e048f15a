/*
 * Checks the feed grid's arithmetic and the age limit of a card's new badge on a canvas laid out
 * for a 1080 by 1920 screen. The constructor makes one root rectangle, and the helper puts both
 * the grid and its size fitter on it, so the height the fitter sets is the height of that root.
 * The grid tests compare exact positions and sizes; the badge test sets up a lone card without a
 * grid.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Feed;

public sealed class FeedGridTests : IDisposable
{
    readonly HubHost hub = new();
    readonly RectTransform root;

    public FeedGridTests()
    {
        hub.Host.SetScreenSize(1080, 1920);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        root = UiKit.Rect(canvas.transform, "Grid", Box.Full);
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose() => hub.Dispose();

    (FeedGridView Grid, VerticalFeedSizeFitter Fitter) Grid(bool fill, int cards)
    {
        // Cards go in before the fitter runs, because the height it sets depends on the row count
        // they produce.
        var grid = root.gameObject.AddComponent<FeedGridView>();
        grid.fillEmptySpaces = fill;
        var fitter = root.gameObject.AddComponent<VerticalFeedSizeFitter>();
        fitter.feedGridView = grid;
        for (int i = 0; i < cards; i++)
            grid.InsertFeedCard(UiKit.Rect(root, "card " + i, Box.Full).gameObject.AddComponent<FeedCard>());
        fitter.UpdateSize();
        return (grid, fitter);
    }

    /// <summary>
    /// Positions are flat x, y pairs, so ten numbers mean five cards. Both cases are centred on
    /// 540, half the screen width: 377.5 and 702.5 lie 325 apart, which is gapX, and rows step down
    /// by gapY, from -317.5 to -652.5 with 335.
    /// </summary>
    public static TheoryData<bool, float, float, float, float[]> Layouts => new()
    {
        { false, 325f, 335f, 300f, [377.5f, -317.5f, 702.5f, -317.5f, 377.5f, -652.5f, 702.5f, -652.5f, 377.5f, -987.5f] },
        { true, 455f, 465f, 430f, [312.5f, -382.5f, 767.5f, -382.5f] },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void Cards_fill_the_rows_left_to_right_in_centred_columns(bool fill, float gapX, float gapY, float cell, float[] positions)
    {
        var (grid, _) = Grid(fill, positions.Length / 2);

        Assert.Equal((gapX, gapY, 2), (grid.gapX, grid.gapY, grid.columnCount));
        for (int i = 0; i < grid.feedCards.Count; i++)
        {
            var rect = grid.feedCards[i].RectTransform;
            Assert.Equal(new Vector2(positions[2 * i], positions[2 * i + 1]), rect.anchoredPosition);
            Assert.Equal(new Vector2(cell, cell), rect.sizeDelta);
        }
    }

    /// <summary>
    /// Five cards in two columns need three rows, and 3 * 335 gives the height of 1005. With no
    /// rows, only the paddings remain: 10 + 20 = 30.
    /// </summary>
    [Fact]
    public void The_fitter_follows_the_row_count_and_an_empty_grid_has_only_its_paddings()
    {
        var (grid, fitter) = Grid(false, 5);
        Assert.Equal(3, grid.rowCount);
        Assert.Equal(1005f, ((RectTransform)fitter.transform).sizeDelta.y);

        fitter.paddingTop = 10f;
        fitter.paddingBottom = 20f;
        grid.Clear();
        fitter.UpdateSize();

        Assert.Equal(0, grid.rowCount);
        Assert.Equal(30f, ((RectTransform)fitter.transform).sizeDelta.y);
    }

    /// <summary>
    /// The limit is 259200 seconds. The case just inside it keeps five seconds in hand, since the
    /// clock runs on between making the timestamp and the card's reading of it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3 * 24 * 3600 - 5, true)]
    [InlineData(3 * 24 * 3600 + 60, false)]
    public void A_post_of_the_last_three_days_shows_the_new_badge(int ageSeconds, bool isNew)
    {
        var card = UiKit.Rect(root, "card", Box.Full).gameObject.AddComponent<FeedCard>();
        card.newBadge = UiKit.Rect(card.transform, "New", Box.Full).gameObject;
        card.newBadge.SetActive(false);
        var created = DateTime.UtcNow.AddSeconds(-ageSeconds).ToString("o", System.Globalization.CultureInfo.InvariantCulture);

        card.Setup(new PostInfo { id = 7, path = "acme/rocket", created_at = created }, []);

        Assert.Equal(isNew, card.newBadge.activeSelf);
    }
}
