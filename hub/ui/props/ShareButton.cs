using System.Globalization;
using System.Text;
using Engine.Services;
using Engine.UI;
using Korvane;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// Shares the post's web player link. A desktop has no share sheet: the link goes to the clipboard and a
/// bar says so.
/// </summary>
public sealed class ShareButton : ContentUIBase
{
    public const string CopiedMessage = "link copied to the clipboard";
    const string Reserved = "\"'`@&;:<>=?/\\!#%+$,{}|^[]";

    string shareURL = "";
    Action? onShare;

    public string ShareURL => shareURL;

    /// <summary>The web player's address: the product's public address (a setting) and the player's path.</summary>
    public static string PlayerURL => Link.Combine(KorvaneSettings.KorvaneURL, "play?url=bundles/");

    protected override void Start() => gameObject.GetComponent<Button>()?.onClick.AddListener(onShare ??= Share);

    public override void OnContentSet(PostInfo postInfo)
    {
        ArgumentNullException.ThrowIfNull(postInfo);
        shareURL = Link.Combine(PlayerURL.TrimEnd('/'), postInfo.path.Trim('/'), "&title=" + EscapeTitle(postInfo.title));
    }

    public void Share()
    {
        if (!InvalidUIInputPreventer.ValidateInput()) return;
        Clipboard.SetText(shareURL);
        SignInNotice.ShowBar(CopiedMessage);
    }

    /// <summary>Form escaping of the title's UTF-8 bytes: a space is "+", reserved and unprintable bytes are "%" and two lower-case hex digits.</summary>
    public static string EscapeTitle(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        var escaped = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(title))
        {
            if (b == (byte)' ') escaped.Append('+');
            else if (b < 32 || b > 126 || Reserved.Contains((char)b, StringComparison.Ordinal))
                escaped.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else escaped.Append((char)b);
        }
        return escaped.ToString();
    }
}
