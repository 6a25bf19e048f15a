using Dovrik.Frostpane;
using Engine;
using Engine.Rendering;
using Korvane.Utilities;

namespace KorvaneHub.UI;

/// <summary>
/// The picture behind the feed's glass: each frame the pictures of the two cards that share the screen
/// during a swipe are put together into one screen-sized render texture, in the share and order they
/// have on screen, which its <see cref="FrostpaneCapture"/> blurs. The target card is the one being left
/// (or the only one); <see cref="screenPosition"/> is the signed share of the height it covers, its sign
/// the side the target card enters from.
/// </summary>
public sealed class CustomBlurSource : ScriptBase
{
    public FrostpaneCapture? frostpaneCapture;
    public int blurTextureWidth = Math.Max(1, Screen.width), blurTextureHeight = Math.Max(1, Screen.height);
    public float screenPosition;

    RenderTexture? combinedTexture, buffer;
    IBlurSourceCard? currentCard, targetCard;

    /// <summary>The composed picture, made at start.</summary>
    public RenderTexture? CombinedTexture => combinedTexture;

    public IBlurSourceCard? CurrentCard => currentCard;
    public IBlurSourceCard? TargetCard => targetCard;

    /// <summary>Makes the card the target; a card is never both.</summary>
    public void SetTargetCard(IBlurSourceCard? card)
    {
        if (ReferenceEquals(currentCard, card)) currentCard = null;
        targetCard = card;
    }

    public void SetCurrentCard(IBlurSourceCard? card)
    {
        if (ReferenceEquals(targetCard, card)) targetCard = null;
        currentCard = card;
    }

    public void SetScreenPosition(float position) => screenPosition = position;

    protected override void Start()
    {
        combinedTexture = new RenderTexture(blurTextureWidth, blurTextureHeight, 0) { name = "Blur Source", useMipMap = false, autoGenerateMips = false };
        if (frostpaneCapture is not null) frostpaneCapture.sourceRT = combinedTexture;
        buffer = new RenderTexture(combinedTexture) { name = "Blur Source Buffer" };
    }

    protected override void HandleDestroy()
    {
        base.HandleDestroy();
        combinedTexture?.Release();
        buffer?.Release();
    }

    protected override void LateUpdate()
    {
        if (combinedTexture is null || buffer is null) return;
        int height = blurTextureHeight, width = blurTextureWidth;
        int n = (int)(MathF.Abs(screenPosition) * height);
        if (screenPosition <= 0f)
        {
            // The target enters from the top: its bottom rows at the top of the picture, the current card's top below them.
            if (n > 0 && DoTextureBlit(targetCard, buffer)) Graphics.CopyTexture(buffer, 0, 0, width, n, combinedTexture, 0, height - n);
            if (height - n > 0 && DoTextureBlit(currentCard, buffer)) Graphics.CopyTexture(buffer, 0, n, width, height - n, combinedTexture, 0, 0);
        }
        else
        {
            if (n > 0 && DoTextureBlit(targetCard, buffer)) Graphics.CopyTexture(buffer, 0, height - n, width, n, combinedTexture, 0, 0);
            if (height - n > 0 && DoTextureBlit(currentCard, buffer)) Graphics.CopyTexture(buffer, 0, 0, width, height - n, combinedTexture, 0, n);
        }
    }

    /// <summary>The card's picture scaled into the buffer; a card without an interactable gives black, one whose picture is missing gives nothing.</summary>
    public static bool DoTextureBlit(IBlurSourceCard? card, RenderTexture buffer)
    {
        if (card is null) return false;
        if (!card.HasInteractable)
        {
            Graphics.Blit(Texture2D.blackTexture, buffer);
            return true;
        }
        if (card.ActiveRenderTexture is not { } picture) return false;
        Graphics.Blit(picture, buffer);
        return true;
    }
}
