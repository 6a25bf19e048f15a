/*
 * Checks that fields declared as an interface or an abstract class can be authored, copied and
 * stored in templates. HolderProbe declares such fields, and the small types above it supply a
 * class, a struct and a derived class to put in them. The declared type alone cannot say what to
 * create, so copying has to go by the runtime type of the value, and a template has to name the
 * kind in "$type".
 */
using Engine.Content.Serialization;
using Engine.Content.Templates;
using Engine.Hosting;
using Engine.Tests.Content;

namespace Engine.Tests.Core;

public interface IHeld
{
    int Count { get; set; }
}

public class HeldRecord : IHeld
{
    public Transform? anchor;
    public int count;

    public int Count { get => count; set => count = value; }
}

/// <summary>
/// A value type, so storing it in an IHeld slot boxes it. The box is a reference that two lists
/// could share by mistake.
/// </summary>
public struct HeldStruct : IHeld
{
    public int count;

    public int Count { get => count; set => count = value; }
}

/// <summary>
/// Cannot be instantiated itself, and its size field must be carried over along with the fields of
/// the derived type.
/// </summary>
public abstract class Shape
{
    public float size;
}

public class Circle : Shape
{
    public float radius;
}

/// <summary>Fields typed as an interface or an abstract class, which hold values of concrete kinds.</summary>
public sealed class HolderProbe : Behaviour
{
    public IHeld? held;
    public Shape? shape;
    public List<IHeld> many = [];
}

public class PolymorphicFieldTests
{
    [Fact]
    public void Interface_and_abstract_fields_are_authored()
    {
        // Expects the fields in declaration order, with the list of interface values included.
        Assert.Equal(["held", "shape", "many"], AuthoredFields.Of(typeof(HolderProbe)).Select(f => f.Name));
    }

    [Fact]
    public void A_copy_gets_its_own_values_of_the_runtime_types_with_references_re_pointed()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var source = root.AddComponent<HolderProbe>();
        source.held = new HeldRecord { anchor = root.transform, count = 2 };
        source.shape = new Circle { size = 1, radius = 3 };
        // The second element is the same object as held, to check that the copy keeps one shared
        // instance and does not make two.
        source.many = [new HeldStruct { count = 5 }, source.held];

        var copy = SceneObject.Instantiate(root).GetComponent<HolderProbe>()!;

        var held = Assert.IsType<HeldRecord>(copy.held);
        Assert.NotSame(source.held, held);
        Assert.Same(copy.transform, held.anchor);
        Assert.Equal(2, held.count);
        var circle = Assert.IsType<Circle>(copy.shape);
        // Covers the inherited field and the one Circle declares itself.
        Assert.Equal((1f, 3f), (circle.size, circle.radius));
        Assert.Same(held, copy.many[1]);

        // A struct in an interface slot is boxed once; the copy must hold a box of its own.
        copy.many[0].Count = 9;
        Assert.Equal(5, source.many[0].Count);
    }

    [Fact]
    public void A_template_names_the_kind_with_type_and_reads_it_back()
    {
        const string json = """
            { "name": "root", "components": [ { "type": "HolderProbe", "fields": {
                "held": { "$type": "HeldRecord", "count": 4 },
                "shape": { "$type": "Circle", "size": 2, "radius": 7 } } } ] }
            """;
        var (root, problems) = Templates.Build(json);
        Assert.Empty(problems);
        var probe = root.GetComponent<HolderProbe>()!;
        Assert.Equal(4, Assert.IsType<HeldRecord>(probe.held).count);
        Assert.Equal(7f, Assert.IsType<Circle>(probe.shape).radius);

        // Goes the whole way round: build from text, capture, write to text, build again. Capture
        // is handed the same problems collection, so the check below covers capturing too.
        var written = TemplateWriter.Write(TemplateCapture.Capture(root, null, problems));
        Assert.Empty(problems);
        var (again, _) = Templates.Build(written);
        Assert.Equal(7f, Assert.IsType<Circle>(again.GetComponent<HolderProbe>()!.shape).radius);
    }

    [Fact]
    public void A_template_that_leaves_the_kind_out_is_reported_and_the_field_stays_empty()
    {
        // The data has a count but no kind, so nothing can be created for the interface. The
        // object and its component are still built, and the problem is reported instead of thrown.
        var (root, problems) = Templates.Build("""
            { "name": "root", "components": [ { "type": "HolderProbe", "fields": { "held": { "count": 4 } } } ] }
            """);
        Assert.Null(root.GetComponent<HolderProbe>()!.held);
        Assert.Contains(problems, p => p.Message.Contains("needs \"$type\""));
    }
}
