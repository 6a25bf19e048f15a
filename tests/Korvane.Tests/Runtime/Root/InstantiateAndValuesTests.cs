/*
 * Checks how a copy of a template is made and delivered, and how values pass between an
 * interactable and its hub, its saved data and its scripts. Script-facing values go in as authored
 * variables or raw objects and are read back through GetValue or TryConfirmScriptValue, which
 * shows what was converted and what was refused. Several tests depend on frames being stepped,
 * because delivery and hiding finish later than the call that starts them.
 */
using Engine;
using Engine.Lua;
using Korvane.API;
using Korvane.Runtime;

namespace Korvane.Tests.Runtime.Root;

public sealed class InstantiateAndValuesTests : IDisposable
{
    readonly RuntimeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_hub_gets_an_inactive_set_up_copy_named_after_its_interactable_which_wakes_when_shown()
    {
        var template = SceneObject.CreateTemplate("Interactable");
        template.SetActive(false);
        template.AddComponent<Interactable>().interactableName = "Spinner";
        var feed = new SceneObject("Feed").transform;
        Interactable? delivered = null;

        Interactable.InteractableInstantiate(template, feed, InteractableMode.Platform, copy => delivered = copy, debugMode: false, streamingEnabled: true, asyncInstantiateEnabled: false);
        // Nothing is delivered within the call itself, even with asynchronous instantiation passed
        // as false; the callback comes during the next step.
        Assert.Null(delivered);
        fixture.Host.Step(1);

        Assert.NotNull(delivered);
        Assert.Equal(("Spinner", InteractableMode.Platform, false), (delivered.name, delivered.Mode, delivered.DebugMode));
        // The copy has asynchronous instantiation on although the call passed false, so for a
        // platform copy the argument alone does not decide it.
        Assert.True(delivered.asyncInstantiateEnabled);
        Assert.Same(feed, delivered.transform.parent);
        Assert.False(delivered.gameObject.activeSelf);
        // The Lua state is created by waking, so a copy that is delivered but not yet shown has
        // none.
        Assert.Null(delivered.LuaState);

        // The bare template has no camera, which showing it reports.
        using (Log.Capture()) delivered.InteractableSetActive(true);
        Assert.NotNull(delivered.LuaState);
    }

    [Fact]
    public void The_buttons_of_a_currency_hear_whether_the_user_holds_some_which_is_the_opposite_of_the_hubs_flag()
    {
        var interactable = fixture.NewInteractable();
        var gems = fixture.Child(interactable.gameObject, "Gems").AddComponent<RequestButton>();
        gems.currency = RequestCurrency.Gems;
        // An inactive button must be found too, since the list is expected to hold both.
        var hidden = fixture.Child(interactable.gameObject, "Hidden", active: false);
        var ad = hidden.AddComponent<RequestButton>();
        ad.currency = RequestCurrency.Ad;
        interactable.Setup(InteractableMode.Platform, false, false, false);

        // The hub passes true when the balance is 0 or less.
        interactable.UpdateRequestButtons(RequestCurrency.Gems, true);

        Assert.Equal([gems, ad], interactable.GetRequestButtons);
        // The flag passed was true, meaning an empty balance, so hasCurrency becomes false. The Ad
        // button stays uninitialised because the update named only Gems.
        Assert.False(gems.hasCurrency);
        Assert.False(ad.isInit);
    }

    [Fact]
    public void Saved_data_is_written_when_the_copy_is_hidden_and_read_again_when_shown()
    {
        string prefsFolder = Directory.CreateTempSubdirectory("runtime-prefs-").FullName;
        // A file in a temporary folder keeps the test out of the real saved data; it is let go
        // again before the folder is deleted.
        Engine.Storage.Prefs.UseFile(Path.Combine(prefsFolder, "prefs.json"));
        try
        {
            HideAndShowAgain();
        }
        finally
        {
            Engine.Storage.Prefs.UseFile(null);
            Directory.Delete(prefsFolder, recursive: true);
        }
    }

