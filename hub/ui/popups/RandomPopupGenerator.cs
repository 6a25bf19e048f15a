using System.Collections;
using Engine;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The income reminder: 2 s after start, then every 10 s with a one-in-ten chance. Each reminder gets a
/// record of its own, so every one closes after its 3 s instead of piling up for good.
/// </summary>
public sealed class RandomPopupGenerator : Behaviour
{
    public const string Message = "Don't forget to collect your income!";
    public const float Lifetime = 3f;

    /// <summary>Draws 0..99 for each later chance; tests give a fixed source.</summary>
    internal Func<int> Draw { get; set; } = () => Random.Shared.Next(100);

    protected override void Start() => StartCoroutine(Remind());

    IEnumerator Remind()
    {
        yield return new WaitForSeconds(2f);
        Send();
        while (true)
        {
            yield return new WaitForSeconds(10f);
            if (Draw() < 10) Send();
        }
    }

    static void Send() => PopupSystem.SendPopup(PopupType.Achievement, new PopupArgs(Lifetime, Message, null), null);
}
