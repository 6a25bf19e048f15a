/*
 * Loads a built sample bundle from disk and follows it through instantiation, activation and
 * streaming to a running script. The bundler collection's fixture supplies the folder of built
 * samples.
 */
using Engine;
using Engine.Content;
using Engine.Content.Serialization;
using Korvane.Tests.Bundles;

namespace Korvane.Tests.Runtime.Scripts;

[Collection(BundlerCollection.Name)]
public sealed class SampleBundleTests(BundlerTool bundler) : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_spinner_sample_wakes_from_its_bundle_with_its_authored_variable_in_its_scripts_environment()
    {
        // Registration comes before loading, so that the bundle's component types can be resolved.
        ContentTypes.Register(typeof(Interactable).Assembly);
        string bundlePath = Path.Combine(bundler.SamplesContent, "bundles", "samples", "spinner", "Android");
        var template = Assert.IsType<SceneObject>(ContentBundle.LoadFromFile(bundlePath).LoadAsset("Interactable"));
        // The template is made inactive first, so the copy does not wake until it is shown below.
        template.SetActive(false);
        Interactable? spinner = null;
        Interactable.InteractableInstantiate(template, null, InteractableMode.Platform, copy => spinner = copy, false, streamingEnabled: true, false);
        // The copy arrives through the callback, so it is read only after this frame.
        fixture.Host.Step(1);

        spinner!.InteractableSetActive(true);
        fixture.Host.Step(5);

        Assert.Equal("Spinner", spinner.name);
        Assert.True(spinner.IsStreamCompleted);
        var host = spinner.gameObject.GetComponentInChildren<LuaBehaviour>()!;
        Assert.Equal(("Gem", "Spinner"), (host.name, host.ScriptName));
        Assert.Equal(90.0, host.GetScriptEnv()!.RawGet("speed"));
        Assert.NotNull(spinner.GetRenderTexture());
    }
}
