/*
 * Builds the controls on a card that act on its post or tell about it, and stores them in the
 * card's fields. Add is the entry point: each private builder makes one control and returns its
 * component, which Add gathers in contentProps. Boxes are fractions of the parent in the order
 * left, bottom, right, top. The labels and pictures made here take no raycasts, so a touch goes to
 * what lies behind them.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace KorvaneHub.UI;

/// <summary>The card's action controls: the options button, the save button and the area the options menu opens in.</summary>
static class CardActionTemplates
{

    /// <summary>
    /// Controls under the overlay belong to the canvas group the card keeps as mainCanvasGroup; the
    /// options area, under the root, does not. Call this after the loading and error covers are
    /// added, since later siblings are drawn on top.
    /// </summary>
    public static void Add(UiLook look, InteractableCard card, Transform overlay, RectTransform root)
    {
        card.optionsButton = UiKit.Button(overlay, "Options", new Box(0.86f, 0.3f, 0.97f, 0.35f), "•••", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        card.favoriteButton = FavoritesTemplates.SaveButton(look, overlay, FeedTemplates.SaveButtonBox);
        card.contentProps = [Like(look, overlay), Count<OnlineUsersProp>(look, overlay, "Online Users", 0.2225f), Count<PlayCountProp>(look, overlay, "Plays", 0.2f), Share(look, overlay),
            Author(look, overlay), Category(look, overlay)];
        // Last of the card, so the menu covers everything else on it.
        card.optionArea = UiKit.Rect(root, "Options Area", Box.Full);
    }

    static LikeButton Like(UiLook look, Transform parent)
    {
        var button = UiKit.Button(parent, "Like", new Box(0.86f, 0.44f, 0.97f, 0.49f), "", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize);
        var like = button.gameObject.AddComponent<LikeButton>();
        // Real pictures, not glyph holders: the swap fades each image itself to full alpha.
        like.defaultImage = Picture(button.transform, "Not Liked", look.HeartOutline, look.Text);
        // Shares its box with the outline heart and starts inactive, so a new card shows the
        // outline alone.
        like.pressedImage = Picture(button.transform, "Liked", look.Heart, look.Danger);
        like.pressedImage.gameObject.SetActive(false);
        // Parented beside the button because it is wider; its top, 0.44, meets the button's bottom
        // edge.
        like.likeCountText = UiKit.Label(parent, "Likes", new Box(0.84f, 0.415f, 0.99f, 0.44f), LikeButton.NoLikesText, look.BodySize - 14, look.Text);
        like.likeCountText.raycastTarget = false;
        return like;
    }

    static T Count<T>(UiLook look, Transform parent, string name, float bottom) where T : PollingCountProp, new()
    {
        // Each line is 0.0225 high: plays span 0.2 to 0.2225 and online users 0.2225 to 0.245,
        // where the share button begins.
        var label = UiKit.Label(parent, name, new Box(0.7f, bottom, 0.99f, bottom + 0.0225f), "", look.BodySize - 14, look.Text, TextAnchor.MiddleRight);
        label.raycastTarget = false;
        var prop = label.gameObject.AddComponent<T>();
        prop.countText = label;
        return prop;
    }

    static ShareButton Share(UiLook look, Transform parent) =>
        UiKit.Button(parent, "Share", new Box(0.86f, 0.245f, 0.97f, 0.295f), "↗", look.Quiet, look.Text, look.RoundedBox, look.ButtonSize)
            .gameObject.AddComponent<ShareButton>();

    /// <summary>The author chip over the bottom bar, left: picture and name.</summary>
    static ContentUserProp Author(UiLook look, Transform parent)
    {
        var (chip, picture, name) = Chip(look, parent, "Author", new Box(0.04f, 0.205f, 0.42f, 0.235f));
        // A RawImage draws a texture, not a sprite, so the circle's texture serves until another
        // picture is set.
        picture.texture = look.Circle.texture;
        var author = chip.AddComponent<ContentUserProp>();
        (author.userPicture, author.userName) = (picture, name);
        return author;
    }

    /// <summary>The category chip beside the author's.</summary>
    static ContentGenreProp Category(UiLook look, Transform parent)
    {
        var (chip, icon, name) = Chip(look, parent, "Category", new Box(0.44f, 0.205f, 0.78f, 0.235f));
        var category = chip.AddComponent<ContentGenreProp>();
        (category.categoryIcon, category.categoryName) = (icon, name);
        return category;
    }

    static (SceneObject Chip, RawImage Picture, Text Name) Chip(UiLook look, Transform parent, string name, Box box)
    {
        var background = UiKit.Image(parent, name, box, look.Quiet, look.RoundedBox);
        var button = background.gameObject.AddComponent<Button>();
        // Left and right are both 0.02, so the box has height but no width; the fitter below
        // supplies it. In a chip 60 units high the picture becomes 48 by 48.
        var picture = UiKit.Add<RawImage>(button.transform, "Picture", new Box(0.02f, 0.1f, 0.02f, 0.9f));
        picture.raycastTarget = false;
        // With the pivot on the left edge, the width grows rightwards into the chip, not to both
        // sides.
        picture.rectTransform.pivot = new Vector2(0f, 0.5f);
        var square = picture.gameObject.AddComponent<AspectRatioFitter>();
        (square.aspectMode, square.aspectRatio) = (AspectRatioFitter.AspectMode.HeightControlsWidth, 1f);
        var label = UiKit.Label(button.transform, "Name", new Box(0.16f, 0f, 0.97f, 1f), "", look.BodySize - 14, look.Text, TextAnchor.MiddleLeft);
        label.raycastTarget = false;
        return (button.gameObject, picture, label);
    }

    static Image Picture(Transform parent, string name, Sprite sprite, Color color)
    {
        var image = UiKit.Image(parent, name, new Box(0.2f, 0.2f, 0.8f, 0.8f), color, sprite);
        image.raycastTarget = false;
        return image;
    }
}
