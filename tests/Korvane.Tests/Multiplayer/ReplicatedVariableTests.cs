/*
 * Sets, reads and watches replicated variables from scripts on a server and two clients, and
 * checks values, permissions and who is told of a change. Variables gives every token the same
 * seven variables with different types and rights, and TokenScript subscribes to six of them at
 * spawn. Each case calls one script function on one peer's copy, then compares the printed lines
 * of all peers and the logged errors. Failures come in two forms: a value that cannot be converted
 * raises an error in the script, while a missing right or unknown key is only logged.
 */
using Engine;
using Engine.Net;
using Korvane.Multiplayer;
using Korvane.Runtime;
using static Korvane.Tests.Multiplayer.ScriptedMatch;

namespace Korvane.Tests.Multiplayer;

public sealed class ReplicatedVariableTests : IDisposable
{
    /// <summary>
    /// The list of watched keys leaves out "secret", which non-owners may not watch; subscribing to
    /// it at spawn would log errors before a case begins. Set wraps the write in pcall, so a raised
    /// error becomes a "refused" line, and a write that is only logged prints nothing.
    /// </summary>
    const string TokenScript = """
        local watched = { "score", "pos", "turn", "label", "flag", "mark" }
        function OnNetworkSpawn()
          local tag = peer .. "/" .. self.Network.OwnerClientID
          for _, key in ipairs(watched) do
            self.Network:OnChangedNetworkVariableEvent(key, function(previous, current)
              print(tag .. " " .. key .. " " .. tostring(previous) .. " -> " .. tostring(current))
            end)
          end
        end
        function Set(key, value)
          if not pcall(function() self.Network:SetNetworkVariable(key, value) end) then print(peer .. " refused " .. key) end
        end
        function Get(key, default)
          print(peer .. " got " .. tostring(self.Network:GetNetworkVariable(key, default)))
        end
        function Watch(key)
          self.Network:OnChangedNetworkVariableEvent(key, function() print(peer .. " saw " .. key) end)
        end
        """;

    /// <summary>
    /// Entries without explicit permissions are written by the server and read by everyone, as the
    /// cases show. "turn" is given the identity because a rotation holder otherwise starts at the
    /// zero rotation.
    /// </summary>
    static List<NetworkInspectorVariable> Variables() =>
    [
        Variable("score", NetworkValueType.Number, new FloatVariable()),
        Variable("pos", NetworkValueType.Vector3, new Vector3Variable(), NetWritePermission.Owner),
        Variable("turn", NetworkValueType.Quaternion, new QuaternionVariable { value = Quaternion.identity }),
        Variable("label", NetworkValueType.FixedString32, new StringVariable { value = "start" }),
        Variable("flag", NetworkValueType.Bool, new BoolVariable(), NetWritePermission.Owner),
        Variable("secret", NetworkValueType.Number, new FloatVariable { value = 7 }, NetWritePermission.Owner, NetReadPermission.Owner),
        Variable("mark", NetworkValueType.Number, new FloatVariable()),
    ];

    readonly ScriptedMatch match = new ScriptedMatch(TokenScript, Variables).WithTwoClients();

    public void Dispose() => match.Dispose();

    static readonly Vector3 Moved = new(1, 2, 3);
    /// <summary>
    /// Five degrees gives a dot product with the identity of cos(2.5°), about 0.99905, well below
    /// the 0.999999 that counts as the same rotation.
    /// </summary>
    static readonly Quaternion Turned = Quaternion.Euler(0, 5, 0);

    /// <summary>
    /// These messages are compared whole with the log, so they must match it letter for letter.
    /// </summary>
    static string ServerOnly(string key) => $"Networkvariable with write permisson of Server can only be changed by Server. {key}";
    static string OwnerOnly(string key) => $"Networkvariable with write permisson of Owner can only be changed by Owner. {key}";
    static string OwnerReads(string key) => $"Networkvariable with read permisson of owner can only be accessed by owner. {key}";
    static string NotFound(string key) => $"NetworkVariable with key: {key} could not be found on object Token(Clone)!";

    /// <summary>What each peer's watcher of the token owned by <paramref name="owner"/> prints for one change.</summary>
    static string[] Everywhere(string key, object previous, object current, ulong owner = 1) =>
        [.. new[] { "S", "A", "B" }.Select(peer => $"{peer}/{owner} {key} {previous} -> {current}")];

