namespace Bundler;

/// <summary>
/// Where the content host keeps an interactable, under its content root:
/// <code>
/// bundles/&lt;company&gt;/&lt;game&gt;/Android                  the main bundle
/// bundles/&lt;company&gt;/&lt;game&gt;/metadata/info.json       the metadata record
/// bundles/&lt;company&gt;/&lt;game&gt;/metadata/thumbnail.png   the card image
/// bundles/&lt;company&gt;/&lt;game&gt;/&lt;child&gt;/Android          each child bundle
/// </code>
/// The app asks for "Android" whatever it runs on, so that is the file name of every bundle.
/// </summary>
static class HostLayout
{
    public const string BundleFileName = "Android";
    public const string MetadataFolder = "metadata";

    /// <summary>Child bundle names that would land on the main bundle, the metadata or the debug channel's folder.</summary>
    public static readonly string[] ReservedChildNames = [BundleFileName, MetadataFolder, "debug"];

    /// <summary>
    /// Game names the app cannot store: its local bundle folder keeps favourites' card images in a
    /// folder named "Thumbnails" beside each company's bundle files.
    /// </summary>
    public static readonly string[] ReservedGameNames = ["Thumbnails"];

    public static string GameFolder(string contentRoot, string company, string game) =>
        Path.Combine(contentRoot, "bundles", company, game);

    public static string MainBundle(string gameFolder) => Path.Combine(gameFolder, BundleFileName);
    public static string ChildBundle(string gameFolder, string child) => Path.Combine(gameFolder, child, BundleFileName);
    public static string Info(string gameFolder) => Path.Combine(gameFolder, MetadataFolder, "info.json");
    public static string Thumbnail(string gameFolder) => Path.Combine(gameFolder, MetadataFolder, "thumbnail.png");
}
