using Engine;
using Engine.Storage;
using Korvane.Utilities;
using KorvaneHub.Data;

namespace KorvaneHub.UI;

/// <summary>
/// The favourites drawer: the saved posts in slots, three to a panel, the panels side by side. It keeps
/// at least one free slot and no empty panel except a lone one, and its layout (how many slots, which
/// post in which) survives in the preferences.
/// </summary>
public sealed class Favorites : ScriptBase
{
    public const string SavedMaxIndexKey = "SavedMaxIndex";
    public const int SlotsPerPanel = 3;

    public PanelTweener? panelTweener;
    public FavoritesButton? favoritesButton;
    public SnapPanels? scrollSnap;
    /// <summary>The template of one panel of slots.</summary>
    public SceneObject? favoritesPanelSample;

    readonly List<FavoriteSlot> slots = [];
    int slotIndex;

    public IReadOnlyList<FavoriteSlot> Slots => slots;

    public static int SavedMaxIndex
    {
        get => Prefs.GetInt(SavedMaxIndexKey, 0);
        set => Prefs.SetInt(SavedMaxIndexKey, value);
    }

    protected override void HandleEnable()
    {
        base.HandleEnable();
        if (favoritesButton is not null) favoritesButton.OnClick += FavoritesButton_OnClick;
        FavoriteSlot.OnRegister += FavoriteSlot_OnRegister;
        AddEvent(PlatformEvents.PostInfosDownloaded, OnPostInfosDownloaded);
        AddEvent(PlatformEvents.ThumbnailsLoaded, OnThumbnailsUpdate);
        AddEvent(PlatformEvents.PanelShown, PanelChanged);
        AddEvent(PlatformEvents.PanelHidden, PanelChanged);
    }

    // Saves and removals are heard even while the drawer is hidden with its tab: a card of another tab's
    // page may save a post, and the drawer would otherwise never give it a slot.
    protected override void Awake()
    {
        AddEvent(PlatformEvents.PostInfoSaved, PostInfoSaved, autoRemove: false);
        AddEvent(PlatformEvents.PostInfoUnSaved, PostInfoUnSaved, autoRemove: false);
    }

    protected override void HandleDisable()
    {
        if (favoritesButton is not null) favoritesButton.OnClick -= FavoritesButton_OnClick;
        FavoriteSlot.OnRegister -= FavoriteSlot_OnRegister;
        base.HandleDisable();
    }

    protected override void HandleDestroy()
    {
        SavedMaxIndex = slotIndex;
        base.HandleDestroy();
    }

    protected override void Start()
    {
        slots.Clear();
        slots.AddRange(gameObject.GetComponentsInChildren<FavoriteSlot>(includeInactive: true));
        scrollSnap?.Setup();
        SetupSlots();
    }

    public void SetupSlots()
    {
        slotIndex = 0;
        foreach (var slot in slots) slot.Initialize(slotIndex++);
        int extraPanels = Math.Max(0, (SavedMaxIndex - slotIndex + 1) / SlotsPerPanel);
        for (int i = 0; i < extraPanels; i++) AddPanel();
        HandleSlots();
    }

    /// <summary>Drops the empty panels (all but a lone one), renumbers the slots and makes sure one is free.</summary>
    public void HandleSlots()
    {
        if (scrollSnap is null) return;
        var panels = scrollSnap.Panels;
        var emptied = new List<Transform>();
        foreach (var panel in panels)
        {
            if (panels.Length - emptied.Count == 1) break;
            var held = panel.gameObject.GetComponentsInChildren<FavoriteSlot>(includeInactive: true);
            if (held.Any(slot => slot.SavedPostId != FavoriteSlot.EmptyId)) continue;
            emptied.Add(panel);
            foreach (var slot in held) slots.Remove(slot);
        }
        foreach (var panel in emptied) scrollSnap.RemovePanel(panel.GetSiblingIndex());
        UpdateIndexes();
        if (!slots.Any(slot => slot.SavedPostId == FavoriteSlot.EmptyId))
        {
            slotIndex = slots.Count == 0 ? 0 : slots.Max(slot => slot.Index) + 1;
            AddPanel();
        }
        // Kept as it changes, not only when the drawer goes: after a crash the next start still rebuilds
        // every panel, and no saved slot stays out of sight.
        SavedMaxIndex = slotIndex;
    }

    /// <summary>Slots only move down, so clearing the old key before writing the new one loses no id.</summary>
    public void UpdateIndexes()
    {
        slotIndex = 0;
        foreach (var slot in slots) slot.UpdateIndex(slotIndex++);
    }

    public void FavoritesButton_OnClick(bool state)
    {
        if (state)
        {
            panelTweener?.Appear(false);
            HandleSlots();
        }
        else
        {
            panelTweener?.Disappear(false);
        }
    }

    void AddPanel()
    {
        if (scrollSnap is null || favoritesPanelSample is null) return;
        var panel = scrollSnap.AddPanel(favoritesPanelSample);
        foreach (var slot in panel.GetComponentsInChildren<FavoriteSlot>(includeInactive: true))
        {
            slot.Initialize(slotIndex++);
            slots.Add(slot);
        }
    }

    /// <summary>The drawer button shows only while no overlay panel is open.</summary>
    void PanelChanged(object? _) => favoritesButton?.gameObject.SetActive(UIManager.GetActivePanel() is null);

    void OnPostInfosDownloaded(object? _)
    {
        foreach (var slot in slots) slot.Initialize(-1);
    }

    void OnThumbnailsUpdate(object? _)
    {
        foreach (var slot in slots) slot.UpdateThumbnails();
    }

    void PostInfoSaved(object? payload)
    {
        if (payload is not PostInfo post) return;
        if (!slots.Any(slot => slot.SavedPostId == post.id))
            slots.FirstOrDefault(slot => slot.SavedPostId == FavoriteSlot.EmptyId)?.Setup(post);
        HandleSlots();
    }

    void PostInfoUnSaved(object? payload)
    {
        if (payload is not PostInfo post) return;
        slots.FirstOrDefault(slot => slot.SavedPostId == post.id)?.Setup(null);
        HandleSlots();
    }

    /// <summary>A post sits in one slot only: saving it into another moves it there, and it stays a favourite.</summary>
    void FavoriteSlot_OnRegister(FavoriteSlot registeredSlot)
    {
        foreach (var slot in slots)
            if (slot != registeredSlot && slot.SavedPostId == registeredSlot.SavedPostId) slot.Setup(null);
    }
}
