namespace KorvaneHub.UI;

/// <summary>Where a child sits in its parent, as fractions of the parent: from (XMin, YMin) at the bottom-left to (XMax, YMax).</summary>
public readonly record struct Box(float XMin, float YMin, float XMax, float YMax)
{
    public static readonly Box Full = new(0f, 0f, 1f, 1f);

    /// <summary>A box of the given share of the parent's width and height, centred.</summary>
    public static Box Centre(float width, float height) => new((1f - width) / 2f, (1f - height) / 2f, (1f + width) / 2f, (1f + height) / 2f);

    /// <summary>A horizontal band from <paramref name="yMin"/> to <paramref name="yMax"/>, inset by <paramref name="margin"/> on both sides.</summary>
    public static Box Row(float yMin, float yMax, float margin = 0f) => new(margin, yMin, 1f - margin, yMax);

    /// <summary>The <paramref name="index"/>th of <paramref name="count"/> equal columns of this box, with <paramref name="gap"/> between them.</summary>
    public Box Column(int index, int count, float gap = 0f)
    {
        float width = (XMax - XMin - gap * (count - 1)) / count;
        float left = XMin + index * (width + gap);
        return new Box(left, YMin, left + width, YMax);
    }

    /// <summary>This box, given inside <paramref name="parent"/>, as a box of the parent's own parent.</summary>
    public Box Within(Box parent)
    {
        float width = parent.XMax - parent.XMin, height = parent.YMax - parent.YMin;
        return new Box(parent.XMin + XMin * width, parent.YMin + YMin * height, parent.XMin + XMax * width, parent.YMin + YMax * height);
    }
}
