/*
 * Checks what Lua scripts can reach through the types listed in LuaConfig.LuaCallHost. Some tests
 * run a short script through the ScriptFixture and compare what it returns; others inspect the
 * list by reflection without running Lua. The reflection check takes each public member, drops
 * those matched by LuaConfig.BlackList through IsOn, and passes the types TypesOf finds in its
 * signature to Reaches. Because the cases come from the list itself, a newly listed type is
 * covered without editing the tests.
 */
using System.Reflection;
using Engine.Lua;
using Korvane.API;

namespace Korvane.Tests.Api;

public sealed class ExposureTests : IDisposable
{
    readonly ScriptFixture scripts = new();

    public void Dispose() => scripts.Dispose();

    public static TheoryData<string> ListedNames() => [.. LuaConfig.LuaCallHost.Select(t => t.Name)];

    [Fact]
    public void Each_type_is_listed_once()
    {
        // A name listed twice would also be one case of the theory below, silently.
        Assert.Empty(LuaConfig.LuaCallHost.GroupBy(t => t.Name).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Theory]
    [MemberData(nameof(ListedNames))]
    public void Every_listed_type_is_a_global_of_its_own_name(string name)
    {
        // The name is pasted into the script as an identifier, so a missing global gives "nil",
        // and a generic type's name, with its backtick, would not even parse.
        Assert.Equal("table", scripts.Run($"return type({name})"));
    }

    [Theory]
    [InlineData("return Skybox.Destroy")]
    [InlineData("return Material.DestroyImmediate")]
    [InlineData("return KorvaneLightSettings.LightLimit")]
    [InlineData("return Physics")]
    [InlineData("return RenderSettings")]
    [InlineData("return SceneObject")]
    [InlineData("return Interactable")]
    public void Denied_members_and_shared_settings_are_not_there(string script)
    {
        Assert.Null(scripts.Run(script));
    }

    [Theory]
    [InlineData("return ForceMode.Impulse", 1L)]
    [InlineData("return FogMode.ExponentialSquared", 3L)]
    [InlineData("return TouchType.DownLeft", 10L)]
    [InlineData("return CursorLockMode.Confined", 2L)]
    [InlineData("return BindingMode.WorldSpace", 4L)]
    [InlineData("return AngularDampingMode.Quaternion", 1L)]
    [InlineData("return FramingMode.None", 3L)]
    [InlineData("return Mathf.Clamp(5.5, 0, 1)", 1.0)]
    [InlineData("return Vector3.Distance(Vector3(0, 0, 0), Vector3(3, 4, 0))", 5.0)]
    [InlineData("return Quaternion.Euler(0, 90, 0).eulerAngles.y", 90.0)]
    [InlineData("return Color(1, 0.5, 0, 1).g", 0.5)]
    public void Engine_values_and_enumerations_have_their_usual_members(string script, object expected)
    {
        var value = scripts.Run(script);
        // Doubles are rounded to three places because engine floats widen inexactly; other values
        // are compared as they are, so an enumeration must come back as the long 1L and not as
        // 1.0.
        Assert.Equal(expected is double d ? Math.Round(d, 3) : expected, value is double v ? Math.Round(v, 3) : value);
    }

    [Fact]
    public void A_script_function_becomes_the_callable_a_wait_expects()
    {
        // The condition is already true, so false here means the Lua function was called and its
        // result negated.
        Assert.Equal(false, scripts.Run("local w = WaitUntil(function() return true end) return w.KeepWaiting"));
    }

    [Fact]
    public void A_tween_handle_shows_scripts_nothing_of_the_tween_behind_it()
    {
        scripts.Set("handle", typeof(KorvaneAnimated).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0]
            .Invoke([Engine.Tweening.Tweens.To(() => 0f, _ => { }, 1f, 1f)]));
        // pcall returns false first only if reading the member raises an error; a member that
        // merely read as nil would give true.
        Assert.Equal(false, scripts.Run("return pcall(function() return handle.GetTweener end)"));
    }

    static readonly string[] ForbiddenNamespaces = ["System.Reflection", "System.IO", "System.Diagnostics", "System.Runtime", "System.Net", "System.Threading"];

    /// <summary>
    /// Unwraps arrays, by-ref types and generic arguments before judging: List&lt;FileInfo[]&gt;
    /// leads to FileInfo[], then FileInfo, whose namespace System.IO is forbidden. Namespaces match
    /// by prefix, so System.Threading also covers Task.
    /// </summary>
    static bool Reaches(Type type)
    {
        if (type.HasElementType) return Reaches(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericArguments().Any(Reaches)) return true;
        return type == typeof(Type) || type == typeof(AppDomain) || type == typeof(Assembly)
            || ForbiddenNamespaces.Any(ns => type.Namespace?.StartsWith(ns, StringComparison.Ordinal) == true);
    }

    static IEnumerable<Type> TypesOf(MemberInfo member) => member switch
    {
        MethodBase method => method.GetParameters().Select(p => p.ParameterType).Append(method is MethodInfo m ? m.ReturnType : typeof(void)),
        PropertyInfo property => [property.PropertyType],
        FieldInfo field => [field.FieldType],
        EventInfo info => [info.EventHandlerType!],
        _ => [],
    };

    [Fact]
    public void No_member_scripts_see_takes_or_gives_reflection_files_processes_or_threads()
    {
        const BindingFlags everyPublic = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        // Members declared by object, ValueType and Enum are skipped, since GetType returns a Type
        // and would be reported for the listed classes.
        var leaks = (
            from type in LuaConfig.LuaCallHost
            from member in type.GetMembers(everyPublic)
            where member.DeclaringType != typeof(object) && member.DeclaringType != typeof(ValueType) && member.DeclaringType != typeof(Enum)
            where !LuaConfig.BlackList.Any(d => d.MemberName == member.Name && IsOn(member, d.DeclaringTypeFullName))
            where TypesOf(member).Any(Reaches)
            select $"{type.Name}.{member.Name}").ToList();
        Assert.Empty(leaks);
    }

    /// <summary>
    /// Climbs the base types, so a deny entry for a base class also covers an override declared in
    /// a derived one.
    /// </summary>
    static bool IsOn(MemberInfo member, string declaringTypeFullName)
    {
        for (var t = member.DeclaringType; t is not null; t = t.BaseType)
            if (t.FullName == declaringTypeFullName) return true;
        return false;
    }
}
