using Engine;
using Engine.UI;
using KorvaneHub.Utility;

namespace KorvaneHub.UI;

/// <summary>Shows the app's version as an early-access release.</summary>
public sealed class EarlyAccessBadge : Behaviour
{
    public Text? text;

    protected override void Awake()
    {
        if (text is not null) text.text = BackendFunctions.AppVersion + " (early access)";
    }
}
