namespace Korvane;

/// <summary>
/// A creator's authoring identity. The running app never needs it, and its key is a secret, so the app
/// ships no such record.
/// </summary>
public sealed class UserSettings
{
    public string CompanyName = "";
    public string APIKey = "";

    public bool IsValid() => !string.IsNullOrEmpty(APIKey);
}
