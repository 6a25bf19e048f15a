using System.Globalization;
using System.Text.RegularExpressions;
using WindowScenes;

namespace App.Tests.Rendering;

/// <summary>
/// Frosted glass in a real window: <see cref="GlassScene"/>'s pane over red and blue bands shows the bands
/// behind it, in place and blurred, while outside it they keep their sharp edges.
/// </summary>
public sealed class GlassWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("glass-window-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_glass_pane_shows_the_picture_behind_it_blurred_in_place()
    {
        string shot = Path.Combine(folder, "glass.png");
        var run = WindowSceneProcess.Run(folder, "glass", shot, "12");
        Assert.True(run.ExitCode == 0, run.ToString());
        var pane = Regex.Match(run.Stdout, @"^pane (\d+) (\d+) (\d+) (\d+)$", RegexOptions.Multiline).Groups.Values.Skip(1)
            .Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();
        var image = PngImage.Load(shot);
        int band = image.Height / GlassScene.Bands;
        // From the top: band 4 (red) over band 3 (blue), the two the pane covers.
        int redMiddle = image.Height - 4 * band - band / 2, blueMiddle = image.Height - 3 * band - band / 2, edge = image.Height - 4 * band;
        int outside = pane[0] / 2, inside = (pane[0] + pane[2]) / 2;
        Assert.True(pane[1] < redMiddle && blueMiddle < pane[3], $"the pane {string.Join(' ', pane)} should cover the middle two bands");

        // Outside the pane the bands are as drawn, their edge sharp.
        AssertNear(image, outside, redMiddle, GlassScene.Red);
        AssertNear(image, outside, blueMiddle, GlassScene.Blue);
        AssertNear(image, outside, edge - 4, GlassScene.Red);
        AssertNear(image, outside, edge + 4, GlassScene.Blue);

        // Through the pane each band keeps its place (a picture upside down would put blue on top) ...
        var (r, _, b) = Rgb(image[inside, redMiddle]);
        Assert.True(r > b + 40, Describe("the pane over the red band", image[inside, redMiddle]));
        (r, _, b) = Rgb(image[inside, blueMiddle]);
        Assert.True(b > r + 40, Describe("the pane over the blue band", image[inside, blueMiddle]));
        // ... and their edge is blurred into a blend of the two.
        (r, _, b) = Rgb(image[inside, edge]);
        Assert.True(r is > 70 and < 200 && b is > 70 and < 200, Describe("the pane over the bands' edge", image[inside, edge]));
    }

    static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));

    static void AssertNear(PngImage image, int x, int y, Engine.Color32 expected)
    {
        var (r, g, b) = Rgb(image[x, y]);
        Assert.True(Math.Abs(r - expected.r) <= 8 && Math.Abs(g - expected.g) <= 8 && Math.Abs(b - expected.b) <= 8,
            Describe($"pixel ({x}, {y})", image[x, y]) + $", expected {expected}");
    }

    static string Describe(string what, uint rgba) => $"{what} is #{rgba:X8}";
}
