using Engine;

namespace KorvaneHub.Utility;

/// <summary>The build's two outside policy pages.</summary>
public static class PolicyAddresses
{
    const string DefaultPrivacyPolicy = "https://korvane.example/privacy";
    const string DefaultLicenceAgreement = "https://korvane.example/licence";

    public static string PrivacyPolicy { get; set; } = DefaultPrivacyPolicy;

    public static string LicenceAgreement { get; set; } = DefaultLicenceAgreement;

    static PolicyAddresses() => ProcessState.Register(typeof(PolicyAddresses), () =>
    {
        PrivacyPolicy = DefaultPrivacyPolicy;
        LicenceAgreement = DefaultLicenceAgreement;
    });
}
