using System.Text.RegularExpressions;
using System.Web;
using KorvaneHub.Utility;

namespace App;

/// <summary>
/// The browser of a driven run: it opens nothing, and plays the user on the local backend's sign-in page
/// when the script asks, choosing the account by its user name.
/// </summary>
sealed partial class DrivenBrowser : IBrowser
{
    string? lastAddress;

    public void Open(string url)
    {
        lastAddress = url;
        Console.WriteLine("drive: the browser was asked to open a page");
    }

    /// <summary>Signs in as <paramref name="userName"/> on the page last opened; fails when none was, or the page has no such account.</summary>
    public async Task SignInAs(string userName)
    {
        string address = lastAddress ?? throw new InvalidOperationException("no sign-in page was opened");
        using var client = new HttpClient();
        string page = await client.GetStringAsync(address);
        var account = AccountButton().Matches(page).FirstOrDefault(match => HttpUtility.HtmlDecode(match.Groups[2].Value) == userName)
            ?? throw new InvalidOperationException($"the sign-in page offers no account '{userName}'");
        var query = HttpUtility.ParseQueryString(new Uri(address).Query);
        var approve = new Uri(new Uri(address), "approve");
        using var form = new FormUrlEncodedContent([new("state", query["state"] ?? ""), new("redirect_uri", query["redirect_uri"] ?? ""), new("user_id", account.Groups[1].Value)]);
        using var done = await client.PostAsync(approve, form);
        done.EnsureSuccessStatusCode();
    }

    [GeneratedRegex("<button name=\"user_id\" value=\"(\\d+)\">([^<]*)</button>")]
    private static partial Regex AccountButton();
}
