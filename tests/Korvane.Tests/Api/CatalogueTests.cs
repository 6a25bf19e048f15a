/*
 * Checks that the typed component wrappers on an object handle agree with the list of types that
 * Lua may call. The theory takes a row of Wrapped, makes a child under an interactable, reads the
 * named property by reflection and tests the wrapper it returns. The fact goes the other way: it
 * scans the API assembly for wrapper classes, so one that has no row in the table is still checked
 * against LuaConfig.LuaCallHost.
 */
using System.Reflection;
using Korvane.API;
using Key = Korvane.API.Component;

namespace Korvane.Tests.Api;

/// <summary>The component catalogue: every key with a wrapper has its handle property, caches its wrapper, and scripts can use it.</summary>
public sealed class CatalogueTests : IDisposable
{
    readonly InteractableFixture app = new();

    public void Dispose() => app.Dispose();

    /// <summary>Key, the handle's property, its wrapper.</summary>
    public static TheoryData<Key, string, Type> Wrapped => new()
    {
        { Key.Transform, "Transform", typeof(KorvaneTransform) },
        { Key.Collider, "Collider", typeof(KorvaneCollider) },
        { Key.WheelCollider, "WheelCollider", typeof(KorvaneWheelCollider) },
        { Key.Rigidbody, "Rigidbody", typeof(KorvaneRigidBody) },
        { Key.Renderer, "Renderer", typeof(KorvaneRenderer) },
        { Key.SkinnedMeshRenderer, "SkinnedMeshRenderer", typeof(KorvaneSkinnedMeshRenderer) },
        { Key.MeshRenderer, "MeshRenderer", typeof(KorvaneMeshRenderer) },
        { Key.AudioSource, "AudioSource", typeof(KorvaneAudioSource) },
        { Key.Button, "Button", typeof(KorvaneButton) },
        { Key.CanvasGroup, "CanvasGroup", typeof(KorvaneCanvasGroup) },
        { Key.LineRenderer, "LineRenderer", typeof(KorvaneLineRenderer) },
        { Key.Camera, "Camera", typeof(KorvaneCamera) },
        { Key.VirtualCamera, "VCam", typeof(KorvaneVirtualCamera) },
        { Key.VideoPlayer, "VideoPlayer", typeof(KorvaneVideoPlayer) },
        { Key.Image, "Image", typeof(KorvaneImage) },
        { Key.RectTransform, "RectTransform", typeof(KorvaneRectTransform) },
        { Key.Animator, "Animator", typeof(KorvaneAnimator) },
        { Key.ParticleSystem, "ParticleSystem", typeof(KorvaneParticleSystem) },
        { Key.UIText, "UIText", typeof(KorvaneUIText) },
        { Key.WorldText, "WorldText", typeof(KorvaneWorldText) },
        { Key.Fog, "Fog", typeof(KorvaneFog) },
        { Key.TrailRenderer, "TrailRenderer", typeof(KorvaneTrailRenderer) },
        { Key.MeshFilter, "MeshFilter", typeof(KorvaneMeshFilter) },
        { Key.Slider, "Slider", typeof(KorvaneSlider) },
        { Key.RawImage, "RawImage", typeof(KorvaneRawImage) },
        { Key.ConfigurableJoint, "ConfigurableJoint", typeof(KorvaneConfigurableJoint) },
        { Key.HingeJoint, "HingeJoint", typeof(KorvaneHingeJoint) },
        { Key.SpringJoint, "SpringJoint", typeof(KorvaneSpringJoint) },
        { Key.BoxCollider, "BoxCollider", typeof(KorvaneBoxCollider) },
        { Key.SphereCollider, "SphereCollider", typeof(KorvaneSphereCollider) },
        { Key.MeshCollider, "MeshCollider", typeof(KorvaneMeshCollider) },
        { Key.SpriteRenderer, "SpriteRenderer", typeof(KorvaneSpriteRenderer) },
        { Key.SortingGroup, "SortingGroup", typeof(KorvaneSortingGroup) },
        { Key.Animation, "Animation", typeof(KorvaneAnimation) },
        { Key.Canvas, "Canvas", typeof(KorvaneCanvas) },
        { Key.UIMask, "UIMask", typeof(KorvaneUIMask) },
        { Key.Light, "Light", typeof(KorvaneLight) },
        { Key.NetworkTransform, "NetworkTransform", typeof(KorvaneNetworkTransform) },
        { Key.CapsuleCollider, "CapsuleCollider", typeof(KorvaneCapsuleCollider) },
        { Key.SplineContainer, "SplineContainer", typeof(KorvaneSplineContainer) },
        { Key.NavMeshAgent, "NavMeshAgent", typeof(KorvaneNavMeshAgent) },
        { Key.NavMeshSurface, "NavMeshSurface", typeof(KorvaneNavMeshSurface) },
        { Key.NavMeshLink, "NavMeshLink", typeof(KorvaneNavMeshLink) },
        { Key.NetworkObject, "Network", typeof(KorvaneNetworkObject) },
        { Key.Skybox, "Skybox", typeof(KorvaneSkybox) },
    };

    [Theory]
    [MemberData(nameof(Wrapped))]
    public void Each_keyed_wrapper_is_a_handle_property_that_caches_it_and_is_open_to_scripts(Key key, string property, Type wrapper)
    {
        // The body needs no key; the discard marks the parameter as used while it stays in the
        // row, where it labels the test case.
        _ = key;
        // The test puts no matching component on the child itself, so the getter must yield a
        // wrapper without the test's help.
        var thing = app.Child(app.NewInteractable().gameObject, "Thing");
        var handle = KorvaneMonoChild.GetMonoChild(thing, false).KorvaneObject!;
        // The property name is not always the key's name: Key.VirtualCamera is read through VCam
        // and Key.NetworkObject through Network. GetProperty returns null for an unknown name,
        // which the next assertion reports before GetValue is tried.
        var getter = typeof(KorvaneObject).GetProperty(property, BindingFlags.Public | BindingFlags.Instance);
        Assert.NotNull(getter);

        var first = getter.GetValue(handle);
        // IsType wants the exact class, so the Collider row fails if the getter returns a more
        // specific wrapper.
        Assert.IsType(wrapper, first);
        // Two reads must yield the same instance; a getter that built a new wrapper each time
        // would pass the type check but fail here.
        Assert.Same(first, getter.GetValue(handle));
        Assert.Contains(wrapper, LuaConfig.LuaCallHost);
    }

    [Fact]
    public void Every_wrapper_class_is_open_to_scripts()
    {
        // Only public types are seen; the base class itself is left out by IsSubclassOf, and
        // abstract classes are skipped because nothing can be an instance of exactly that type.
        var wrappers = typeof(KorvaneComponent).Assembly.GetExportedTypes().Where(t => t.IsSubclassOf(typeof(KorvaneComponent)) && !t.IsAbstract);
        // Comparing names with an empty sequence makes a failure list the classes missing from
        // LuaCallHost.
        Assert.Empty(wrappers.Where(t => !LuaConfig.LuaCallHost.Contains(t)).Select(t => t.Name));
    }
}
