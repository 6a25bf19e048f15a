using Engine;
using Engine.Rendering;

namespace Korvane;

/// <summary>
/// Sits beside a light of an interactable: keeps the light's culling mask inside the interactable's
/// layer block (and its lighting inside the interactable's tree), and limits how many of its lights
/// are drawn per pixel while it has the focus.
/// </summary>
/// <remarks>
/// Losing the focus draws the light as <see cref="KorvaneLightRenderMode.Auto"/> but keeps the
/// configured mode, so the light is important again at the next focus, subject to the limit; only a
/// light that finds the limit exceeded is demoted to Auto for good.
/// </remarks>
public sealed class KorvaneLightSettings : Behaviour
{
    [NotAuthored] public Light? light;
    public KorvaneLightRenderMode lightRenderMode = KorvaneLightRenderMode.Auto;
    /// <summary>The interactable's local layers this light lights (bit k = local layer k; -1 = all).</summary>
    public int mask = -1;
    [NotAuthored] public IIsolatedInteractable? interactable;

    /// <summary>The important lights a focused interactable may keep; the runtime settings' limit.</summary>
    public static int LightLimit { get; set; } = new RuntimeSettings().LightLimit;

    static KorvaneLightSettings() => ProcessState.Register(typeof(KorvaneLightSettings), () => LightLimit = new RuntimeSettings().LightLimit);

    /// <summary>Governs the given light and applies the configured mode to it, without the limit check.</summary>
    public void Setup(Light governed)
    {
        light = governed;
        Apply(lightRenderMode);
    }

    /// <summary>The focus rule, for the focus event carrying an interactable's id.</summary>
    public void OnFocusChanged(uint interactableId)
    {
        if (interactable is null || interactableId != interactable.Id) return;
        if (!interactable.IsFocused)
        {
            Apply(KorvaneLightRenderMode.Auto);
            return;
        }
        if (lightRenderMode == KorvaneLightRenderMode.Important)
        {
            int important = interactable.LightSettingsList.Count(s => s.lightRenderMode == KorvaneLightRenderMode.Important);
            if (important > LightLimit)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "Interactable: {0}, Light limit exceeded. There are more than {1} important light", interactable.name, LightLimit), this);
                lightRenderMode = KorvaneLightRenderMode.Auto;
            }
        }
        Apply(lightRenderMode);
    }

    /// <summary>The light's culling mask from the block's layers (layer 3 without a block), its lighting kept to the tree.</summary>
    public void UpdateCullingMask()
    {
        if (light is null || interactable is null) return;
        light.cullingMask = LayerManager.GetLayerMask(interactable, mask);
        light.cullingRoot = interactable.transform;
    }

    protected override void Awake()
    {
        light ??= GetComponent<Light>();
        Apply(lightRenderMode);
        interactable = gameObject.GetComponentInParent<IIsolatedInteractable>(true);
        if (interactable is null) return;
        interactable.LightSettingsList.Add(this);
        interactable.OnBecomeVisible += UpdateCullingMask;
        interactable.OnBecomeUnvisible += UpdateCullingMask;
        OnFocusChanged(interactable.Id);
    }

    protected override void OnEnable() => UpdateCullingMask();

    protected override void OnDestroy()
    {
        if (interactable is null) return;
        interactable.LightSettingsList.Remove(this);
        interactable.OnBecomeVisible -= UpdateCullingMask;
        interactable.OnBecomeUnvisible -= UpdateCullingMask;
    }

    void Apply(KorvaneLightRenderMode mode)
    {
        if (light is null) return;
        light.renderMode = mode switch
        {
            KorvaneLightRenderMode.Important => LightRenderMode.ForcePixel,
            KorvaneLightRenderMode.NotImportant => LightRenderMode.ForceVertex,
            _ => LightRenderMode.Auto,
        };
    }
}
