namespace Korvane.Runtime;

/// <summary>How a request for an interactable's bundle ended; handed to its completion callback.</summary>
public enum BundleDownloadResponse
{
    /// <summary>The bundle and its template object are loaded; the live record is in the loaded buffer.</summary>
    Success = 0,
    /// <summary>It was loaded already; the callback gets a copy of the loaded record.</summary>
    AlreadyLoaded = 1,
    /// <summary>Another request is loading it; the callback gets no record.</summary>
    AlreadyLoading = 2,
    /// <summary>The web request for the bundle failed; the record carries the request.</summary>
    DownloadFail = 3,
    /// <summary>The file arrived but is not a loadable interactable bundle.</summary>
    LoadFail = 4,
}
