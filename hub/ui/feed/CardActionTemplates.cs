using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The card's action controls: the options button, the save button and the area the options menu opens in.</summary>
static class CardActionTemplates
{
    public static void Add(UiLook look, InteractableCard card, Transform overlay, RectTransform root)
    {
        card.optionsButton = UiKit.Button(overlay, "Options", new Box(0.86f, 0.3f, 0.97f, 0.35f), "•••", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        card.favoriteButton = SaveButton(look, overlay);
        card.contentProps = [Like(look, overlay), Count<OnlineUsersProp>(look, overlay, "Online Users", 0.2225f), Count<PlayCountProp>(look, overlay, "Plays", 0.2f), Share(look, overlay)];
        // Last of the card, so the menu covers everything else on it.
        card.optionArea = UiKit.Rect(root, "Options Area", Box.Full);
    }

    static FavoriteButton SaveButton(UiLook look, Transform parent)
    {
        var button = UiKit.Button(parent, "Save", new Box(0.86f, 0.37f, 0.97f, 0.42f), "", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        var save = button.gameObject.AddComponent<FavoriteButton>();
        save.saveButton = button;
        save.downloadImage = Icon(look, button.transform, "Unsaved", "+");
        save.tickImage = Icon(look, button.transform, "Saved", "✓");
        save.tickImage.gameObject.SetActive(false);
        var bar = UiKit.Image(button.transform, "Progress", new Box(0.1f, 0.1f, 0.9f, 0.25f), look.Accent);
        bar.raycastTarget = false;
        bar.type = Image.Type.Filled;
        save.progressBar = bar;
        save.progressBarText = UiKit.Label(button.transform, "Percent", new Box(0f, 0.3f, 1f, 1f), "", look.BodySize - 16, look.Text);
        save.progressBarText.transform.SetParent(bar.transform, worldPositionStays: true);
        bar.gameObject.SetActive(false);
        return save;
    }

    static LikeButton Like(UiLook look, Transform parent)
    {
        var button = UiKit.Button(parent, "Like", new Box(0.86f, 0.44f, 0.97f, 0.49f), "", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        var like = button.gameObject.AddComponent<LikeButton>();
        like.defaultImage = Icon(look, button.transform, "Not Liked", "♡");
        like.pressedImage = Icon(look, button.transform, "Liked", "♥");
        like.pressedImage.gameObject.SetActive(false);
        like.likeCountText = UiKit.Label(parent, "Likes", new Box(0.84f, 0.415f, 0.99f, 0.44f), LikeButton.NoLikesText, look.BodySize - 14, look.Text);
        like.likeCountText.raycastTarget = false;
        return like;
    }

    static T Count<T>(UiLook look, Transform parent, string name, float bottom) where T : PollingCountProp, new()
    {
        var label = UiKit.Label(parent, name, new Box(0.7f, bottom, 0.99f, bottom + 0.0225f), "", look.BodySize - 14, look.Text, TextAnchor.MiddleRight);
        label.raycastTarget = false;
        var prop = label.gameObject.AddComponent<T>();
        prop.countText = label;
        return prop;
    }

    static ShareButton Share(UiLook look, Transform parent) =>
        UiKit.Button(parent, "Share", new Box(0.86f, 0.245f, 0.97f, 0.295f), "↗", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize)
            .gameObject.AddComponent<ShareButton>();

    static Image Icon(UiLook look, Transform parent, string name, string glyph)
    {
        var holder = UiKit.Image(parent, name, Box.Full, Color.clear);
        holder.raycastTarget = false;
        UiKit.Label(holder.transform, "Label", Box.Full, glyph, look.ButtonSize, look.Text).raycastTarget = false;
        return holder;
    }
}
