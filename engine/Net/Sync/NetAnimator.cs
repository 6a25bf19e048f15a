namespace Engine.Net;

/// <summary>
/// Synchronises an animator's parameters, state and triggers from its authority, the server unless
/// <see cref="IsServerAuthoritative"/> says the owner, to everyone else. The authority reads its
/// animator at each tick; the others play what arrives. Which side has authority is asked at spawn,
/// so an authored setting may decide it; both sides' variables exist and only the authority's are used.
/// </summary>
public class NetAnimator : NetBehaviour
{
    const uint TriggerCall = 1;

    readonly NetList<float> serverParameters = new(NetReadPermission.Everyone, NetWritePermission.Server);
    readonly NetVar<AnimatorState> serverState = new(default, NetReadPermission.Everyone, NetWritePermission.Server);
    readonly NetList<float> ownerParameters = new(NetReadPermission.Everyone, NetWritePermission.Owner);
    readonly NetVar<AnimatorState> ownerState = new(default, NetReadPermission.Everyone, NetWritePermission.Owner);
    bool serverAuthority = true;

    public NetAnimator()
    {
        RegisterVariable(serverParameters);
        RegisterVariable(serverState);
        RegisterVariable(ownerParameters);
        RegisterVariable(ownerState);
        RegisterRpc(TriggerCall, ReceiveTrigger);
        serverParameters.ListChanged += change => ParameterArrived(change, fromServer: true);
        ownerParameters.ListChanged += change => ParameterArrived(change, fromServer: false);
        serverState.ValueChanged += (_, state) => StateArrived(state, fromServer: true);
        ownerState.ValueChanged += (_, state) => StateArrived(state, fromServer: false);
    }

    /// <summary>The animator being synchronised; without one nothing is read or played.</summary>
    public IAnimatorSeam? Seam { get; set; }

    /// <summary>True: the server drives the animator; false: the owner does.</summary>
    protected virtual bool IsServerAuthoritative() => true;

    /// <summary>Whether this peer drives the animator.</summary>
    public bool HasAuthority => serverAuthority ? IsServer : IsOwner;

    NetList<float> Parameters => serverAuthority ? serverParameters : ownerParameters;

    NetVar<AnimatorState> State => serverAuthority ? serverState : ownerState;

    public override void OnNetworkSpawn()
    {
        serverAuthority = IsServerAuthoritative();
        Manager!.Tick += Sample;
        if (!HasAuthority) PlayAll();
    }

    public override void OnNetworkDespawn()
    {
        if (Manager is { } manager) manager.Tick -= Sample;
    }

    /// <summary>Fires a trigger on every peer; only the authority may.</summary>
    public void SetTrigger(int index)
    {
        if (!HasAuthority)
        {
            Log.Warning($"only the animator's authority ({(serverAuthority ? "the server" : "the owner")}) fires its triggers", this);
            return;
        }
        Seam?.SetTrigger(index);
        Span<byte> payload = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(payload, index);
        if (IsServer) SendNonServerRpc(TriggerCall, payload);
        else SendServerRpc(TriggerCall, payload);
    }

    void ReceiveTrigger(ReadOnlySpan<byte> payload, ulong sender)
    {
        if (payload.Length != 4) return;
        int index = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(payload);
        if (IsServer)
        {
            // From a client: only the owner of an owner-driven animator fires triggers.
            if (serverAuthority || sender != OwnerClientId) return;
            Seam?.SetTrigger(index);
            SendNonServerRpc(TriggerCall, payload);
        }
        else if (!HasAuthority)
        {
            Seam?.SetTrigger(index);
        }
    }

    void Sample()
    {
        if (!HasAuthority || Seam is not { } seam) return;
        var parameters = Parameters;
        int count = Math.Min(seam.ParameterCount, WireLimits.MaxListCount);
        while (parameters.Count > count) parameters.RemoveAt(parameters.Count - 1);
        for (int i = 0; i < count; i++)
        {
            float value = seam.GetParameter(i);
            if (i < parameters.Count) parameters[i] = value;
            else parameters.Add(value);
        }
        if (seam.StateHash != State.Value.StateHash) State.Value = new AnimatorState(seam.StateHash, seam.NormalizedTime);
    }

    void ParameterArrived(NetListEvent<float> change, bool fromServer)
    {
        if (fromServer != serverAuthority || HasAuthority || Seam is not { } seam) return;
        if (change.Type is NetListEventType.Add or NetListEventType.Value or NetListEventType.Insert && change.Index < seam.ParameterCount)
            seam.SetParameter(change.Index, change.Value);
        else if (change.Type == NetListEventType.Full) PlayAll();
    }

    void StateArrived(AnimatorState state, bool fromServer)
    {
        if (fromServer != serverAuthority || HasAuthority) return;
        Seam?.Play(state.StateHash, state.NormalizedTime);
    }

    void PlayAll()
    {
        if (Seam is not { } seam) return;
        var parameters = Parameters;
        for (int i = 0; i < parameters.Count && i < seam.ParameterCount; i++) seam.SetParameter(i, parameters[i]);
        if (State.Value.StateHash != 0) seam.Play(State.Value.StateHash, State.Value.NormalizedTime);
    }
}
