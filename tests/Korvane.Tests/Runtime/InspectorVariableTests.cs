/*
 * Pins down when the inspector's variable holders raise IsDirty. Tables supply a factory and a
 * value, so each case starts from a fresh holder, passes the value to SetValue, then reads the
 * flag and the stored value. What counts as a change depends on the holder: exact for floats,
 * within a tolerance for vectors and colours, by reference for lists and gradients, and by the
 * engine's equality for scene objects. A value of the wrong type must throw and leave the holder
 * as it was.
 */
using Engine;
using Engine.Hosting;
using Korvane.Runtime;

namespace Korvane.Tests.Runtime;

public class InspectorVariableTests
{
    /// <summary>
    /// Each row holds a label, a factory, the value to set and the expected flag. The pairs of
    /// small steps bracket the tolerance: a Vector3 moved by 0.000001 stays clean while 0.00002 is
    /// a change, yet a float moved by float.Epsilon already counts.
    /// </summary>
    public static TheoryData<string, Func<ICommonVariable>, object?, bool> Changes => new()
    {
        { "bool to its own value", () => new BoolVariable(), false, false },
        { "bool to another value", () => new BoolVariable(), true, true },
        { "float to its own value", () => new FloatVariable(), 0f, false },
        { "float by the smallest step", () => new FloatVariable(), float.Epsilon, true },
        { "text from none to none", () => new StringVariable(), null, false },
        { "text from none to empty", () => new StringVariable(), "", true },
        { "vector3 by a millionth", () => new Vector3Variable(), new Vector3(0f, 0f, 0.000001f), false },
        { "vector3 by two hundred-thousandths", () => new Vector3Variable(), new Vector3(0f, 0f, 0.00002f), true },
        { "vector2 to its own value", () => new Vector2Variable(), new Vector2(0f, 0f), false },
        { "vector2 by two hundred-thousandths", () => new Vector2Variable(), new Vector2(0.00002f, 0f), true },
        { "colour from white to white", () => new ColorVariable(), new Color(1f, 1f, 1f, 1f), false },
        { "colour by a millionth of alpha", () => new ColorVariable(), new Color(1f, 1f, 1f, 0.999999f), false },
        { "colour to clear", () => new ColorVariable(), new Color(1f, 1f, 1f, 0f), true },
        { "list to another list", () => new ListVariable(), new List<ICommonVariable>(), true },
        { "list to none", () => new ListVariable(), null, true },
        { "gradient to another with the same keys", () => new GradientVariable(), new Gradient(), true },
        { "gradient to none", () => new GradientVariable(), null, true },
    };

    [Fact]
    public void A_gradient_set_to_the_object_it_holds_stays_clean()
    {
        var variable = new GradientVariable();
        variable.SetValue(variable.GetValue());
        Assert.False(variable.IsDirty);
    }

    [Theory, MemberData(nameof(Changes))]
    public void SetValue_marks_dirty_only_when_the_holder_sees_a_change(string _, Func<ICommonVariable> make, object? next, bool dirty)
    {
        var variable = make();
        variable.SetValue(next);
        Assert.Equal(dirty, variable.IsDirty);
        // Checked on the clean rows too, so a step too small to raise the flag must still read
        // back as equal to what was passed.
        Assert.Equal(next, variable.GetValue());
    }

    [Fact]
    public void SetValue_never_clears_the_flag()
    {
        var variable = new FloatVariable();
        variable.SetValue(2f);
        // Setting 2 again is no change, but the flag raised by the first call must survive it;
        // clearing is left to the caller.
        variable.SetValue(2f);
        Assert.True(variable.IsDirty);
        variable.IsDirty = false;
        variable.SetValue(2f);
        Assert.False(variable.IsDirty);
    }

    [Theory]
    [InlineData("none", "none", false)]
    [InlineData("none", "live", true)]
    [InlineData("live", "live", false)]
    [InlineData("live", "other", true)]
    [InlineData("live", "none", true)]
    [InlineData("none", "destroyed", false)]
    [InlineData("destroyed", "none", false)]
    [InlineData("destroyed", "live", true)]
    public void An_object_reference_changes_by_the_engines_equality(string first, string second, bool dirty)
    {
        using var host = new HeadlessHost();
        var objects = new Dictionary<string, SceneObject?>
        {
            ["none"] = null,
            ["live"] = new SceneObject("live"),
            ["other"] = new SceneObject("other"),
            ["destroyed"] = new SceneObject("destroyed"),
        };
        // The C# reference stays non-null after this, but the engine's equality treats a destroyed
        // object as equal to null, hence the clean rows between "none" and "destroyed".
        SceneObject.DestroyImmediate(objects["destroyed"]!);
        var variable = new ObjectVariable();
        variable.SetValue(objects[first]);
        // The first assignment may have raised the flag, so it is cleared to measure the second
        // one alone.
        variable.IsDirty = false;

        variable.SetValue(objects[second]);

        Assert.Equal(dirty, variable.IsDirty);
        // Compares references, not engine equality: going from "none" to "destroyed" leaves the
        // flag down, yet the holder must now hold the destroyed object.
        Assert.Same(objects[second], variable.value);
    }

    [Fact]
    public void An_object_holder_refuses_what_is_not_an_engine_object()
        => Assert.Throws<InvalidCastException>(() => new ObjectVariable().SetValue("text"));

    [Fact]
    public void A_list_set_to_itself_stays_clean()
    {
        var variable = new ListVariable();
        variable.SetValue(variable.value);
        Assert.False(variable.IsDirty);
    }

    /// <summary>
    /// No numeric conversion is accepted: 1.0 is a double and is refused by the float holder. A
    /// plain unboxing cast of null would throw NullReferenceException, so the null rows need
    /// InvalidCastException raised some other way.
    /// </summary>
    public static TheoryData<Func<ICommonVariable>, object?> WrongTypes => new()
    {
        { () => new FloatVariable(), 1.0 },
        { () => new FloatVariable(), null },
        { () => new BoolVariable(), 1 },
        { () => new StringVariable(), 'c' },
        { () => new ListVariable(), new List<object>() },
        { () => new Vector3Variable(), new Vector2(1f, 1f) },
        { () => new ColorVariable(), null },
        { () => new GradientVariable(), Color.white },
    };

    [Theory, MemberData(nameof(WrongTypes))]
    public void SetValue_of_another_type_changes_nothing(Func<ICommonVariable> make, object? wrong)
    {
        var variable = make();
        var before = variable.GetValue();
        Assert.Throws<InvalidCastException>(() => variable.SetValue(wrong));
        Assert.Equal(before, variable.GetValue());
        Assert.False(variable.IsDirty);
    }
}