    /// <summary>
    /// Setting 0 on a score of 0, or moving "pos" by 0.000001, is no change and prints nothing on
    /// any peer. A read refused by permission gives nil even when a default is passed, as in the
    /// row where the server asks for "secret" with 1; only an unknown key falls back to the
    /// default.
    /// </summary>
    public static TheoryData<string, ulong, string, string, object?, string[], string[]> Cases => new()
    {
        // The server writes its variables; every peer's watcher gets the previous and the new value, converted to the type.
        { "S", 1, "Set", "score", 3L, Everywhere("score", "0.0", "3.0"), [] },
        { "S", 1, "Set", "score", true, Everywhere("score", "0.0", "1.0"), [] },
        { "S", 1, "Set", "score", "2.5", Everywhere("score", "0.0", "2.5"), [] },
        { "S", 1, "Set", "score", 0L, [], [] },
        { "S", 1, "Set", "score", Moved, ["S refused score"], [] },
        { "S", 1, "Set", "score", null, ["S refused score"], [] },
        { "A", 1, "Set", "score", 3L, [], [ServerOnly("score")] },
        // Rotations are the same within a dot product of 0.999999, so a hundredth of a degree is no change.
        { "S", 1, "Set", "turn", Quaternion.Euler(0, 0.01f, 0), [], [] },
        { "S", 1, "Set", "turn", Turned, Everywhere("turn", Quaternion.identity, Turned), [] },
        { "S", 1, "Set", "turn", Moved, ["S refused turn"], [] },
        // Text is cut to 29 bytes of UTF-8 between characters.
        { "S", 1, "Set", "label", "a text that runs past twenty-nine bytes", Everywhere("label", "start", "a text that runs past twenty-"), [] },
        { "S", 1, "Set", "label", new string('é', 15), Everywhere("label", "start", new string('é', 14)), [] },
        { "S", 1, "Set", "label", 12L, Everywhere("label", "start", "12"), [] },
        // The owner writes its own; nobody else, the server included, may.
        { "A", 1, "Set", "pos", Moved, Everywhere("pos", Vector3.zero, Moved), [] },
        { "B", 2, "Set", "pos", Moved, Everywhere("pos", Vector3.zero, Moved, owner: 2), [] },
        { "A", 1, "Set", "pos", new Vector3(0.000001f, 0, 0), [], [] },
        { "B", 1, "Set", "pos", Moved, [], [OwnerOnly("pos")] },
        { "A", 2, "Set", "pos", Moved, [], [OwnerOnly("pos")] },
        { "S", 1, "Set", "pos", Moved, [], [OwnerOnly("pos")] },
        { "A", 1, "Set", "flag", "TRUE", Everywhere("flag", "false", "true"), [] },
        { "A", 1, "Set", "flag", "maybe", ["A refused flag"], [] },
        { "A", 1, "Set", "nope", 1L, [], [NotFound("nope")] },
        // Reads: owner-read values only on the owner; an unknown key gives the default.
        { "A", 1, "Get", "secret", null, ["A got 7.0"], [] },
        { "B", 1, "Get", "secret", null, ["B got nil"], [OwnerReads("secret")] },
        { "S", 1, "Get", "secret", 1L, ["S got nil"], [OwnerReads("secret")] },
        { "B", 1, "Get", "label", null, ["B got start"], [] },
        { "A", 1, "Get", "nope", "fallback", ["A got fallback"], [NotFound("nope")] },
        // A refused or unknown watch subscribes nothing.
        { "B", 1, "Watch", "secret", null, [], [OwnerReads("secret")] },
        { "B", 1, "Watch", "nope", null, [], [NotFound("nope")] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scripts_read_write_and_watch_replicated_variables_by_their_permissions(string peer, ulong owner, string function, string key,
        object? value, string[] printed, string[] errors)
    {
        // The first values of owner-written variables reach the other peers as change lines; they
        // are taken here so that they do not mix with those of the case.
        match.Settle([]);
        using var capture = Log.Capture();

        // The value is what Set writes and the default that Get passes on; Watch takes only the
        // key and ignores it.
        match.Call(peer, owner, function, key, value);
        var lines = match.Settle(printed);

        // Sorted on both sides, since peers may print in any order; a missing, extra or doubled
        // line still fails.
        Assert.Equal(printed.Order(), lines.Order());
        Assert.Equal(errors, capture.At(LogLevel.Error).Select(e => e.Message));
    }

    [Fact]
    public void The_owners_initial_values_arrive_elsewhere_as_changes_from_false()
    {
        // The lines printed during set-up are the subject here, so the first Settle is kept and
        // not thrown away. Only the server's watchers are looked at.
        var serverLines = match.Settle([]).Where(line => line.StartsWith("S/", StringComparison.Ordinal));

        // Two tokens with two watched owner-written variables each make four lines, although the
        // values equal the defaults. The previous value prints as false even for "pos", a vector,
        // so a watcher cannot count on it having the variable's own type.
        Assert.Equal(["S/1 flag false -> false", "S/1 pos false -> " + Vector3.zero, "S/2 flag false -> false", "S/2 pos false -> " + Vector3.zero],
            serverLines.Order());
    }
}