    void HideAndShowAgain()
    {
        var interactable = fixture.NewInteractable("Saver");
        interactable.InteractableSetActive(true);
        // With immediateSave false the write is left to the hiding, which is what the key check
        // below relies on.
        PlayerPrefsHelper.SaveData("Saver", "best", 12L, immediateSave: false, interactable.LuaState!);

        interactable.InteractableSetActive(false);
        // Hiding deactivates the object only some frames later, so the checks wait for it.
        fixture.Host.Step(3);
        Assert.False(interactable.gameObject.activeSelf);
        Assert.True(Engine.Storage.Prefs.HasKey("Data-Saver"));

        interactable.InteractableSetActive(true);
        Assert.Equal(12L, PlayerPrefsHelper.LoadData("Saver", "best", null, interactable.LuaState!));
    }

    /// <summary>
    /// The first row is the exception to plain text equality: two empty tags are the same text and
    /// still do not match.
    /// </summary>
    [Theory]
    [InlineData("", "", false)]
    [InlineData("Player", "", false)]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Enemy", false)]
    [InlineData("Enemy", "Enemy", true)]
    public void Tags_compare_equal_exactly_when_they_are_the_same_non_empty_text(string tag1, string tag2, bool same)
    {
        var interactable = fixture.NewInteractable();
        // An unequal pair is compared first on the same interactable, so a row passes only if its
        // result does not hang on an earlier comparison.
        Assert.False(interactable.CompareTags("Player", "Enemy"));
        Assert.Equal(same, interactable.CompareTags(tag1, tag2));
    }

    [Fact]
    public void Authored_common_variables_reach_the_scripts_converted_and_refused_ones_are_left_out()
    {
        var interactable = fixture.NewInteractable();
        var target = fixture.Child(interactable.gameObject, "Target");
        var asset = new Engine.Content.TextAsset("Notes", "text");
        var speed = new FloatVariable();
        speed.SetValue(3f);
        var targetVariable = new ObjectVariable();
        targetVariable.SetValue(target);
        var componentVariable = new ObjectVariable();
        componentVariable.SetValue(target.transform);
        var rootVariable = new ObjectVariable();
        rootVariable.SetValue(interactable.gameObject);
        var assetVariable = new ObjectVariable();
        assetVariable.SetValue(asset);
        var list = new ListVariable();
        // The string variable never gets a value, so it is dropped and the script's table has one
        // entry, not two.
        list.SetValue(new List<ICommonVariable> { speed, new StringVariable() });
        interactable.globalVariables =
        [
            new() { key = "speed", variable = speed },
            new() { key = "target", variable = targetVariable },
            new() { key = "component", variable = componentVariable },
            new() { key = "root", variable = rootVariable },
            new() { key = "notes", variable = assetVariable },
            new() { key = "values", isArray = true, variable = list },
        ];

        interactable.InteractableSetActive(true);

        Assert.Equal(3f, interactable.GetValue("speed", null));
        // Scripts get the KorvaneObject of the target's node instead of the scene object itself.
        Assert.Same(target.GetComponent<KorvaneMonoChild>()!.KorvaneObject, interactable.GetValue("target", null));
        // The second argument is what GetValue returns for a missing key, so "none" proves the
        // variable was left out. That happens to a component and to the interactable's own root
        // object.
        Assert.Equal("none", interactable.GetValue("component", "none"));
        Assert.Equal("none", interactable.GetValue("root", "none"));
        Assert.Same(asset, interactable.GetValue("notes", null));
        // An asset passes through unchanged but is also recorded in ScriptReferences.
        Assert.True(interactable.ScriptReferences.Holds(asset));
        var values = Assert.IsType<LuaTable>(interactable.GetValue("values", null));
        // The authored float 3f arrives in the table as the double 3.0, since Lua numbers are
        // compared here as doubles.
        Assert.Equal([3.0], values.ToList());
        Assert.False(speed.IsDirty);
    }

    [Fact]
    public void A_template_object_handed_to_scripts_becomes_a_prefab_handle()
    {
        var interactable = fixture.NewInteractable();
        var template = SceneObject.CreateTemplate("Bullet");

        Assert.True(interactable.TryConfirmScriptValue(template, out var value));

        // Asking the template's node for its object again must return the very instance that the
        // handle wraps.
        Assert.Same(template.GetComponent<KorvaneMonoChild>()!.CreateSilentKorvaneObjectForReferences(), Assert.IsType<KorvanePrefabObject>(value).pObj);
    }
}
