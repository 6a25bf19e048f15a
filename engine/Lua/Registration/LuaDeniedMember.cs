using System.Reflection;

namespace Engine.Lua;

/// <summary>
/// A public member scripts must not see: its declaring type's full name, its name and, to hide
/// just one overload of a method, the full names of that overload's parameter types in order.
/// </summary>
public sealed record LuaDeniedMember(string DeclaringTypeFullName, string MemberName, IReadOnlyList<string>? ParameterTypeFullNames = null)
{
    internal bool Matches(MemberInfo member)
    {
        if (member.Name != MemberName || !IsDeclaredOn(member))
            return false;
        if (ParameterTypeFullNames is null)
            return true;
        return member is MethodBase method
            && method.GetParameters().Select(p => p.ParameterType.FullName).SequenceEqual(ParameterTypeFullNames);
    }

    bool IsDeclaredOn(MemberInfo member)
    {
        if (member.DeclaringType?.FullName == DeclaringTypeFullName)
            return true;
        // An override still belongs to the type that introduced it.
        return member is MethodInfo method && method.GetBaseDefinition().DeclaringType?.FullName == DeclaringTypeFullName;
    }
}
