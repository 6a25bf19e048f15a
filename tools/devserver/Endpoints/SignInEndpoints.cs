using System.Text.Encodings.Web;
using Korvane.DevServer.Data;
using Korvane.DevServer.Http;
using Korvane.DevServer.Sessions;
using static Korvane.DevServer.Http.RequestReading;

namespace Korvane.DevServer.Endpoints;

/// <summary>
/// Sign-in: the backend's "signinwithgoogle" and "signinwithapple" services, and a stand-in for the
/// provider's authorization page, where the developer picks which account to sign in as.
/// </summary>
static class SignInEndpoints
{
    public const string AuthorizePath = "/dev/oauth/authorize";
    const string ApprovePath = "/dev/oauth/approve";
    const string RedirectPath = Http.Endpoints.BackendPrefix + "/signinwithgoogle/signin";
    const int MaxStateLength = 128;

    public static void Map(IEndpointRouteBuilder routes, Backend backend, GoogleSignIns signIns)
    {
        routes.MapGet(AuthorizePath, (HttpRequest request) => AuthorizePage(request, backend)).AddEndpointFilter(Reply.Refusals);
        routes.MapPost(ApprovePath, (HttpRequest request) => Approve(request, backend, signIns)).AddEndpointFilter(Reply.Refusals);

        var google = routes.MapGroup(Http.Endpoints.BackendPrefix + "/signinwithgoogle").AddEndpointFilter(Reply.Refusals);
        google.MapGet("signin", (HttpRequest request) => CompleteSignIn(request, signIns));
        google.MapPost("check_session", (HttpRequest request) => CheckSession(request, signIns));

        var apple = routes.MapGroup(Http.Endpoints.BackendPrefix + "/signinwithapple").AddEndpointFilter(Reply.Refusals);
        apple.MapPost("signin", AppleSignIn);
    }

    static IResult AuthorizePage(HttpRequest request, Backend backend)
    {
        var (state, redirect) = CheckedRequest(request, request.Query["state"], request.Query["redirect_uri"]);
        var html = HtmlEncoder.Default;
        var buttons = string.Concat(backend.Users.All().Select(user =>
            $"<button name=\"user_id\" value=\"{user.Id}\">{html.Encode(user.UserName)}</button>\n"));
        return Results.Content($"""
            <!doctype html>
            <html><head><meta charset="utf-8"><title>Sign in</title></head><body>
            <h1>Sign in to the local backend as</h1>
            <form method="post" action="{ApprovePath}">
            <input type="hidden" name="state" value="{html.Encode(state)}">
            <input type="hidden" name="redirect_uri" value="{html.Encode(redirect)}">
            {buttons}</form>
            </body></html>
            """, "text/html; charset=utf-8");
    }

    static async Task<IResult> Approve(HttpRequest request, Backend backend, GoogleSignIns signIns)
    {
        var form = await Form(request);
        var (state, redirect) = CheckedRequest(request, OptionalText(form, "state"), OptionalText(form, "redirect_uri"));
        var user = backend.Users.Find(Int(form, "user_id")) ?? throw RequestRefused.NotFound("No user has that id.");
        var code = signIns.IssueCode(state, user.ProviderId);
        return Results.Redirect($"{redirect}?code={Uri.EscapeDataString(code)}&state={Uri.EscapeDataString(state)}");
    }

    static IResult CompleteSignIn(HttpRequest request, GoogleSignIns signIns)
    {
        var done = signIns.Complete(request.Query["code"].ToString(), request.Query["state"].ToString());
        return Results.Content(done
            ? "<!doctype html><p>You are signed in. Go back to the app.</p>"
            : "<!doctype html><p>This sign-in link is not valid any more. Start again from the app.</p>",
            "text/html; charset=utf-8", statusCode: done ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
    }

    // The app passes a reply on only when it holds "provider_id", so an open session answers without that key.
    static async Task<IResult> CheckSession(HttpRequest request, GoogleSignIns signIns)
    {
        var providerId = signIns.Collect(Text(await Form(request), "session_token"));
        return providerId is null ? Reply.Json(new { status = "pending" }) : Reply.Json(new { status = "success", provider_id = providerId });
    }

    // Apple's tokens cannot be checked here and no desktop build offers Apple sign-in, so the post is
    // only checked for shape; it signs nobody in. Its tokens are never logged.
    static async Task<IResult> AppleSignIn(HttpRequest request)
    {
        var body = await JsonObject(request);
        if (Text(body, "identity_token").Length == 0 || Text(body, "authorization_code").Length == 0)
            throw RequestRefused.BadRequest("The identity token and the authorization code are required.");
        Text(body, "full_name");
        return Reply.Json(new { status = "received" });
    }

    // The redirect must lead back to this server's own sign-in endpoint, or the page would hand codes to any site.
    static (string State, string Redirect) CheckedRequest(HttpRequest request, string? state, string? redirect)
    {
        if (string.IsNullOrEmpty(state) || state.Length > MaxStateLength)
            throw RequestRefused.BadRequest("The sign-in request has no usable state.");
        if (!Uri.TryCreate(redirect, UriKind.Absolute, out var target) || !IsThisServer(request, target)
            || target.AbsolutePath != RedirectPath || target.Query.Length > 0)
            throw RequestRefused.BadRequest("The redirect address is not this server's sign-in address.");
        return (state, target.GetLeftPart(UriPartial.Path));
    }

    // Only the scheme, host and port the page itself was asked on: another loopback address or
    // scheme can be a different program listening there.
    static bool IsThisServer(HttpRequest request, Uri target) =>
        string.Equals(target.Scheme, request.Scheme, StringComparison.OrdinalIgnoreCase)
        && string.Equals(target.Host, request.Host.Host, StringComparison.OrdinalIgnoreCase)
        && target.Port == request.HttpContext.Connection.LocalPort
        && target.UserInfo.Length == 0;
}
