using System.Text;
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// A loaded bundle: its assets by name. The whole file is read into memory and checked before a
/// bundle exists, so a bundle holds no file handle, and what was loaded from it stays usable after
/// <see cref="Unload"/>. Use it on the main thread.
/// </summary>
public sealed class ContentBundle : IAssetSource
{
    readonly Dictionary<string, BundleEntry> entries;
    readonly AssetLoader loader;
    BundlePayload? payload;

    ContentBundle(string name, BundlePayload payload, BundleLimits limits)
    {
        this.name = name;
        this.payload = payload;
        entries = payload.Entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
        loader = new AssetLoader(this, limits.Models, limits.MaxDecodedBytes);
    }

    /// <summary>The file name the bundle came from, or "memory".</summary>
    public string name { get; }

    /// <summary>False once the bundle was unloaded; the bundle handle's "still exists" test.</summary>
    public bool IsLoaded => payload is not null;

    public IReadOnlyList<string> GetAllAssetNames() => [.. entries.Keys];

    public bool Contains(string assetName) => entries.ContainsKey(assetName);

    public AssetKind? KindOf(string assetName) => entries.TryGetValue(assetName, out var entry) ? entry.Kind : null;

    /// <exception cref="BundleLoadException">The file is missing, unreadable, truncated, altered, too large or malformed.</exception>
    public static ContentBundle LoadFromFile(string path, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        return Open(Path.GetFileName(path), BundleFile.ReadFile(path, limits), limits);
    }

    /// <exception cref="BundleLoadException">The bytes are not a sound bundle.</exception>
    public static ContentBundle LoadFromMemory(byte[] bytes, BundleLimits? limits = null) =>
        Open("memory", bytes, limits ?? BundleLimits.Default);

    /// <summary>Reads and checks the file on a worker thread; the request finishes on the main thread.</summary>
    public static LoadRequest<ContentBundle> LoadFromFileAsync(string path, BundleLimits? limits = null) =>
        LoadInBackground(() => LoadFromFile(path, limits));

    public static LoadRequest<ContentBundle> LoadFromMemoryAsync(byte[] bytes, BundleLimits? limits = null) =>
        LoadInBackground(() => LoadFromMemory(bytes, limits));

    static ContentBundle Open(string name, byte[] file, BundleLimits limits) => new(name, BundlePayload.Open(file, limits), limits);

    static LoadRequest<ContentBundle> LoadInBackground(Func<ContentBundle> load)
    {
        var request = new LoadRequest<ContentBundle>();
        Task.Run(() =>
        {
            ContentBundle? bundle = null;
            string? error = null;
            try
            {
                bundle = load();
            }
            catch (Exception e)
            {
                // Whatever went wrong, the request must finish, or its waiter would wait for ever.
                error = e.Message;
            }
            MainThreadQueue.Post(() => request.Finish(bundle, error));
        });
        return request;
    }

    /// <summary>
    /// Loads one asset: a template as its object tree (outside every scene, as authored), a text as a
    /// <see cref="TextAsset"/>, a PNG as a <see cref="Texture2D"/>, a model as a <see cref="Mesh"/>, a
    /// material file as a <see cref="Material"/>, a sound as an <see cref="Audio.AudioClip"/>. Loading the same
    /// name again gives the same object. Null when the bundle has no such asset. What a template or
    /// material holds that cannot be applied is logged as a warning.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bundle was unloaded.</exception>
    /// <exception cref="BundleLoadException">The asset cannot be read.</exception>
    /// <exception cref="SourceFormatException">A template is not valid.</exception>
    public object? LoadAsset(string assetName)
    {
        CheckLoaded();
        var problems = new List<TemplateProblem>();
        var asset = loader.Load(assetName, problems);
        foreach (var problem in problems)
            Log.Warning($"{problem}", asset);
        return asset;
    }

    ObjectTemplate IAssetSource.ReadTemplate(string assetName)
    {
        var entry = entries[assetName];
        return TemplateReader.Read(Encoding.UTF8.GetString(CheckLoaded().Read(entry)), $"{name}/{entry.EntryPath}");
    }

    AssetBytes IAssetSource.ReadFile(string assetName)
    {
        var entry = entries[assetName];
        return new AssetBytes(entry.Format, CheckLoaded().Read(entry), $"{name}/{entry.EntryPath}");
    }

    BundlePayload CheckLoaded() => payload ?? throw new InvalidOperationException($"The bundle '{name}' was unloaded.");

    /// <summary>Loads one asset; the request finishes on a later frame, with an error when the name is missing or the asset is bad.</summary>
    public LoadRequest<object> LoadAssetAsync(string assetName)
    {
        var request = new LoadRequest<object>();
        MainThreadQueue.Post(() =>
        {
            object? asset = null;
            string? error = null;
            try
            {
                asset = LoadAsset(assetName);
                if (asset is null)
                    error = $"the bundle '{name}' has no asset named '{assetName}'";
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            request.Finish(asset, error);
        });
        return request;
    }

    /// <summary>
    /// Drops the bundle's data. Everything already loaded from it, and every copy made of that, stays
    /// valid; loading more from it is no longer possible.
    /// </summary>
    public void Unload()
    {
        payload?.Dispose();
        payload = null;
        loader.Clear();
    }

    public override string ToString() => name;
}
