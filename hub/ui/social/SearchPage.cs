/*
 * Runs one search, held in currentQuery and currentCategoryID, and shows its posts as cards.
 * Initialize sets both values and Start makes the first requests for categories and posts.
 * Category buttons, pull to refresh and a reconnect with an empty grid all lead back to
 * GetContent, which clears the grid and fills it when the answer comes. The two fields also decide
 * whether an answer is still wanted, so they must be set before GetContent is called.
 */
using Engine;
using Engine.UI;
using Korvane.Utilities;
using KorvaneHub.Data;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>
/// Posts by search text and category, in a grid. A new text opens a new search page, so going back
/// returns to the previous search; the category strip changes this page's category in place.
/// </summary>
public sealed class SearchPage : BasePage
{
    public const string AllCategories = "All";

    public ScrollSpinner? refreshSpinner;
    public ScrollRect? scrollRect;
    public InputField? queryField;
    public FeedGridView? feedGridView;
    public SceneObject? feedCardPrefab;
    /// <summary>An inactive category button (a button with a text), copied for each category.</summary>
    public SceneObject? categoryTemplate;
    public FeedSelector? feedSelector;
    public VerticalFeedSizeFitter? verticalFeedSizeFitter;
    public string currentQuery = "";
    public int currentCategoryID;

    public override void Initialize(PageArgs? pageArgs, bool show)
    {
        base.Initialize(pageArgs, show);
        if (pageArgs is not SearchPageArgs args) return;
        currentQuery = args.queryText ?? "";
        currentCategoryID = args.currentCategoryID;
        // Set without notice, so that filling the field is not taken for typing.
        queryField?.SetTextWithoutNotify(currentQuery);
    }

    protected override void Start()
    {
        base.Start();
        PullToRefresh.Subscribe(refreshSpinner, scrollRect, RefreshPage);
        FetchCategories();
        GetContent(-1, currentCategoryID, currentQuery);
        // Held until the page is destroyed rather than disabled, so a hidden page with an empty
        // grid can still load when the connection changes.
        ConnectionCheck.OnConnectionStatusChanged += ConnectionStatusChange;
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        // Removed first so that repeated enabling leaves one listener, and one submit opens one
        // page.
        queryField?.onSubmit.RemoveListener(OnSubmit);
        queryField?.onSubmit.AddListener(OnSubmit);
    }

    protected override void HandleDisable()
    {
        base.HandleDisable();
        // Stopping the tween also puts the list exactly at the top, through its OnKill handler.
        ScrollTopTween.Stop(scrollRect);
        queryField?.onSubmit.RemoveListener(OnSubmit);
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        ConnectionCheck.OnConnectionStatusChanged -= ConnectionStatusChange;
    }

    // Text typed but not submitted is dropped.
    protected override void OnHidden() => queryField?.SetTextWithoutNotify(currentQuery);

    public void OnSubmit(string query)
    {
        // On a page showing "chess", submitting "chess" or nothing is ignored, while "golf" opens
        // a new page in the same category and leaves this page's currentQuery alone.
        if (string.IsNullOrEmpty(query) || query == currentQuery) return;
        PageSystem.ShowPage(PageType.SEARCH, new SearchPageArgs { showCategories = true, queryText = query, currentCategoryID = currentCategoryID }, null);
    }

    /// <summary>
    /// Replaces the query on this page, unlike OnSubmit; null becomes the empty text.
    /// </summary>
    public void Search(string query)
    {
        currentQuery = query ?? "";
        GetContent(-1, currentCategoryID, currentQuery);
    }

