using Dovrik.Frostpane;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Backend;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.Glass;

/// <summary>How the feed's two cards are put together behind the glass, on pictures of 4 × 8 pixels whose rows say whose row they are.</summary>
public sealed class BlurSourceTests : IDisposable
{
    const int Width = 4, Height = 8;
    readonly HeadlessHost host = new(540, 960);
    readonly NullRenderBackend device = new();
    readonly CustomBlurSource source;

    public BlurSourceTests()
    {
        // Installed before the source or a card makes a texture, so that the drawing happens on
        // the same device Rows reads from.
        RenderDevice.Use(device);
        var holder = new SceneObject("Blur Source");
        // Inactive until the size, capture and mode are set, so the source wakes with them in
        // place.
        holder.SetActive(false);
        source = holder.AddComponent<CustomBlurSource>();
        (source.blurTextureWidth, source.blurTextureHeight) = (Width, Height);
        source.frostpaneCapture = holder.AddComponent<FrostpaneCapture>();
        source.frostpaneCapture.mode = SourceMode.RenderTexture;
        holder.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The size of the position is the target's share and its sign the side: 0.25 of 8 rows is 2,
    /// so the target's top rows A6 and A7 come in at the bottom and push the current card up,
    /// losing B6 and B7. At -0.25 A0 and A1 come in at the top instead.
    /// </summary>
    public static TheoryData<float, bool, string> Compositions => new()
    {
        // Screen position, whether there is a current card (B) beside the target (A); the composition's rows from the bottom.
        { 1f, false, "A0 A1 A2 A3 A4 A5 A6 A7" },
        { -1f, false, "A0 A1 A2 A3 A4 A5 A6 A7" },
        { 0.25f, true, "A6 A7 B0 B1 B2 B3 B4 B5" },
        { -0.25f, true, "B2 B3 B4 B5 B6 B7 A0 A1" },
        { 0f, true, "B0 B1 B2 B3 B4 B5 B6 B7" },
    };

    [Theory]
    [MemberData(nameof(Compositions))]
    public void The_target_covers_its_share_of_the_height_from_the_side_it_enters(float position, bool withCurrent, string rows)
    {
        source.SetTargetCard(Card('A'));
        if (withCurrent) source.SetCurrentCard(Card('B'));
        source.SetScreenPosition(position);

        host.Step();

        Assert.Equal(rows, Rows());
        Assert.Same(source.CombinedTexture, source.frostpaneCapture!.sourceRT);
    }

    [Fact]
    public void A_card_without_an_interactable_gives_black_rows_and_one_without_a_picture_leaves_its_rows_as_they_were()
    {
        // This first frame fills the texture with A0 to A7, so that rows left alone later can be
        // recognised.
        source.SetTargetCard(Card('A'));
        source.SetScreenPosition(1f);
        host.Step();

        source.SetTargetCard(new StandInCard(true, null));
        source.SetCurrentCard(new StandInCard(false, null));
        // Half of 8 rows is 4: the target without a picture keeps A0 to A3 at the bottom, and the
        // current card without an interactable blackens the 4 above.
        source.SetScreenPosition(0.5f);
        host.Step();

        Assert.Equal("A0 A1 A2 A3 -- -- -- --", Rows());
    }

    [Fact]
    public void A_card_is_never_both_target_and_current()
    {
        // Giving a card one role takes the other from it within the call, so no frame is stepped.
        var card = Card('A');
        source.SetTargetCard(card);
        source.SetCurrentCard(card);
        Assert.Null(source.TargetCard);
        source.SetTargetCard(card);
        Assert.Null(source.CurrentCard);
        Assert.Same(card, source.TargetCard);
    }

    /// <summary>The composition's rows from the bottom: the card letter and row of each, "--" for black.</summary>
    string Rows()
    {
        // Only the first pixel of a row is looked at, index 12 for row 3. Row A0 has green 0 but
        // red 65, so it is not mistaken for black.
        var pixels = new Color32[Width * Height];
        device.ReadPixels(source.CombinedTexture, new PixelRect(0, 0, Width, Height), pixels);
        return string.Join(' ', Enumerable.Range(0, Height).Select(row => pixels[row * Width] is { r: 0, g: 0 } ? "--" : $"{(char)pixels[row * Width].r}{pixels[row * Width].g}"));
    }

    /// <summary>A card whose picture's row y has red = its letter and green = y.</summary>
    static StandInCard Card(char letter)
    {
        var picture = new Texture2D(Width, Height, mipChain: false) { name = letter.ToString() };
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                picture.SetPixel(x, y, new Color32((byte)letter, (byte)y, 0, 255));
        // A card hands over a RenderTexture, so the picture painted pixel by pixel is copied into
        // one.
        var shown = new RenderTexture(Width, Height, 0) { name = letter.ToString() };
        Graphics.Blit(picture, shown);
        return new StandInCard(true, shown);
    }

    sealed record StandInCard(bool HasInteractable, RenderTexture? ActiveRenderTexture) : IBlurSourceCard;
}
