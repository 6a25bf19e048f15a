using Engine;

namespace KorvaneHub.UI;

/// <summary>
/// Where the options menu's entries go, in anchor units of the menu: groups top-down in increasing
/// order, a full-width entry taking a row of its own, narrower entries of a group sharing one row from
/// left to right. Rows keep a margin of 4.2 % of the width on both sides.
/// </summary>
public static class MenuLayout
{
    public const float SideMargin = 0.042f;
    public const float RowWidth = 1f - 2f * SideMargin;

    public readonly record struct Slot(MenuComponent Entry, Vector2 AnchorMin, Vector2 AnchorMax);

    /// <summary>
    /// The summed height: for each group its last-pushed entry's height, times the group's entry count
    /// when that entry is full width.
    /// </summary>
    public static float SummedHeight(IReadOnlyList<MenuComponent> entries)
    {
        float sum = 0f;
        for (int group = 0; group <= LastGroup(entries); group++)
        {
            MenuComponent? last = null;
            int count = 0;
            foreach (var entry in entries)
            {
                if (entry.LayoutGroup != group) continue;
                last = entry;
                count++;
            }
            if (last is not null) sum += last.IsFullWidth ? last.HeightRatio * count : last.HeightRatio;
        }
        return sum;
    }

    /// <summary>The anchors of every entry, in push order within each group; <paramref name="entries"/> are in push order.</summary>
    public static List<Slot> Place(IReadOnlyList<MenuComponent> entries)
    {
        float summed = SummedHeight(entries);
        var slots = new List<Slot>(entries.Count);
        float top = 1f;
        for (int group = 0; group <= LastGroup(entries); group++)
        {
            float x = 0f;
            float bottom = top;
            foreach (var entry in entries)
            {
                if (entry.LayoutGroup != group) continue;
                bottom = top - (summed > 0f ? entry.HeightRatio / summed : 0f);
                if (entry.IsFullWidth)
                {
                    slots.Add(new Slot(entry, new Vector2(SideMargin, bottom), new Vector2(1f - SideMargin, top)));
                    top = bottom;
                    continue;
                }
                slots.Add(new Slot(entry, new Vector2(x * RowWidth + SideMargin, bottom), new Vector2((x + entry.WidthRatio) * RowWidth + SideMargin, top)));
                x += entry.WidthRatio;
            }
            // Narrow entries of the group share one row; the next group starts below it.
            if (x > 0f) top = bottom;
        }
        return slots;
    }

    static int LastGroup(IReadOnlyList<MenuComponent> entries)
    {
        int last = 0;
        foreach (var entry in entries) last = Math.Max(last, entry.LayoutGroup);
        return last;
    }
}
