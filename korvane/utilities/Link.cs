using System.Text;

namespace Korvane.Utilities;

/// <summary>Joins address and path parts; every backend, content, bundle, metadata and thumbnail address is built here.</summary>
public static class Link
{
    /// <summary>
    /// Joins the parts with "/". Backslashes become slashes; every part loses its leading slashes and every
    /// part but the last its trailing ones. So the last part keeps a trailing slash, slashes inside a part
    /// (after an address scheme) stay, and an empty middle part leaves two slashes in a row.
    /// </summary>
    public static string Combine(params string[] parts)
    {
        if (parts is null || parts.Length == 0)
            throw new ArgumentException("At least one part must be provided.", nameof(parts));

        var joined = new StringBuilder();
        for (int i = 0; i < parts.Length; i++)
        {
            var part = (parts[i] ?? throw new ArgumentNullException(nameof(parts), $"Part {i} is null."))
                .Replace('\\', '/')
                .TrimStart('/');
            if (i < parts.Length - 1)
                joined.Append(part.TrimEnd('/')).Append('/');
            else
                joined.Append(part);
        }
        return joined.ToString();
    }
}
