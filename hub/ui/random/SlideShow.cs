using Engine;
using Engine.Tweening;
using Engine.UI;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The pick wheel: thumbnails of the random pool on slots around a centre, spun so that it decelerates
/// onto slot 5, which shows the picked post.
/// </summary>
public sealed class SlideShow : Behaviour
{
    public const int SelectedSlot = 5;
    public CanvasGroup? canvasGroup;
    public int numberOfElements = 10;
    public int spinCycle = 2;
    public float spinDuration = 2f;
    public List<Slot> slots = [];
    bool cached;
    float angle;

    /// <summary>The wheel's turn about its forward axis, in degrees, beyond 360 as a spin needs.</summary>
    public float Angle
    {
        get => angle;
        set
        {
            angle = value;
            transform.localRotation = Quaternion.Euler(0f, 0f, value);
        }
    }

    /// <summary>The turn that brings a slot to the top.</summary>
    public float GetRotationToAlignChild(int childIndex) => -childIndex * 360f / numberOfElements + 90f;

    /// <summary>Where a spin ends: the selected slot at the top after <see cref="spinCycle"/> whole extra turns.</summary>
    public float FinalAngle => GetRotationToAlignChild(SelectedSlot) + spinCycle * 360f;

    public void RotateParentToAlignChild(int index) => Angle = GetRotationToAlignChild(index);

    protected override void Start() => CacheSlots();

    public void CacheSlots()
    {
        if (cached) return;
        cached = true;
        slots = [.. Enumerable.Range(0, transform.childCount).Select(i => transform.GetChild(i).GetComponent<Slot>()).OfType<Slot>()];
        foreach (var slot in slots) slot.origin = transform.position;
    }

    public void CreateSlideShow(int selectedPostID, Action? onComplete)
    {
        CacheSlots();
        foreach (var slot in slots) slot.origin = transform.position;
        if (canvasGroup is not null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.DOFade(1f, 0.4f);
        }
        FillSlots(selectedPostID);
        if (slots.Count > SelectedSlot)
            slots[SelectedSlot].Initialize(AppData.LoadedThumbnails.GetValueOrDefault(selectedPostID));
        Tweens.Kill(this);
        Angle = 180f;
        Tweens.To(() => Angle, value => Angle = value, FinalAngle, spinDuration).SetEase(Ease.OutCubic).SetTarget(this).OnComplete(() =>
        {
            if (slots.Count > SelectedSlot) slots[SelectedSlot].Select();
            onComplete?.Invoke();
        });
    }

    /// <summary>The other slots cycle through the pool's thumbnails that are loaded, skipping those that are not.</summary>
    void FillSlots(int selectedPostID)
    {
        var candidates = AppData.RandomPostInfosPool.Keys.Where(id => id != selectedPostID).ToArray();
        int counter = 0;
        for (int i = 0; i < slots.Count; i++)
        {
            if (i == SelectedSlot || !slots[i].gameObject.activeSelf) continue;
            if (candidates.Length == 0) return;
            Engine.Rendering.Sprite? sprite = null;
            for (int looked = 0; looked < candidates.Length && sprite is null; looked++)
                sprite = AppData.LoadedThumbnails.GetValueOrDefault(candidates[counter++ % candidates.Length]);
            if (sprite is null) return;
            slots[i].Initialize(sprite);
        }
    }

    public void Clear()
    {
        foreach (var slot in slots) Destroy(slot.gameObject);
        slots.Clear();
    }

    protected override void OnEnable() => Reset();

    protected override void OnDisable() => Reset();

    void Reset()
    {
        Tweens.Kill(this);
        if (canvasGroup is null) return;
        Tweens.Kill(canvasGroup);
        canvasGroup.alpha = 0f;
    }
}
