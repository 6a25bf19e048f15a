/*
 * Settles which fields of a component count as authored data and how each field type is
 * classified. AuthoredFields.KindOf sorts a single type, and AuthoredFields.Of lists the fields of
 * a component type; both work on types alone, so no host or scene is needed.
 */
using Engine;

namespace Engine.Tests.Core;

public class AuthoredFieldsTests
{
    /// <summary>
    /// A container is only as good as its element: List&lt;Vector3&gt; is a List, but
    /// List&lt;Action&gt; is Unsupported because Action is. IMarker and Shape are Polymorphic,
    /// whereas object and IEnumerable&lt;int&gt; are refused.
    /// </summary>
    public static TheoryData<Type, AuthoredKind> Kinds => new()
    {
        { typeof(int), AuthoredKind.Primitive },
        { typeof(string), AuthoredKind.Primitive },
        { typeof(Space), AuthoredKind.Primitive },
        { typeof(Vector3), AuthoredKind.Struct },
        { typeof(Placement), AuthoredKind.Struct },
        { typeof(Transform), AuthoredKind.ObjectReference },
        { typeof(SceneObject), AuthoredKind.ObjectReference },
        { typeof(Linker[]), AuthoredKind.Array },
        { typeof(List<Vector3>), AuthoredKind.List },
        { typeof(Settings), AuthoredKind.Class },
        { typeof(int[,]), AuthoredKind.Unsupported },
        { typeof(List<Action>), AuthoredKind.Unsupported },
        { typeof(Dictionary<string, int>), AuthoredKind.Unsupported },
        { typeof(HashSet<int>), AuthoredKind.Unsupported },
        { typeof(Action), AuthoredKind.Unsupported },
        { typeof(IMarker), AuthoredKind.Polymorphic },
        { typeof(Shape), AuthoredKind.Polymorphic },
        { typeof(IEnumerable<int>), AuthoredKind.Unsupported },
        { typeof(object), AuthoredKind.Unsupported },
        { typeof(int?), AuthoredKind.Unsupported },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_type_has_one_authored_kind(Type type, AuthoredKind kind) => Assert.Equal(kind, AuthoredFields.KindOf(type));

    [Fact]
    public void A_component_authors_its_own_public_and_marked_fields_and_none_of_the_engine_bases()
    {
        // The comparison is exact and ordered, so a field added to Linker that counts as authored
        // must be added here too.
        Assert.Equal(
            ["target", "targetTransform", "peer", "peers", "transforms", "outside", "placement", "settings", "plain", "secret"],
            AuthoredFields.Of(typeof(Linker)).Select(f => f.Name));
    }

    class Derived : Linker
    {
        public float extra = 1f;
        /// <summary>
        /// A list of int would be acceptable by its type, so readonly is the only reason for
        /// leaving this field out.
        /// </summary>
        public readonly List<int> fixedList = [];
    }

    [Fact]
    public void Base_class_fields_come_first_and_readonly_fields_are_left_out()
    {
        var names = AuthoredFields.Of(typeof(Derived)).Select(f => f.Name).ToArray();
        Assert.Equal("target", names[0]);
        Assert.Equal("extra", names[^1]);
        Assert.DoesNotContain("fixedList", names);
    }
}
