using System.Globalization;
using System.Text.RegularExpressions;
using TestSupport;
using WindowScenes;

namespace App.Tests.UI;

/// <summary>
/// The UI drawn in a real window: <see cref="UiDemoScene"/> run by the scenes' program as a child
/// process on a virtual display, then its screenshot read back.
/// </summary>
public sealed class UiWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("ui-window-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_canvas_shows_a_sliced_frame_styled_text_a_clipped_list_and_a_button_relabelled_by_a_tap()
    {
        string shot = Path.Combine(folder, "ui.png");
        var run = RunDemo(shot, frames: 12);
        Assert.True(run.ExitCode == 0, run.ToString());
        var areas = Regex.Matches(run.Stdout, @"^(\w+) (-?\d+) (-?\d+) (-?\d+) (-?\d+)$", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => Enumerable.Range(2, 4).Select(g => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture)).ToArray());
        float border = float.Parse(Regex.Match(run.Stdout, @"^border ([\d.]+)$", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
        var image = PngImage.Load(shot);

        // Sliced: the border keeps its own thickness however wide the frame; stretched, it would fill
        // three eighths of the frame's width.
        var frame = areas["frame"];
        int frameMiddle = (frame[1] + frame[3]) / 2;
        AssertColour(image, frame[0] + (int)(border / 2), frameMiddle, UiDemoScene.FrameBorder);
        AssertColour(image, frame[0] + (int)border + 6, frameMiddle, UiDemoScene.FrameMiddle);
        AssertColour(image, (frame[0] + frame[2]) / 2, frame[1] + (int)(border / 2), UiDemoScene.FrameBorder);

        // The title's bold first word is white and its second red.
        var title = areas["title"];
        int split = (title[0] + title[2]) / 2;
        Assert.True(Count(image, title[0], title[1], split, title[3], IsWhite) > 100, "no white letters in the title's left half");
        Assert.True(Count(image, split, title[1], title[2], title[3], IsRed) > 100, "no red letters in the title's right half");

        // The list is scrolled so a row crosses the view's top edge: rows show just inside the view and nowhere outside it.
        var view = areas["view"];
        int across = (view[0] + view[2]) / 2;
        Assert.True(IsRow(image[across, view[1] + 2]), Describe("just inside the view's top", image[across, view[1] + 2]));
        Assert.True(areas["content"][1] < view[1] && areas["content"][3] > view[3], "the list should reach past both edges of the view");
        Assert.Equal(0, Count(image, view[0], view[1] - 40, view[2], view[1] - 1, IsRow));
        Assert.Equal(0, Count(image, view[0], view[3] + 1, view[2], view[3] + 40, IsRow));

        // The tap changed the button's label to the green text.
        Assert.Contains($"label text {UiDemoScene.TappedLabel}", run.Stdout);
        var label = areas["label"];
        Assert.True(Count(image, label[0], label[1], label[2], label[3], IsGreen) > 50, "the relabelled button shows no green text");
    }

    static bool IsWhite(uint rgba) => Channel(rgba, 24) > 200 && Channel(rgba, 16) > 200 && Channel(rgba, 8) > 200;

    static bool IsRed(uint rgba) => Channel(rgba, 24) > 180 && Channel(rgba, 16) < 120 && Channel(rgba, 8) < 120;

    static bool IsGreen(uint rgba) => Channel(rgba, 16) > 180 && Channel(rgba, 24) < 140 && Channel(rgba, 8) < 140;

    static bool IsRow(uint rgba) => Near(rgba, UiDemoScene.RowA) || Near(rgba, UiDemoScene.RowB);

    static bool Near(uint rgba, Engine.Color32 colour) =>
        Math.Abs(Channel(rgba, 24) - colour.r) <= 8 && Math.Abs(Channel(rgba, 16) - colour.g) <= 8 && Math.Abs(Channel(rgba, 8) - colour.b) <= 8;

    static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);

    static void AssertColour(PngImage image, int x, int y, Engine.Color32 expected) =>
        Assert.True(Near(image[x, y], expected), Describe($"pixel ({x}, {y})", image[x, y]) + $", expected {expected}");

    static string Describe(string where, uint rgba) => $"{where} is #{rgba:X8}";

    static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<uint, bool> matches)
    {
        int count = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
                if (matches(image[x, y])) count++;
        return count;
    }

    AppRun RunDemo(string screenshot, int frames) =>
        WindowSceneProcess.Run(folder, "ui", screenshot, frames.ToString(CultureInfo.InvariantCulture),
            Path.Combine(WindowSceneProcess.RepositoryRoot(), "resources", "Fonts"));
}
