using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Korvane.API;
using Korvane.Runtime;
using Korvane.Utilities;

namespace Korvane;

/// <summary>
/// The root component of an interactable's template object, and the owner of everything one running
/// copy of it runs: its Lua state, its object tree, its per-frame lists, its common variables and its
/// borrowed render layers and texture. The hub drives it through <see cref="InteractableInstantiate"/>,
/// <see cref="InteractableSetActive"/>, <see cref="ChangeFocus"/> and <see cref="InteractableDestroy"/>.
/// Log lines of an interactable begin with <see cref="InteractableNameWithID"/>. Its tree is a navigation
/// scope of its own: its agents never walk on another interactable's meshes.
/// </summary>
public sealed partial class Interactable : ScriptBase, IIsolatedInteractable, Engine.Lua.IScriptStateOwner, Engine.Navigation.INavMeshScope
{
    public event Action? OnBecomeVisible;
    public event Action? OnBecomeUnvisible;

    /// <summary>The metadata record; the bundle loader puts the downloaded one here.</summary>
    public InteractableInfo? info;

    public Light? sceneLight;

    [NotAuthored] public float lastGarbageCollection;
    public bool isNetworkStarted;
    public bool isReadyToPublish;
    public bool isFocused;
    public bool isActive;

    /// <summary>The authored initial common variables.</summary>
    public List<InspectorVariable> globalVariables = [];

    public List<string> tags = ["None"];

    /// <summary>Which pairs of the eight local layers collide; see <see cref="collisionMatrix"/>.</summary>
    [Authored] List<bool>? _collisionMatrix;

    public string interactableName = "";
    public bool debugMode = true;
    public bool configuredAsHost = true;
    public float resolutionScale = 1f;
    public int tickRate = 15;

    [NotAuthored] public bool streamingEnabled = true;

    /// <summary>Nothing turns it off: the hub's request is accepted and not applied.</summary>
    [NotAuthored] public bool asyncInstantiateEnabled = true;

    RequestButton[] requestButtons = [];
    Camera? _camera;
    readonly HashSet<GraphicRaycaster> _raycasters = [];
    // The same raycasters as the card's raycaster reaches them.
    readonly HashSet<ICardUiRaycaster> cardTargets = [];
    bool isQuitting;
    [NotAuthored] public float lastFocusTime;

    /// <summary>Ids of the script instantiations in progress; hiding waits until none is left.</summary>
    [NotAuthored] public List<int> progressList = [];

    /// <summary>Script instantiation requests since the last late step.</summary>
    [NotAuthored] public int instantiateCount;

    KorvaneMonoChild? monoChild;
    KorvaneEnvironment? pEnv;
    KorvaneScreen? screen;
    KorvaneCoroutineManager? coroutineManager;
    Transform? _stateBehavioursParent;
    readonly HashSet<KorvaneLightSettings> lightSettingsList = [];
    Coroutine? interactableSetActiveCo;

    readonly ParticipantLists participants;
    readonly CommonVariables variables = new();
    readonly TagNumbers tagNumbers = new();
    readonly LayerAndTextureLoan loan;
    readonly ScriptInstantiation instantiation;

    public Interactable()
    {
        participants = new ParticipantLists(this);
        loan = new LayerAndTextureLoan(this);
        instantiation = new ScriptInstantiation(this);
    }

    public InteractableMode Mode { get; private set; }

    internal TeardownPhase Phase { get; private set; }

    /// <summary>The authored values handed to scripts, and the engine assets among them that a script's destroy request leaves alone.</summary>
    internal ScriptReferences ScriptReferences { get; } = new();

