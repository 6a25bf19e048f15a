namespace KorvaneHub.Data;

public sealed partial class PostInfo
{
    /// <summary>
    /// The record at a feed index. An endless list grows by whole batches of copies of
    /// <paramref name="template"/> (shuffled when <paramref name="shuffleOnEnd"/> is set); at each seam the
    /// batch's first post is moved to its middle when it would repeat the post before it. The record's
    /// index is stamped when it is fetched. None past the end of a finite list or of an empty template.
    /// </summary>
    public static PostInfo? GetPostInfo(List<PostInfo> postInfos, IEnumerable<PostInfo> template, int index, bool isInfinite, bool shuffleOnEnd)
    {
        ArgumentNullException.ThrowIfNull(postInfos);
        ArgumentNullException.ThrowIfNull(template);
        if (index < 0) return null;
        var source = template as IReadOnlyCollection<PostInfo> ?? [.. template];
        if (source.Count == 0 && index >= postInfos.Count) return null;
        while (index >= postInfos.Count && isInfinite)
        {
            var batch = (shuffleOnEnd ? PostInfoExtension.GetRandomElements(source, postInfos.Count) : [.. source])
                .Select(post => post.Copy())
                .ToList();
            // A shuffled batch is as long as the list so far, which is nothing at the start: stop rather than loop.
            if (batch.Count == 0) break;
            if (postInfos.Count > 0 && batch[0].path == postInfos[^1].path)
            {
                var repeated = batch[0];
                batch.RemoveAt(0);
                batch.Insert(batch.Count / 2, repeated);
            }
            postInfos.AddRange(batch);
        }
        if (index >= postInfos.Count) return null;
        var post = postInfos[index];
        post.index = index;
        return post;
    }
}
