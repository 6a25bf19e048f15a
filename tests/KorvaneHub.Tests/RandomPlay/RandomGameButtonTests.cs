/*
 * Checks the random button's label and background against a balance set through UserData. Each
 * case builds a button under an inactive holder, wires the component to it, activates it, sets the
 * balance and runs the host before reading the face. The cases pin the edge between 1000, shown in
 * digits, and 1001.
 */
using Engine;
using Engine.UI;
using KorvaneHub.Data;
using KorvaneHub.Tests.Support;
using KorvaneHub.UI;

namespace KorvaneHub.Tests.RandomPlay;

/// <summary>The random button's face follows the Randoms balance.</summary>
public sealed class RandomGameButtonTests : IDisposable
{
    readonly HubHost hub = new();

    public void Dispose() => hub.Dispose();

    [Theory]
    [InlineData(UserData.DefaultRandomsCount, "∞", false)]
    [InlineData(1001, "∞", false)]
    [InlineData(1000, "1000", false)]
    [InlineData(3, "3", false)]
    [InlineData(0, "0", true)]
    public void The_face_shows_the_count_infinity_past_a_thousand_and_turns_red_at_none(int randoms, string shown, bool red)
    {
        var look = new UiLook();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>().rectTransform;
        // Stays inactive until the component's three references are assigned, so it does not
        // become active without them.
        var holder = UiKit.Inactive("Holder", canvas, Box.Full);
        var button = UiKit.Button(holder, "Random", Box.Full, "Random", look.Accent, look.Text, null, 20);
        var face = button.gameObject.AddComponent<RandomGameButton>();
        face.button = button;
        face.text = button.gameObject.GetComponentInChildren<Text>(includeInactive: true);
        face.textBg = button.gameObject.GetComponent<Image>();
        UiKit.Activate(holder);

        // Spending the whole balance first makes the add yield exactly the case's count.
        UserData.SpendRandoms(UserData.Randoms);
        UserData.AddRandoms(randoms);
        hub.Host.Advance(0.5);

        Assert.Equal(shown, face.text!.text);
        Assert.Equal(red, face.textBg!.color == face.emptyBgColor);
    }
}
