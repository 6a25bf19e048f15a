namespace App.Tests.Samples;

/// <summary>
/// The chase-cam sample in a real window: its own Colour button, drawn over its picture on the card, is tapped
/// through the card and repaints the runner. Its screenshots are kept in "chase-cam-window" beside the tests.
/// </summary>
public sealed class ChaseCamWindowTests : IDisposable
{
    readonly SampleWindow window = new("chase-cam");

    public void Dispose() => window.Dispose();

    [Fact]
    public void A_tap_on_the_interactables_own_button_through_the_card_repaints_the_runner()
    {
        // The button stands in the card's top-left, below the hub's tabs and its bookmark, clear of its other controls.
        var run = window.Run(
            "wait-live", "frames 20", $"screenshot {Shot("before")}",
            "tap 0.25 0.25", "frames 10", $"screenshot {Shot("after")}");

        Assert.True(run.ExitCode == 0, run.ToString());
        var before = PngImage.Load(Shot("before"));
        var after = PngImage.Load(Shot("after"));
        // The button itself is drawn on the card: its dark navy fills the top-left.
        Assert.True(Navy(before) > 5000, $"the button covers only {Navy(before)} pixels");
        // The runner is orange before the tap and blue after it.
        Assert.True(Orange(before) > 3000 && Blue(before) < 100, $"before the tap: {Orange(before)} orange and {Blue(before)} blue runner pixels");
        Assert.True(Blue(after) > 3000 && Orange(after) < 100, $"after the tap: {Orange(after)} orange and {Blue(after)} blue runner pixels");
    }

    string Shot(string name) => window.Shot(name);

    static int Orange(PngImage image) => Count(image, Runner(image), (r, g, b) => r > 150 && g > 50 && g < 150 && b < 80);

    // The sky is a paler blue (red above 120) and the hub's blue buttons lie outside the runner's part of the card.
    static int Blue(PngImage image) => Count(image, Runner(image), (r, g, b) => b > 150 && r < 100 && g < 170);

    static int Navy(PngImage image) => Count(image, (0, image.Height / 5, image.Width / 2, image.Height * 3 / 10), (r, g, b) => r < 60 && g < 60 && b > 60 && b < 120);

    /// <summary>The card's middle, where the runner stands, left of the hub's side buttons.</summary>
    static (int X0, int Y0, int X1, int Y1) Runner(PngImage image) => (0, image.Height * 2 / 5, image.Width * 4 / 5, image.Height * 3 / 4);

    static int Count(PngImage image, (int X0, int Y0, int X1, int Y1) area, Func<int, int, int, bool> test)
    {
        int count = 0;
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
            {
                uint p = image[x, y];
                if (test(SampleWindow.Channel(p, 24), SampleWindow.Channel(p, 16), SampleWindow.Channel(p, 8))) count++;
            }
        return count;
    }
}
