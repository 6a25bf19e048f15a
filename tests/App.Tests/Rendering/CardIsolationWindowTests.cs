using System.Text.RegularExpressions;
using TestSupport;

namespace App.Tests.Rendering;

/// <summary>
/// Two interactable-like setups, each a lit cube of its own colour in its own layer block and render
/// texture, shown side by side as cards in a real window (the card scene of tests/WindowScenes, which
/// the render bench times, run as a child process under Xvfb).
/// </summary>
public class CardIsolationWindowTests
{
    const int CardHalf = 125; // the scene draws cards 250 pixels wide

    [Fact]
    public void Each_card_shows_its_own_cube_and_nothing_of_the_other()
    {
        string screenshot = Path.Combine(Path.GetTempPath(), $"card-isolation-{Environment.ProcessId}.png");
        var run = RunScene(cards: 2, frames: 3, screenshot);
        Assert.True(run.ExitCode == 0, run.ToString());

        var centres = Regex.Matches(run.Stdout, @"^card (\d) (\d+) (\d+)$", RegexOptions.Multiline)
            .ToDictionary(m => int.Parse(m.Groups[1].Value), m => (X: int.Parse(m.Groups[2].Value), Y: int.Parse(m.Groups[3].Value)));
        Assert.Equal(2, centres.Count);
        var image = PngImage.Load(screenshot);

        // Card 0's cube is red, card 1's blue.
        Assert.True(IsRed(image[centres[0].X, centres[0].Y]), Describe("card 0 centre", image[centres[0].X, centres[0].Y]));
        Assert.True(IsBlue(image[centres[1].X, centres[1].Y]), Describe("card 1 centre", image[centres[1].X, centres[1].Y]));
        Assert.Equal(0, CountInCard(image, centres[0], IsBlue));
        Assert.Equal(0, CountInCard(image, centres[1], IsRed));
        File.Delete(screenshot);
    }

    static bool IsRed(uint rgba) => Channel(rgba, 24) > 60 && Channel(rgba, 24) > 2 * Channel(rgba, 16) && Channel(rgba, 24) > 2 * Channel(rgba, 8);

    static bool IsBlue(uint rgba) => Channel(rgba, 8) > 60 && Channel(rgba, 8) > 2 * Channel(rgba, 24) && Channel(rgba, 8) > 2 * Channel(rgba, 16);

    static int Channel(uint rgba, int shift) => (int)((rgba >> shift) & 0xFF);

    static string Describe(string where, uint rgba) => $"{where} is #{rgba:X8}";

    static int CountInCard(PngImage image, (int X, int Y) centre, Func<uint, bool> matches)
    {
        int count = 0;
        for (int y = centre.Y - CardHalf; y < centre.Y + CardHalf; y++)
            for (int x = centre.X - CardHalf; x < centre.X + CardHalf; x++)
                if (matches(image[x, y])) count++;
        return count;
    }

    static AppRun RunScene(int cards, int frames, string screenshot) =>
        WindowSceneProcess.Run(Path.GetDirectoryName(screenshot)!, "cards", $"{cards}", $"{frames}", screenshot);
}
