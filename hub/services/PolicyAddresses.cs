using Engine;
using Korvane;
using Korvane.Utilities;

namespace KorvaneHub.Utility;

/// <summary>
/// The build's two outside policy pages. Unless set, they lie on the product's public web site, like the
/// share links and the creator page, so a build pointed at another site takes its policies along.
/// </summary>
public static class PolicyAddresses
{
    static string? privacyPolicy, licenceAgreement;

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string PrivacyPolicy
    {
        get => privacyPolicy ?? Link.Combine(KorvaneSettings.KorvaneURL, "privacy");
        set => privacyPolicy = value;
    }

    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string LicenceAgreement
    {
        get => licenceAgreement ?? Link.Combine(KorvaneSettings.KorvaneURL, "licence");
        set => licenceAgreement = value;
    }

    static PolicyAddresses() => ProcessState.Register(typeof(PolicyAddresses), () => privacyPolicy = licenceAgreement = null);
}
