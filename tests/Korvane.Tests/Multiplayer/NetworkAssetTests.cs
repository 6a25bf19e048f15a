/*
 * Checks that a network template loaded by a server script becomes known to the clients too, under
 * one id. A load request travels as an event; the handler added in the constructor notes who asked
 * and answers with a new template, standing in for the loaders. The first test follows a load from
 * the server's script to both clients, and the second sends the clients names they must refuse.
 */
using Engine;
using Engine.Net;
using Korvane.API;
using Korvane.Multiplayer;
using Korvane.Utilities;

namespace Korvane.Tests.Multiplayer;

public sealed class NetworkAssetTests : IDisposable
{
    const string TokenScript = """
        function Fetch(name)
          linker:LoadAsset(name, function(asset) print(peer .. " loaded " .. name) end, function() print(peer .. " failed " .. name) end)
        end
        """;

    readonly ScriptedMatch match = new ScriptedMatch(TokenScript, () => [], serverMode: InteractableMode.PlatformNoTexture).WithTwoClients();
    readonly List<string> requests = [];

    public NetworkAssetTests() =>
        // The hub's loaders stand here: every request gets a network template of its own name.
        Events.AddEvent(DownloadableAssetParam.EventName, payload =>
        {
            var request = (DownloadableAssetParam)payload!;
            requests.Add($"{PeerOf(request.interactable)} {request.bundleName}");
            var template = SceneObject.CreateTemplate(request.bundleName);
            // This component makes the template a network one, which is what has it registered
            // with the peers.
            template.AddComponent<NetObject>();
            request.onComplete(template);
        });

    public void Dispose() => match.Dispose();

    /// <summary>
    /// Single throws if the interactable belongs to none of the three peers, so a stray request
    /// fails loudly.
    /// </summary>
    string PeerOf(Interactable interactable) => new[] { "S", "A", "B" }.Single(peer => match.InteractableOf(peer) == interactable);

    static bool Holds(Interactable interactable, string template) => interactable.NetworkPrefabsList!.Any(entry => entry.Template.name == template);

    [Fact]
    public void A_network_template_a_server_script_loads_is_registered_there_and_loaded_and_registered_by_every_client()
    {
        // Only the server's script asks; the two client requests come from the session itself,
        // after the server's.
        match.Call("S", 1, "Fetch", "Coin");
        match.Match.StepUntil(() => requests.Count == 3, "both clients ask for the asset too");

        Assert.Equal(["S Coin", "A Coin", "B Coin"], requests);
        Assert.Contains("S loaded Coin", match.Printed);
        Assert.All(new[] { "S", "A", "B" }, peer => Assert.True(Holds(match.InteractableOf(peer), "Coin")));
        // Every peer knows the template under the same id.
        Assert.Single(new[] { "S", "A", "B" }.Select(peer => match.InteractableOf(peer).NetworkPrefabsList!.Single(e => e.Template.name == "Coin").Id).Distinct());
    }

    [Theory]
    [InlineData("../other-game/Android")]
    [InlineData("Coin?x=1")]
    public void A_client_fetches_only_plain_asset_names_the_server_sends(string name)
    {
        using var capture = Log.Capture();
        // Calls the server's announcement directly, without a load, so the odd name gets as far as
        // the clients.
        match.Token("S", 1).GetComponent<KorvaneNetworkBehaviour>()!.RegisterNetworkAssetOnClients(name);
        // One warning per client. The count must be exactly 2 when checked: further warnings would
        // make the wait time out.
        match.Match.StepUntil(() => capture.At(LogLevel.Warning).Count() == 2, "both clients refuse the name");

        Assert.Empty(requests);
        Assert.All(capture.At(LogLevel.Warning), warning => Assert.StartsWith($"the server asked for the asset '{name}', which is not fetched", warning.Message));
    }
}
