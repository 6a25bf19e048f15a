using System.Runtime.CompilerServices;

namespace Korvane.API;

/// <summary>
/// The hub's answer to one purchase or advert request, addressed to the interactable that asked: the
/// payload of "PurchaseResponse" and "AdResponse". It reads as the pair (product name, success) that
/// scripts receive; the script hosts deliver it only to the scripts of <see cref="Requester"/>, so one
/// interactable's grant never unlocks another's item.
/// </summary>
public sealed class RequestAnswer(Interactable? requester, string productName, bool success) : ITuple
{
    public Interactable? Requester { get; } = requester;
    public string ProductName { get; } = productName;
    public bool Success { get; } = success;

    public int Length => 2;

    public object? this[int index] => index switch
    {
        0 => ProductName,
        1 => Success,
        _ => throw new IndexOutOfRangeException(),
    };

    /// <summary>Reads like the pair it stands for, in logs.</summary>
    public override string ToString() => $"({ProductName}, {Success})";

    /// <summary>Whether the answer is for <paramref name="interactable"/>'s scripts.</summary>
    public bool IsFor(Interactable? interactable) => interactable is not null && ReferenceEquals(Requester, interactable);
}
