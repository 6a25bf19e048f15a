/*
 * Copies a scene object's local position, Euler angles and scale through one replicated variable.
 * On the server, `Sample` runs at spawn, at each manager tick and on `Teleport`, and writes the
 * pose to `state` when it differs enough from the last one written. On a client, each new value
 * reaches `Received`, which queues it in `buffer`, and `LateUpdate` plays that queue back through
 * `Apply`. Spawning subscribes the server to the tick and despawning must undo that.
 */
namespace Engine.Net;

/// <summary>
/// Synchronises its object's local pose from the server to the clients, axis by axis. The server
/// samples at each tick and sends a sample when an axis moved past its threshold; clients play the
/// samples back a little behind the server's clock, interpolating between the two around that
/// moment, and jump at a teleport.
/// </summary>
public sealed class NetTransform : NetBehaviour
{
    public bool SyncPositionX = true, SyncPositionY = true, SyncPositionZ = true;
    public bool SyncRotAngleX = true, SyncRotAngleY = true, SyncRotAngleZ = true;
    public bool SyncScaleX = true, SyncScaleY = true, SyncScaleZ = true;
    public bool Interpolate = true;
    /// <summary>
    /// The thresholds are measured from the last sample written, not the previous tick, so slow
    /// drift adds up: at 0.0004 a tick, position is sent on the third tick (0.0012 &gt; 0.001).
    /// </summary>
    public float PositionThreshold = 0.001f;
    public float RotAngleThreshold = 0.01f;
    public float ScaleThreshold = 0.01f;

    /// <summary>How many ticks behind the server clients play samples back, so that one late sample does not stall the motion.</summary>
    public float InterpolationTicks = 3;

    readonly NetVar<TransformState> state = new(default, NetReadPermission.Everyone, NetWritePermission.Server);
    /// <summary>
    /// Client side only, in strictly rising `Time` order; `LateUpdate` divides by the gap between
    /// neighbours and relies on this.
    /// </summary>
    readonly List<TransformState> buffer = [];
    /// <summary>
    /// Stays set until a `Sample` writes the state, so with no axis synced the teleport waits.
    /// </summary>
    bool teleportPending;

    public NetTransform()
    {
        RegisterVariable(state);
        state.ValueChanged += (_, sample) => Received(sample);
    }

    /// <summary>Sets the three position axes together.</summary>
    public bool SyncPosition
    {
        // True only when all three axes are on; a mix reads as false.
        get => SyncPositionX && SyncPositionY && SyncPositionZ;
        set => SyncPositionX = SyncPositionY = SyncPositionZ = value;
    }

    public bool SyncAngles
    {
        get => SyncRotAngleX && SyncRotAngleY && SyncRotAngleZ;
        set => SyncRotAngleX = SyncRotAngleY = SyncRotAngleZ = value;
    }

    public bool SyncScale
    {
        get => SyncScaleX && SyncScaleY && SyncScaleZ;
        set => SyncScaleX = SyncScaleY = SyncScaleZ = value;
    }

    /// <summary>The samples waiting to be played back on a client.</summary>
    internal int BufferedSamples => buffer.Count;

    TransformAxes SyncedAxes
    {
        get
        {
            var axes = TransformAxes.None;
            if (SyncPositionX) axes |= TransformAxes.PositionX;
            if (SyncPositionY) axes |= TransformAxes.PositionY;
            if (SyncPositionZ) axes |= TransformAxes.PositionZ;
            if (SyncRotAngleX) axes |= TransformAxes.AngleX;
            if (SyncRotAngleY) axes |= TransformAxes.AngleY;
            if (SyncRotAngleZ) axes |= TransformAxes.AngleZ;
            if (SyncScaleX) axes |= TransformAxes.ScaleX;
            if (SyncScaleY) axes |= TransformAxes.ScaleY;
            if (SyncScaleZ) axes |= TransformAxes.ScaleZ;
            return axes;
        }
    }

    public override void OnNetworkSpawn()
    {
        buffer.Clear();
        if (IsServer)
        {
            Manager!.Tick += Sample;
            // The default state has no axes, so this first sample differs from it and is written
            // even if the object never moves.
            Sample();
        }
        else
        {
            // Takes the spawn pose at once; a state without axes leaves the object as it is.
            Apply(state.Value, state.Value, 0f);
        }
    }

    public override void OnNetworkDespawn()
    {
        if (Manager is { } manager) manager.Tick -= Sample;
        buffer.Clear();
    }

