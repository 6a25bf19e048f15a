using UserRow = Korvane.DevServer.Data.UserRow;
using PostRow = Korvane.DevServer.Data.PostRow;
using KorvaneHub.Data;
using KorvaneHub.Tests.Navigation;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;
using Engine;
using Engine.UI;

namespace KorvaneHub.Tests.Account;

/// <summary>The navigation scene with the social and settings pages, over the local backend.</summary>
sealed class SocialScene : IDisposable
{
    public SocialScene()
    {
        SocialTemplates.Register(Scene.Pages, Scene.Look);
        SettingsTemplates.Register(Scene.Pages, Scene.Look);
        // The grids open posts here: a page with the card tweener the grid's zoom asks for.
        var parts = PageTemplates.Page<RecordingPage>(Scene.Look, "Post Page", PanelTweener.Direction.RightToLeft);
        parts.Template.AddComponent<CardTweener>().foreground = parts.Content.GetComponent<CanvasGroup>();
        Scene.Pages.pagePrefabs[PageType.INTERACTABLE] = parts.Template;
    }

    public NavigationScene Scene { get; } = new();
    public Backend Backend { get; } = new();

    public UserRow User(string name) => Backend.Server.Backend.Users.Create(name, name + " Fullname", name + "@example.test");

    public PostRow Post(UserRow author, string title, int category = 1, string createdAt = "2026-01-02T03:04:05Z")
    {
        Backend.Server.Backend.Posts.EnsureCategory(category, "Category " + category);
        var id = (uint)(Backend.Server.Backend.Posts.Query().Count + 1);
        return Backend.Server.Backend.Posts.Upsert(id, title, "", author.Id, category, $"acme/{title.ToLowerInvariant().Replace(' ', '-')}", "1", createdAt);
    }

    /// <summary>Steps until <paramref name="done"/>, then lets the transitions end.</summary>
    public void Until(Func<bool> done, string awaited)
    {
        Scene.Hub.StepUntil(done, awaited);
        Scene.Settle();
    }

    /// <summary>A finger pulls the scroll view's content well down past its top and lets go.</summary>
    public void PullDown(ScrollRect scroll)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        scroll.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var from = new Vector2((corners[0].x + corners[2].x) / 2f, corners[2].y - 100f);
        Scene.Drag(from, from - new Vector2(0f, 900f), frames: 15);
    }

    public T Open<T>(PageType type, PageArgs? args) where T : BasePage
    {
        // A bottom page, so the page under test has a page to go back to.
        PageSystem.FocusPageStack(Scene.Home);
        Scene.Open(PageType.INTERACTABLE);
        var page = (T)PageSystem.ShowPage(type, args, Scene.Home)!;
        Scene.Settle();
        return page;
    }

    public void Dispose()
    {
        Backend.Dispose();
        Scene.Dispose();
    }
}
