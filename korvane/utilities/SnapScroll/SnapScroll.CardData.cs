using Engine;
using Engine.UI;

namespace Korvane.Utilities.SnapScroll;

public sealed partial class SnapScroll
{
    /// <summary>One pooled card: its interface, its rectangle and the feed index it shows (-1 until it has one).</summary>
    public sealed class CardData(ISnapScrollCard snapScrollCard, RectTransform rectTransform)
    {
        int assignedIndex = -1;

        public ISnapScrollCard snapScrollCard { get; } = snapScrollCard;
        public RectTransform rectTransform { get; } = rectTransform;

        /// <summary>Setting it always tells the card, even when the index is unchanged.</summary>
        public int AssignedIndex
        {
            get => assignedIndex;
            set
            {
                assignedIndex = value;
                snapScrollCard.OnIndexChange(value);
            }
        }

        public void SetAnchoredPosition(Vector2 position) => rectTransform.anchoredPosition = position;
    }
}
