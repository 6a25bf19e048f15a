namespace Korvane.DevServer;

/// <summary>
/// The addresses a running server answers on. <see cref="BackendUrl"/> is the app's backend base address and
/// <see cref="ContentUrl"/> its content base address (the bundles are under "bundles" there); both end in "/".
/// <see cref="AuthorizeUrl"/> stands in for the sign-in provider's authorization endpoint.
/// </summary>
public sealed record DevServerAddresses(string Root, string BackendUrl, string ContentUrl, string AuthorizeUrl);