    /// <summary>
    /// Pass the current category and query: the answer is compared with the fields and dropped if
    /// they differ.
    /// </summary>
    public void GetContent(int userID, int categoryID, string query)
    {
        queryField?.SetTextWithoutNotify(currentQuery);
        // Emptied before the request, so the grid stays empty if the answer is null.
        feedGridView?.Clear();
        MainDispatcher.StartSafeCoroutine(BackendFunctions.GetPostInfos(list =>
        {
            if (list is null || IsDestroyed || feedGridView is null || feedCardPrefab is null) return;
            // A later search replaced this one's question while it was asked.
            if (categoryID != currentCategoryID || query != currentQuery) return;
            // Turns the backend's order round: posts 1, 2, 3 are shown as 3, 2, 1. The cards all
            // receive this same list, so its order matches the grid's.
            List<PostInfo> shown = [.. list.Reverse()];
            foreach (var post in shown)
            {
                var card = SceneObject.Instantiate(feedCardPrefab, feedGridView.transform).GetComponent<FeedCard>()!;
                feedGridView.InsertFeedCard(card);
                card.Setup(post, shown);
            }
            // Called once after the loop, when the new cards are in the grid.
            verticalFeedSizeFitter?.UpdateSize();
        }, userID, categoryID, query, false));
        ScrollTop();
    }

    public void FetchCategories()
    {
        RemoveCategories();
        // Added before the request, so the strip offers "All" even if the categories never arrive.
        AddCategoryButton(AllCategories, 0);
        MainDispatcher.StartSafeCoroutine(BackendFunctions.GetCategories(categories =>
        {
            if (categories is null || IsDestroyed) return;
            foreach (var category in categories) AddCategoryButton(category.name, category.id);
            // Queued as a separate task after the buttons are added; the page may be destroyed
            // before it runs, hence the second check.
            MainDispatcher.AddTask(() =>
            {
                if (!IsDestroyed) feedSelector?.SetPosition(currentCategoryID);
            });
        }));
    }

    public void RemoveCategories()
    {
        if (categoryTemplate?.transform.parent is not { } strip) return;
        // Counting down keeps the remaining indexes valid if a child leaves the strip during the
        // loop.
        for (int i = strip.childCount - 1; i >= 0; i--)
        {
            var child = strip.GetChild(i).gameObject;
            // Spares the template, which later copies need, along with inactive children and those
            // that are not buttons.
            if (child == categoryTemplate || !child.activeSelf || child.GetComponent<Button>() is not { } button) continue;
            Engine.Tweening.Tweens.Kill(child.transform);
            // The selector has to forget the button, because AddCategoryButton works out positions
            // from its button count.
            feedSelector?.RemoveButton(button);
            Destroy(child);
        }
    }

    public void AddCategoryButton(string categoryName, int categoryID)
    {
        if (categoryTemplate?.transform.parent is not { } strip) return;
        var copy = SceneObject.Instantiate(categoryTemplate, strip);
        copy.name = categoryName;
        // The copy starts inactive like its template.
        copy.SetActive(true);
        if (copy.GetComponentInChildren<Text>() is { } label) label.text = categoryName;
        var button = copy.GetComponent<Button>()!;
        button.onClick.AddListener(() =>
        {
            // Set before the request; otherwise GetContent would take its own answer for an
            // outdated one.
            currentCategoryID = categoryID;
            GetContent(-1, categoryID, currentQuery);
        });
        // Must come before the placing below, which counts this button too: with a width of 120,
        // the third button makes the count 3 and lands at 240.
        feedSelector?.AddButton(button);
        // Side by side along the strip, in the order added.
        if (copy.GetComponent<RectTransform>() is { } rect && feedSelector is not null)
            rect.anchoredPosition = new Vector2(rect.sizeDelta.x * (feedSelector.buttons.Count - 1), rect.anchoredPosition.y);
    }

    void ConnectionStatusChange(bool isConnected)
    {
        // Posts already in view are left alone when the connection changes.
        if (feedGridView is null || feedGridView.IsEmpty()) Refresh();
    }

    /// <summary>
    /// Reloads the strip as well as the posts, keeping the current query and category.
    /// </summary>
    protected override void RefreshPage()
    {
        FetchCategories();
        GetContent(-1, currentCategoryID, currentQuery);
    }

    public override void ScrollTop() => ScrollTopTween.Run(scrollRect);
}
