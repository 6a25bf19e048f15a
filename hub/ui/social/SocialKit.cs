using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The building blocks the social pages share: scrolling content, text fields, grids and the two card templates.</summary>
public static class SocialKit
{
    public const float Width = 1242f;

    /// <summary>A vertical scroll view over <paramref name="box"/> whose content hangs from the top and grows downwards.</summary>
    public static (ScrollRect Scroll, RectTransform Content) Scroll(Transform parent, Box box)
    {
        var view = UiKit.Rect(parent, "Scroll View", box);
        view.gameObject.AddComponent<RectMask2D>();
        UiKit.Paint(view, Color.clear);
        var content = Hanging(view, "Content", 0f, 0f);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = view;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return (scroll, content);
    }

    /// <summary>
    /// Lets the user pull <paramref name="scroll"/> down past its top to refresh: the view gives elastically
    /// and the spinner waits just under the view's top edge, at <paramref name="top"/> of <paramref name="parent"/>.
    /// </summary>
    public static ScrollSpinner PullToRefresh(UiLook look, Transform parent, ScrollRect scroll, float top)
    {
        scroll.movementType = ScrollRect.MovementType.Elastic;
        var spinner = FeedTemplates.Spinner(look, parent, scroll);
        var rect = (RectTransform)spinner.transform;
        rect.anchorMin = rect.anchorMin with { y = top - SpinnerDrop };
        rect.anchorMax = rect.anchorMax with { y = top - SpinnerDrop };
        return spinner;
    }

    const float SpinnerDrop = 0.03f;

    /// <summary>A full-width rectangle hung from the parent's top, <paramref name="top"/> units down, <paramref name="height"/> high.</summary>
    public static RectTransform Hanging(Transform parent, string name, float top, float height)
    {
        var rect = UiKit.Rect(parent, name, new Box(0f, 1f, 1f, 1f));
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -top);
        rect.sizeDelta = new Vector2(0f, height);
        return rect;
    }

    /// <summary>A grid hung <paramref name="top"/> units below the content's top, with the content sized to its rows.</summary>
    public static (FeedGridView Grid, VerticalFeedSizeFitter Fitter) Grid(RectTransform content, string name, float top, VerticalFeedSizeFitter? fitter = null)
    {
        var holder = Hanging(content, name, top, 0f);
        var grid = holder.gameObject.AddComponent<FeedGridView>();
        grid.paddingTop = 40;
        fitter ??= content.gameObject.AddComponent<VerticalFeedSizeFitter>();
        fitter.paddingTop = top;
        fitter.paddingBottom = 260f;
        fitter.feedGridView = grid;
        return (grid, fitter);
    }

    public static InputField Field(UiLook look, Transform parent, string name, Box box, string placeholder)
    {
        var background = UiKit.Image(parent, name, box, look.Entry, look.RoundedBox);
        var field = background.gameObject.AddComponent<InputField>();
        field.targetGraphic = background;
        field.textComponent = UiKit.Label(background.transform, "Text", new Box(0.04f, 0f, 0.96f, 1f), "", look.BodySize, look.Text, TextAnchor.MiddleLeft);
        field.placeholder = UiKit.Label(background.transform, "Placeholder", new Box(0.04f, 0f, 0.96f, 1f), placeholder, look.BodySize, look.Quiet with { a = 0.5f }, TextAnchor.MiddleLeft);
        return field;
    }

    /// <summary>A post's card: its thumbnail filling the cell, its play count, and a "new" badge hidden until the card shows a recent post.</summary>
    public static SceneObject FeedCardTemplate(UiLook look)
    {
        var root = UiKit.Template("Feed Card");
        UiKit.Paint(root, look.Card, look.RoundedBox).raycastTarget = false;
        var card = root.gameObject.AddComponent<FeedCard>();
        var thumbnail = UiKit.Add<RawImage>(root, "Thumbnail", new Box(0.03f, 0.03f, 0.97f, 0.97f));
        card.thumbnailImage = thumbnail;
        card.button = thumbnail.gameObject.AddComponent<Button>();
        UiKit.Image(root, "Count Backing", new Box(0.05f, 0.04f, 0.5f, 0.18f), look.Dim with { a = 0.55f }, look.RoundedBox).raycastTarget = false;
        UiKit.Image(root, "Play", new Box(0.08f, 0.06f, 0.18f, 0.16f), look.Text, look.Play).raycastTarget = false;
        card.playedCount = UiKit.Label(root, "Play Count", new Box(0.2f, 0.04f, 0.5f, 0.18f), "0", look.BodySize - 12, look.Text, TextAnchor.MiddleLeft);
        var badge = UiKit.Image(root, "New", new Box(0.62f, 0.82f, 0.95f, 0.95f), look.Accent, look.RoundedBox);
        badge.raycastTarget = false;
        UiKit.Label(badge.transform, "Label", Box.Full, "NEW", look.BodySize - 16, look.Text);
        badge.gameObject.SetActive(false);
        card.newBadge = badge.gameObject;
        return root.gameObject;
    }

    /// <summary>A user's row: picture and name; the whole row is the button.</summary>
    public static SceneObject UserCardTemplate(UiLook look)
    {
        var root = UiKit.Template("User Card");
        root.anchorMin = new Vector2(0f, 1f);
        root.anchorMax = new Vector2(1f, 1f);
        root.sizeDelta = new Vector2(-60f, 170f);
        var background = UiKit.Paint(root, look.Entry, look.RoundedBox);
        var card = root.gameObject.AddComponent<UserCard>();
        card.button = root.gameObject.AddComponent<Button>();
        card.button.targetGraphic = background;
        UiKit.Image(root, "Picture Backing", new Box(0.03f, 0.1f, 0.13f, 0.9f), look.Quiet, look.Circle).raycastTarget = false;
        card.userPicture = UiKit.Add<RawImage>(root, "Picture", new Box(0.03f, 0.1f, 0.13f, 0.9f));
        card.userPicture.raycastTarget = false;
        card.userNameText = UiKit.Label(root, "Name", new Box(0.17f, 0f, 0.97f, 1f), "", look.BodySize, look.Text, TextAnchor.MiddleLeft);
        return root.gameObject;
    }
}