    /// <summary>
    /// Copies the (inactive) template under <paramref name="parent"/> over the coming frames; the copy is
    /// set up, named after its interactable and handed to <paramref name="onComplete"/>, still inactive.
    /// </summary>
    public static InstantiateOperation InteractableInstantiate(SceneObject template, Transform? parent, InteractableMode mode,
        Action<Interactable> onComplete, bool debugMode, bool streamingEnabled, bool asyncInstantiateEnabled)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(onComplete);
        var operation = SceneObject.InstantiateAsync(template, 1, parent);
        operation.completed += done =>
        {
            if (done.Result is not [{ } copy, ..]) return;
            if (copy.GetComponent<Interactable>() is not { } interactable)
            {
                Log.Error($"The copy of '{template.name}' has no Interactable; it is not set up.", copy);
                return;
            }
            interactable.ContentPath = template.GetComponent<Interactable>()?.ContentPath ?? "";
            interactable.Setup(mode, debugMode, streamingEnabled, false);
            copy.name = interactable.interactableName;
            onComplete(interactable);
        };
        return operation;
    }

    /// <summary>Takes the hub's settings (all but <paramref name="asyncInstantiateEnabled"/>) and finds the request buttons, inactive ones included.</summary>
    public void Setup(InteractableMode mode, bool debugMode, bool streamingEnabled, bool asyncInstantiateEnabled)
    {
        this.streamingEnabled = streamingEnabled;
        this.debugMode = debugMode;
        Mode = mode;
        // The hub's listener is the one heard; a listener the author left on the camera would take over.
        if (InteractableCamera?.GetComponent<Engine.Audio.AudioListener>() is { } ears) DestroyImmediate(ears);
        requestButtons = gameObject.GetComponentsInChildren<RequestButton>(includeInactive: true);
    }

    public RequestButton[] GetRequestButtons => requestButtons;

    /// <summary>
    /// Tells the buttons of <paramref name="currency"/> whether the user holds some. The flag means the
    /// opposite of its name: the hub passes true when the balance is 0 or less.
    /// </summary>
    public void UpdateRequestButtons(RequestCurrency currency, bool hasCurrency)
    {
        foreach (var button in requestButtons)
            if (button.currency == currency) button.UpdateForCurrency(!hasCurrency);
    }

    /// <summary>The screen as this interactable's scripts see it, made on first use.</summary>
    public KorvaneScreen Screen => screen ??= new KorvaneScreen(this);

    public string InteractableName => interactableName;

    /// <summary>
    /// The bundle's content path ("company/game") the downloader loaded this template from; empty for a
    /// template that did not come from a bundle. Not authored: a bundle cannot claim another's path.
    /// </summary>
    public string ContentPath { get; internal set; } = "";

    /// <summary>
    /// The name the interactable's saved data is kept under. The name alone is the creator's choice, so a
    /// bundle's data is keyed by its content path as well: no bundle can read or reset another's data.
    /// </summary>
    public string SavedDataName => ContentPath.Length == 0 ? interactableName : ContentPath + "/" + interactableName;
    public bool DebugMode => debugMode;
    public float ResolutionScale => resolutionScale;
    public bool ConfiguredAsHost => configuredAsHost;
    public KorvaneMonoChild? MonoChild => monoChild;
    public bool IsStreamCompleted => monoChild?.IsStreamCompleted ?? false;
    public bool IsActivated => monoChild?.IsActivated ?? false;
    public bool IsFocused => isFocused;
    public uint Id => info?.id ?? 0;

    /// <summary>The interactable's name directly followed by its component's instance id: the prefix of its log lines.</summary>
    public string InteractableNameWithID => interactableName + InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The interactable id directly followed by the component's instance id: the prefix of its scripts' user events.</summary>
    public string GetIDWithInstanceID() => Id.ToString(CultureInfo.InvariantCulture) + InstanceId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds of engine time since the focus was last taken.</summary>
    public float InteractableTime => Time.time - lastFocusTime;

    /// <summary>The service object its scripts reach as "_env"; made on first use, never after the interactable was destroyed.</summary>
    public KorvaneEnvironment? Environment => pEnv ??= Phase == TeardownPhase.Destroyed ? null : new KorvaneEnvironment(this);

    /// <summary>The interactable's own scheduler, for the delays scripts ask of the interactable as a whole.</summary>
    internal KorvaneCoroutineManager CoroutineManager => coroutineManager ??= new KorvaneCoroutineManager(this);

    /// <summary>The first camera on the root or under it, inactive ones included.</summary>
    public Camera? InteractableCamera => _camera ??= gameObject.GetComponentInChildren<Camera>(includeInactive: true);

    public IReadOnlyCollection<GraphicRaycaster> Raycasters => _raycasters;

    public ISet<KorvaneLightSettings> LightSettingsList => lightSettingsList;

    /// <summary>The 64 collision switches of the eight local layers; a missing or wrongly sized list reads as all true.</summary>
    public IReadOnlyList<bool> collisionMatrix
    {
        get
        {
            int entries = LayerManager.LayerTypeCount * LayerManager.LayerTypeCount;
            if (_collisionMatrix is null || _collisionMatrix.Count != entries) _collisionMatrix = Enumerable.Repeat(true, entries).ToList();
            return _collisionMatrix;
        }
    }

    /// <summary>The root's "State Behaviours" child, made (with its node activated) when the root has none.</summary>
    public Transform StateBehavioursParent
    {
        get
        {
            if (_stateBehavioursParent is { IsDestroyed: false }) return _stateBehavioursParent;
            _stateBehavioursParent = transform.Find(StateBehavioursName);
            if (_stateBehavioursParent is null)
            {
                var holder = new SceneObject(StateBehavioursName);
                holder.transform.SetParent(transform, worldPositionStays: false);
                KorvaneMonoChild.GetMonoChild(holder, false).Activate(this, immediateActivate: true);
                _stateBehavioursParent = holder.transform;
            }
            return _stateBehavioursParent;
        }
    }

    const string StateBehavioursName = "State Behaviours";

    /// <summary>Registers one of the interactable's own UI raycasters; in Platform mode the card's raycaster forwards touches instead.</summary>
    public void RegisterRaycaster(GraphicRaycaster raycaster)
    {
        ArgumentNullException.ThrowIfNull(raycaster);
        raycaster.enabled = Mode != InteractableMode.Platform;
        _raycasters.Add(raycaster);
        cardTargets.Add(new CardUiTarget(raycaster));
    }

    public void UnregisterRaycaster(GraphicRaycaster raycaster)
    {
        _raycasters.Remove(raycaster);
        cardTargets.Remove(new CardUiTarget(raycaster));
    }

    public object? GetValue(string name, object? defaultValue) => variables.Get(name, defaultValue);

    public void SetValue(string name, object? value) => variables.Set(name, value);

    /// <summary>Authored keys are only ever accepted.</summary>
    internal static bool ValidateKey(string key, object owner) => true;

    /// <summary>Whether two non-empty tags are the same; each new tag gets the next number.</summary>
    public bool CompareTags(string? tag1, string? tag2) => tagNumbers.Same(tag1, tag2);

    /// <summary>Asks the hub to start the interactable again (in Development mode there is no hub to ask).</summary>
    public void ReloadPlayable()
    {
        if (Mode == InteractableMode.Development)
        {
            Log.Warning(InteractableNameWithID + " -> ReloadPlayable needs the hub; in Development mode nothing reloads.", this);
            return;
        }
        Events.InvokeEvent("ReloadPlayable", (object)Id);
    }

    /// <summary>Moves every node of the tree to the shared fallback layer; the layer manager calls it when it takes the block back.</summary>
    public void ClearLayers() => monoChild?.ClearLayer();

    /// <summary>The first active interactable in the scene with that name.</summary>
    public static Interactable? FindInteractableWithName(string interactableName) =>
        SceneObject.FindObjectsOfType<Interactable>().FirstOrDefault(i => i.interactableName == interactableName);
}