    /// <summary>Server only: moves the object and tells the clients to jump there instead of smoothing across.</summary>
    public void Teleport(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!IsServer) throw new InvalidOperationException("only the server moves a synchronised transform");
        transform.localPosition = position;
        transform.localRotation = rotation;
        transform.localScale = scale;
        teleportPending = true;
        Sample();
    }

    void Sample()
    {
        var axes = SyncedAxes;
        if (axes == TransformAxes.None) return;
        var t = transform;
        var next = new TransformState(axes, Manager!.ServerTime, t.localPosition, t.localEulerAngles, t.localScale);
        var last = state.Value;
        // A changed axis set is sent without any movement. After a teleport the stored axes still
        // carry the Teleport flag, so the next sample is also sent, without the flag.
        if (!teleportPending && last.Axes == axes && !Moved(last, next)) return;
        if (teleportPending) next = next with { Axes = axes | TransformAxes.Teleport };
        teleportPending = false;
        state.Value = next;
    }

    bool Moved(in TransformState last, in TransformState next)
    {
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(next.Position[i] - last.Position[i]) > PositionThreshold) return true;
            // The shortest turn is compared, so 359.9 to 0.1 counts as 0.2 degrees, not 359.8.
            if (MathF.Abs(Mathf.DeltaAngle(last.Angles[i], next.Angles[i])) > RotAngleThreshold) return true;
            if (MathF.Abs(next.Scale[i] - last.Scale[i]) > ScaleThreshold) return true;
        }
        return false;
    }

    void Received(TransformState sample)
    {
        if (IsServer) return;
        if (sample.Axes.HasFlag(TransformAxes.Teleport))
        {
            // Dropping the older samples keeps playback from blending across the jump; the
            // teleport sample then becomes the new starting point.
            buffer.Clear();
            Apply(sample, sample, 0f);
        }
        else if (buffer.Count > 0 && sample.Time <= buffer[^1].Time)
        {
            return;
        }
        // At a tick rate of 30 the queue is cut back to 60 samples, oldest first.
        buffer.Add(sample);
        // A long pause leaves old samples behind; more than a second's worth is never needed.
        if (buffer.Count > 2 * Math.Max(1, Manager?.Config.TickRate ?? 30)) buffer.RemoveAt(0);
    }

    protected override void LateUpdate()
    {
        if (!IsSpawned || IsServer || buffer.Count == 0) return;
        if (!Interpolate)
        {
            Apply(buffer[^1], buffer[^1], 0f);
            // The newest sample stays queued and is applied again each frame, overriding local
            // changes to synced axes.
            buffer.RemoveRange(0, buffer.Count - 1);
            return;
        }
        // With 3 ticks at a rate of 30, playback runs 0.1 s behind.
        double renderTime = Manager!.ServerTime - InterpolationTicks / Manager.Config.TickRate;
        while (buffer.Count > 1 && buffer[1].Time <= renderTime) buffer.RemoveAt(0);
        var from = buffer[0];
        // With nothing later to blend towards, or playback not yet at the first sample, the pose
        // holds there.
        if (buffer.Count == 1 || renderTime <= from.Time)
        {
            Apply(from, from, 0f);
            return;
        }
        var to = buffer[1];
        // Here `from.Time` < `renderTime` < `to.Time`, so the fraction lies between 0 and 1:
        // samples at 5.0 and 5.1 with playback at 5.05 give 0.5.
        Apply(from, to, (float)((renderTime - from.Time) / (to.Time - from.Time)));
    }

    void Apply(in TransformState from, in TransformState to, float t)
    {
        var axes = to.Axes;
        if (axes == TransformAxes.None) return;
        var tr = transform;
        // Starting from the current pose lets axes that are not synced keep their local values.
        var position = tr.localPosition;
        var angles = tr.localEulerAngles;
        var scale = tr.localScale;
        for (int i = 0; i < 3; i++)
        {
            // Shifting the X flag by 0, 1 or 2 picks X, Y or Z, so each group's three flags must
            // stay adjacent bits in that order.
            if (axes.HasFlag((TransformAxes)((int)TransformAxes.PositionX << i))) position[i] = Mathf.Lerp(from.Position[i], to.Position[i], t);
            if (axes.HasFlag((TransformAxes)((int)TransformAxes.AngleX << i))) angles[i] = Mathf.LerpAngle(from.Angles[i], to.Angles[i], t);
            if (axes.HasFlag((TransformAxes)((int)TransformAxes.ScaleX << i))) scale[i] = Mathf.Lerp(from.Scale[i], to.Scale[i], t);
        }
        if ((axes & TransformAxes.Position) != 0) tr.localPosition = position;
        if ((axes & TransformAxes.Angles) != 0) tr.localEulerAngles = angles;
        if ((axes & TransformAxes.Scale) != 0) tr.localScale = scale;
    }
}
