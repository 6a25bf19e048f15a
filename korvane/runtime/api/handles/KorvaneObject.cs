using Engine;
using Korvane.Runtime;

namespace Korvane.API;

/// <summary>
/// A script's handle on one object of an interactable's tree: "self", the other object of a contact, and
/// every object the API hands out. Each tree node makes its handle on first use and keeps it; the handle
/// carries the object's wrapper cache, a one-frame memory of contacts, a rename notice and the object's
/// tween registry. Members other than the wrapper properties, <see cref="isNil"/> and <see cref="CleanUp"/>
/// need the object and answer a script error once it is gone.
/// </summary>
public sealed partial class KorvaneObject
{
    KorvaneMonoChild? monoChild;
    bool _dead;
    CommonKorvaneTween? commonKorvaneTween;

    /// <summary>A handle of <paramref name="monoChild"/>'s object. The node makes the one its scripts see; a handle made here is another one.</summary>
    public KorvaneObject(KorvaneMonoChild monoChild)
    {
        ArgumentNullException.ThrowIfNull(monoChild);
        this.monoChild = monoChild;
    }

    /// <summary>Raised with the new name when a script renames the object.</summary>
    public event Action<string>? OnNameChanged;

    internal KorvaneMonoChild? MonoChild => monoChild;

    /// <summary>The object, while it exists.</summary>
    internal SceneObject? GameObject => monoChild is { IsDestroyed: false } node && !node.gameObject.IsDestroyed ? node.gameObject : null;

    internal Interactable? Interactable => monoChild?.Interactable;

    internal bool IsDead => _dead;

    /// <summary>The node, or a script error saying the object is gone.</summary>
    KorvaneMonoChild Node => !_dead && monoChild is { IsDestroyed: false } node && !node.gameObject.IsDestroyed
        ? node
        : throw new InvalidOperationException("the object is gone (its handle is nil)");

    KorvaneMonoChild Activated
    {
        get
        {
            var node = Node;
            if (!node.IsActivated && node.Interactable is { } owner) node.Activate(owner, immediateActivate: true);
            return node;
        }
    }

    /// <summary>True once the object is gone, its node torn down, or the handle released.</summary>
    public bool isNil => _dead || monoChild is null || monoChild.IsDestroyed || monoChild.gameObject.IsDestroyed || monoChild.IsTornDown;

    /// <summary>The script name of the first script on the object; empty without one.</summary>
    public string type => Node.LuaBehaviours.OfType<LuaBehaviour>().FirstOrDefault()?.ScriptName ?? "";

    /// <summary>Read: the object's own active flag. Write: activates the node when it never was, then applies the state to its subtree.</summary>
    public bool isActive
    {
        get => Node.gameObject.activeSelf;
        set => Activated.SetStates(value, withChilds: true);
    }

    public bool activeInHierarchy => Node.gameObject.activeInHierarchy;

    public int instanceID => Node.gameObject.InstanceId;

    public string name
    {
        get => Node.gameObject.name;
        set
        {
            var obj = Node.gameObject;
            if (string.Equals(obj.name, value, StringComparison.Ordinal)) return;
            obj.name = value;
            OnNameChanged?.Invoke(obj.name);
        }
    }

    /// <summary>The node's own tag text, compared by the interactable's tag numbers; empty by default.</summary>
    public string tag
    {
        get => Node.Tag;
        set => Node.Tag = value ?? "";
    }

    /// <summary>
    /// The object's layer within its interactable's block of eight, as a one-bit mask: 1 for the first, 128
    /// for the last. A write of anything but one of those eight masks is refused with a warning, since it
    /// names no layer of the block. Only this object changes, not its children.
    /// </summary>
    public int layer
    {
        get => 1 << (int)Node.Layer;
        set
        {
            var node = Node;
            if (value <= 0 || value > 1 << 7 || (value & (value - 1)) != 0)
            {
                Log.Warning($"{KorvaneMonoChild.GetPath(node.transform)} -> {value} is not a layer: use 1, 2, 4, 8, 16, 32, 64 or 128", node);
                return;
            }
            int local = System.Numerics.BitOperations.Log2((uint)value);
            node.Layer = (KorvaneMonoChild.KorvaneLayer)local;
            if (node.Interactable is { } owner) node.gameObject.layer = LayerManager.GetLayer(owner, local);
        }
    }

    /// <summary>The object's tween registry, made on first use; it is paused, resumed and cleaned with the object.</summary>
    public CommonKorvaneTween? CommonKorvaneTween
    {
        get
        {
            if (_dead) return null;
            if (commonKorvaneTween is null)
            {
                commonKorvaneTween = new CommonKorvaneTween();
                if (GameObject is { } obj) TweenRegistryFollower.Attach(obj, commonKorvaneTween);
            }
            return commonKorvaneTween;
        }
    }

    /// <summary>The node's local layer, 0 to 7 (not the mask form of <see cref="layer"/>).</summary>
    public int Collision_GetLayer() => (int)Node.Layer;

    /// <summary>A script's count from 1 as the host's count from 0; see <see cref="KorvaneEnvironment.FixIndex"/>.</summary>
    public int FixIndex(int index) => KorvaneEnvironment.FixIndex(index);

    /// <summary>
    /// Releases the handle, once: every cached wrapper in the order they were made, then the cache, the
    /// tween registry, the rename handlers, the node and the contact memory. An error of a wrapper's
    /// "Clean" stops the release there; a later call starts again, and wrappers already released pass.
    /// </summary>
    public void CleanUp()
    {
        if (_dead) return;
        ReleaseWrappers();
        commonKorvaneTween = null;
        OnNameChanged = null;
        monoChild = null;
        collisionPairs?.Clear();
        collisionPairs = null;
        _dead = true;
    }

    /// <summary>
    /// The handle of <paramref name="transform"/>'s object: its node, added when missing, activated at once
    /// under this handle's interactable.
    /// </summary>
    internal KorvaneObject? GetKorvaneObject(Transform? transform)
    {
        if (transform is null || transform.IsDestroyed) return null;
        var node = KorvaneMonoChild.GetMonoChild(transform.gameObject, false);
        if (!node.IsActivated && Interactable is { } owner) node.Activate(owner, immediateActivate: true);
        return node.KorvaneObject;
    }
}
