/*
 * Runs short scripts against the engine's own types to check construction, operators, static
 * calls, enums and scene objects across the Lua border. The tests share one registry, and each
 * script test creates its own LuaState from it, so globals do not leak between them. Results come
 * back as an object array in which Lua integers are long and other numbers are double.
 */
using Engine.Hosting;
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>The engine's own value types, statics and scene objects, reached by name as scripts will.</summary>
public class LuaEngineTypesTests
{
    /// <summary>
    /// A script can name just the types listed here, so a new row that uses another type needs it
    /// added first.
    /// </summary>
    static readonly LuaTypeRegistry Registry = new([
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Mathf),
        typeof(Rect), typeof(Bounds), typeof(Time), typeof(SceneObject), typeof(Transform), typeof(Component), typeof(Space)]);

    /// <summary>
    /// The two Clamp rows show how the overload is chosen: integer arguments give the long 3, while
    /// fractions give a double. 0.6000000238418579 is the float 0.6 widened to double.
    /// v:Normalize() changes v in place, whereas Vector3.Normalize returns a new value. The
    /// rotation row adds 0.5 and floors, so a small rounding error still gives 1.
    /// </summary>
    [Theory]
    [InlineData("return (Vector3(1, 2, 3) + Vector3.one).y", 3.0)]
    [InlineData("return Vector3.Lerp(Vector3.zero, Vector3(2, 4, 6), 0.5).z", 3.0)]
    [InlineData("return Vector3(3, 4, 0).magnitude", 5.0)]
    [InlineData("local v = Vector3(3, 4, 0) v:Normalize() return v.x", 0.6000000238418579)]
    [InlineData("return Vector3.Normalize(Vector3(0, 0, 2)).z", 1.0)]
    [InlineData("return (Vector3(1, 2, 3) * 2).z", 6.0)]
    [InlineData("return Vector3(1, 2, 3) == Vector3(1, 2, 3)", true)]
    [InlineData("return Mathf.Clamp(5, 0, 3)", 3L)]
    [InlineData("return Mathf.Clamp(0.5, 0, 0.25)", 0.25)]
    [InlineData("return math.floor((Quaternion.Euler(0, 90, 0) * Vector3.forward).x + 0.5)", 1L)]
    [InlineData("return Color(1, 0, 0, 1).r", 1.0)]
    [InlineData("return Rect(0, 0, 2, 3).height", 3.0)]
    [InlineData("return Space.World", 0L)]
    public void Engine_value_types_and_statics_work_from_scripts(string script, object expected)
    {
        using var state = new LuaState(Registry);
        Assert.Equal(expected, state.DoString(script, "math")[0]);
    }

    [Fact]
    public void Script_moves_a_scene_object_through_its_transform()
    {
        using var host = new HeadlessHost();
        using var state = new LuaState(Registry);
        var box = new SceneObject("box");
        // The globals handle is released right after use; the box stays reachable for scripts
        // because the Lua table now holds it.
        using (var globals = state.Globals)
            globals.RawSet("box", box);

        state.DoString("""
            local t = box.transform
            t.position = Vector3(1, 2, 3)
            t:Translate(Vector3(1, 0, 0), Space.World)
            box.name = "moved"
            """, "move");

        // Setting x to 1 and then translating by 1 in world space gives 2, read here from the C#
        // side to show that the script changed the real object.
        Assert.Equal(new Vector3(2, 2, 3), box.transform.position);
        Assert.Equal("moved", box.name);
        Assert.Equal(new object?[] { true, 2.0 }, state.DoString("return box.transform == box.transform, box.transform.position.x", "read"));
    }

    [Fact]
    public void Members_that_cannot_cross_are_left_out_and_named()
    {
        // SmoothDamp keeps its velocity in a by-reference parameter, which a script cannot pass.
        Assert.Contains(Registry.LeftOutMembers, m => m.StartsWith("Engine.Vector3.SmoothDamp"));
    }
}
