namespace KorvaneHub.Data;

public static class PostInfoExtension
{
    static readonly Random random = new();

    /// <summary>A shuffled copy of the sequence (Fisher–Yates on one shared generator), cut to min(max(n, 0), count).</summary>
    public static List<T> GetRandomElements<T>(IEnumerable<T> postInfos, int n)
    {
        var list = postInfos.ToList();
        for (int k = list.Count; k >= 2; k--)
        {
            int j = random.Next(k);
            (list[k - 1], list[j]) = (list[j], list[k - 1]);
        }
        return list.GetRange(0, Math.Clamp(n, 0, list.Count));
    }
}
