/*
 * Fills one exposed type's tables of methods, getters, setters, metamethods and constructor, or
 * its enum values, with entries scripts can reach. Discover picks the steps by the type's shape
 * and runs them on a Scan, which holds the state for that type. The steps filter reflected members
 * through IsVisible, ask the registry how their values convert, and report through LeaveOut those
 * with unsupported values. What remains becomes a LuaMember, gets its id from registry.Add and is
 * stored under its script name. The static step must run before the equality step, which reads the
 * operator it found.
 */
using System.Reflection;

namespace Engine.Lua;

/// <summary>
/// Finds, by reflection, the members scripts see on one exposed type: public constructors,
/// methods with every overload, properties, fields, events and operators, static and instance,
/// less the denied ones. Invokers are compiled only when first called.
/// </summary>
internal static class LuaMemberDiscovery
{
    const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// FlattenHierarchy brings in public statics inherited from base classes, which reflection
    /// otherwise omits from the derived type.
    /// </summary>
    const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Maps the compiler's operator method names to Lua metamethods. Inequality and the
    /// greater-than operators need no entry, because Lua derives ~= from __eq by negation, and &gt;
    /// and &gt;= from __lt and __le by swapping the operands.
    /// </summary>
    static readonly Dictionary<string, string> Operators = new()
    {
        ["op_Addition"] = "__add",
        ["op_Subtraction"] = "__sub",
        ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod",
        ["op_UnaryNegation"] = "__unm",
        ["op_Equality"] = "__eq",
        ["op_LessThan"] = "__lt",
        ["op_LessThanOrEqual"] = "__le",
    };

    /// <summary>
    /// The registry calls this after it has listed all its types. ConversionFor caches its answers,
    /// so classifying a type before it was listed would fix the wrong conversion for good.
    /// </summary>
    public static void Discover(LuaTypeRegistry registry, LuaExposedType type, IReadOnlyList<LuaDeniedMember> denied)
    {
        var scan = new Scan(registry, type, denied);
        if (type.Shape == LuaTypeShape.Enum)
        {
            type.EnumValues = scan.EnumValues();
            return;
        }
        if (type.Shape != LuaTypeShape.StaticClass)
        {
            scan.AddInstanceMethods();
            scan.AddInstanceData();
            scan.AddConstructor();
            scan.AddInstanceText();
        }
        scan.AddStaticMembers();
        // Must follow AddStaticMembers: AddOperator sets equalityOperator there, and run earlier
        // this would find it null and give a class no __eq.
        scan.AddEquality();
    }

    sealed class Scan(LuaTypeRegistry registry, LuaExposedType type, IReadOnlyList<LuaDeniedMember> denied)
    {
        /// <summary>
        /// Set by AddOperator and read by AddEquality; null means no visible == takes this type on
        /// both sides. It belongs to one type, so a Scan must not be reused for another.
        /// </summary>
        MethodInfo? equalityOperator;

        /// <summary>
        /// Enum names are literal static fields; the instance field that stores the number is not
        /// matched by these flags. Two names with the same number both appear.
        /// </summary>
        public IReadOnlyList<(string, long)> EnumValues() =>
            [.. type.Type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && IsVisible(f))
                .Select(f => (f.Name, LuaValues.EnumNumber((Enum)f.GetValue(null)!)))];

        public void AddInstanceMethods()
        {
            var methods = type.Type.GetMethods(InstanceMembers).AsEnumerable();
            // Reflection on an interface returns just the methods it declares itself, so those of
            // its base interfaces are joined here.
            if (type.Type.IsInterface)
                methods = methods.Concat(type.Type.GetInterfaces().SelectMany(i => i.GetMethods(InstanceMembers)));
            // Special names are accessors such as get_ and add_; AddInstanceData covers those as
            // properties and events.
            foreach (var group in methods.Where(m => !m.IsSpecialName && IsVisible(m)).GroupBy(m => m.Name))
            {
                var member = Callables(group, firstArgument: 2);
                // An empty list must not reach LuaMember, whose constructor takes the Max of the
                // parameter counts and throws when there are none.
                if (member.Count > 0)
                    type.Methods[group.Key] = registry.Add(new LuaMember(group.Key, hasSelf: true, firstArgument: 2, member));
            }
        }

        public void AddInstanceData()
        {
            // Indexers are skipped because a getter entry is built with no parameters and could
            // not receive the index.
            foreach (var property in MostDerived(type.Type.GetProperties(InstanceMembers).Where(p => p.GetIndexParameters().Length == 0)))
                AddProperty(property, isStatic: false);
            foreach (var field in MostDerived(type.Type.GetFields(InstanceMembers)))
                AddField(field, isStatic: false);
            if (type.Shape == LuaTypeShape.Class)
                foreach (var info in MostDerived(type.Type.GetEvents(InstanceMembers)))
                    AddEvent(info, isStatic: false);
        }

        public void AddStaticMembers()
        {
            foreach (var group in type.Type.GetMethods(StaticMembers).Where(IsVisible).GroupBy(m => m.Name))
            {
                if (group.First().IsSpecialName)
                {
                    if (Operators.TryGetValue(group.Key, out var metamethod) && type.Shape != LuaTypeShape.StaticClass)
                        AddOperator(metamethod, group);
                    // Accessors and operators without a metamethod, such as conversions, end here
                    // and do not become static methods.
                    continue;
                }
                // Static calls have no self, so declared parameters start at stack index 1 instead
                // of 2.
                var member = Callables(group, firstArgument: 1);
                if (member.Count > 0)
                    type.StaticMethods[group.Key] = registry.Add(new LuaMember(group.Key, hasSelf: false, firstArgument: 1, member));
            }
            foreach (var property in MostDerived(type.Type.GetProperties(StaticMembers).Where(p => p.GetIndexParameters().Length == 0)))
                AddProperty(property, isStatic: true);
            foreach (var field in MostDerived(type.Type.GetFields(StaticMembers)))
                AddField(field, isStatic: true);
            foreach (var info in MostDerived(type.Type.GetEvents(StaticMembers)))
                AddEvent(info, isStatic: true);
        }

        public void AddConstructor()
        {
            if (type.Type.IsAbstract || type.Type.IsInterface)
                return;
            var callables = Callables(type.Type.GetConstructors(InstanceMembers).Where(IsVisible), firstArgument: 2);
            // Reflection does not list a struct's implicit parameterless constructor, so a
            // callable making the default value stands in. Bounds declares just (center, size):
            // with that overload accepted it gets two callables, and Arity is 2 - 1 + 2 = 3,
            // counting the type table at index 1.
            if (type.Type.IsValueType && !callables.Any(c => c.Parameters.Count == 0))
                callables.Add(new LuaCallable([], () => LuaInvokerCompiler.DefaultValue(registry, type)));
            if (callables.Count > 0)
                type.Constructor = registry.Add(new LuaMember(type.ScriptName, hasSelf: false, firstArgument: 2, callables));
        }

        public void AddInstanceText() =>
            type.Metamethods["__tostring"] = registry.Add(new LuaMember("__tostring", hasSelf: true, firstArgument: 2,
                [new LuaCallable([], () => LuaInvokerCompiler.Text(type))]));

        /// <summary>
        /// Instances compare with <c>==</c> through the equality operator, or by value for structs;
        /// a value of another type is simply not equal.
        /// </summary>
        public void AddEquality()
        {
            // && binds before ||, so a class without its own operator stops here and is left to
            // Lua's primitive equality, while a struct goes on with a null operator.
            if (type.Shape is LuaTypeShape.Class && equalityOperator is null || type.Shape is LuaTypeShape.Enum or LuaTypeShape.StaticClass)
                return;
            // Both operands are declared as object, not as this type, so a value of another type
            // reaches the comparison instead of failing conversion.
            var either = new LuaParameter(registry.ConversionFor(typeof(object)), IsOptional: true, null, IsParams: false);
            type.Metamethods["__eq"] = registry.Add(new LuaMember("__eq", hasSelf: false, firstArgument: 1,
                [new LuaCallable([either, either], () => LuaInvokerCompiler.Equality(type, equalityOperator))]));
        }

        /// <summary>
        /// Operands are plain arguments from index 1, with no self, because the instance may stand
        /// on either side, as in 2 * v.
        /// </summary>
        void AddOperator(string metamethod, IEnumerable<MethodInfo> overloads)
        {
            // Inherited operators arrive through FlattenHierarchy; those without a parameter of
            // exactly this type are dropped. One matching operand is enough, so a number times
            // this type stays.
            var own = overloads.Where(m => m.GetParameters().Any(p => p.ParameterType == type.Type)).ToList();
            if (metamethod == "__eq")
            {
                // Mixed-type equality overloads are passed over. The operator is kept aside rather
                // than registered, since AddEquality builds the __eq entry.
                equalityOperator = own.FirstOrDefault(m => m.GetParameters().All(p => p.ParameterType == type.Type));
                return;
            }
            var callables = Callables(own, firstArgument: 1);
            if (callables.Count > 0)
                type.Metamethods[metamethod] = registry.Add(new LuaMember(metamethod, hasSelf: false, firstArgument: 1, callables));
        }

        void AddProperty(PropertyInfo property, bool isStatic)
        {
            var conversion = registry.ConversionFor(property.PropertyType);
            if (!Crosses(property, conversion))
                return;
            // GetGetMethod and GetSetMethod return public accessors here, so a property with a
            // private setter becomes read-only to scripts.
            if (property.GetGetMethod() is not null)
                AddGetter(property.Name, isStatic, () => LuaInvokerCompiler.Getter(registry, type, property, isStatic));
            // A denied setter ("set_" and the name) leaves the property readable.
            if (property.GetSetMethod() is { } setter && !denied.Any(d => d.Matches(setter)))
                AddSetter(property.Name, isStatic, conversion, () => LuaInvokerCompiler.Setter(registry, type, property, isStatic));
        }

        void AddField(FieldInfo field, bool isStatic)
        {
            var conversion = registry.ConversionFor(field.FieldType);
            if (!Crosses(field, conversion))
                return;
            AddGetter(field.Name, isStatic, () => LuaInvokerCompiler.Getter(registry, type, field, isStatic));
            // Readonly fields and constants get a getter but no setter.
            if (!field.IsInitOnly && !field.IsLiteral)
                AddSetter(field.Name, isStatic, conversion, () => LuaInvokerCompiler.Setter(registry, type, field, isStatic));
        }

        void AddEvent(EventInfo info, bool isStatic)
        {
            if (info.GetAddMethod() is null || info.GetRemoveMethod() is null)
                return;
            if (!Crosses(info, registry.ConversionFor(info.EventHandlerType!)) || !LuaDelegates.CanCall(registry, info.EventHandlerType!))
                return;
            // A script reads an event like a property; subscribing is then a call on the value it
            // got, handled by the registry's EventCall.
            AddGetter(info.Name, isStatic, () => LuaInvokerCompiler.EventAccess(type, info, isStatic));
        }

        /// <summary>
        /// The entry takes no declared parameters, so Arity is 1 for an instance getter (self) and
        /// 0 for a static one.
        /// </summary>
        void AddGetter(string name, bool isStatic, Func<LuaInvoker> compile)
        {
            var getters = isStatic ? type.StaticGetters : type.Getters;
            getters[name] = registry.Add(new LuaMember(name, hasSelf: !isStatic, firstArgument: isStatic ? 1 : 2, [new LuaCallable([], compile)]));
        }

        /// <summary>
        /// The single required value makes Arity 2 for an instance setter (self and value) and 1
        /// for a static one.
        /// </summary>
        void AddSetter(string name, bool isStatic, LuaConversion conversion, Func<LuaInvoker> compile)
        {
            var setters = isStatic ? type.StaticSetters : type.Setters;
            var value = new LuaParameter(conversion, IsOptional: false, null, IsParams: false);
            setters[name] = registry.Add(new LuaMember(name, hasSelf: !isStatic, firstArgument: isStatic ? 1 : 2, [new LuaCallable([value], compile)]));
        }

        /// <summary>One callable per overload whose signature can cross; the others are reported as left out.</summary>
        List<LuaCallable> Callables(IEnumerable<MethodBase> overloads, int firstArgument)
        {
            var callables = new List<LuaCallable>();
            var signatures = new HashSet<string>();
            // Most derived first, so that the signature set below keeps the derived method and
            // drops the base one it hides.
            foreach (var method in overloads.OrderByDescending(m => Depth(m.DeclaringType)))
            {
                if (method.IsGenericMethodDefinition)
                {
                    LeaveOut(method, "generic methods cannot be called from scripts");
                    continue;
                }
                var parameters = method.GetParameters();
                var conversions = parameters.Select(p => registry.ConversionFor(p.ParameterType)).ToList();
                // Null for constructors and void methods, which have no result to convert and so
                // cannot fail the check below on that account.
                var result = method is MethodInfo { ReturnType: var returned } && returned != typeof(void) ? registry.ConversionFor(returned) : null;
                if (conversions.Any(c => !c.IsSupported) || result is { IsSupported: false })
                {
                    LeaveOut(method, "a parameter or its result cannot cross the bridge");
                    continue;
                }
                // A method hidden by a derived one of the same signature stays hidden.
                if (!signatures.Add(string.Join(",", parameters.Select(p => p.ParameterType.FullName))))
                    continue;
                var described = parameters.Select((p, i) => new LuaParameter(conversions[i],
                    p.IsOptional || p.HasDefaultValue, LuaInvokerCompiler.DefaultOf(p), p.IsDefined(typeof(ParamArrayAttribute)))).ToList();
                var chosen = method;
                // The same parameter list goes to the callable and to its compiled invoker, so
                // overload choice and argument reading agree.
                callables.Add(new LuaCallable(described, () => LuaInvokerCompiler.Method(registry, type, chosen, described, firstArgument)));
            }
            return callables;
        }

        /// <summary>
        /// A refusal is also recorded in the registry, so call it once per member.
        /// </summary>
        bool Crosses(MemberInfo member, LuaConversion conversion)
        {
            if (conversion.IsSupported)
                return true;
            LeaveOut(member, "its value cannot cross the bridge");
            return false;
        }

        /// <summary>
        /// Names the scanned type, not the declaring one, so an inherited member is reported under
        /// the listed type it was found on.
        /// </summary>
        void LeaveOut(MemberInfo member, string reason) => registry.LeaveOut($"{type.Type.FullName}.{member.Name}", reason);

        /// <summary>
        /// Goes by the declaring type: Bounds overrides ToString, so that stays visible, while a
        /// class that merely inherits it from object shows no such method.
        /// </summary>
        bool IsVisible(MemberInfo member) =>
            member.DeclaringType != typeof(object) && member.DeclaringType != typeof(ValueType) && member.DeclaringType != typeof(Enum)
            && !denied.Any(d => d.Matches(member));

        IEnumerable<T> MostDerived<T>(IEnumerable<T> members) where T : MemberInfo =>
            members.Where(IsVisible).GroupBy(m => m.Name).Select(g => g.MaxBy(m => Depth(m.DeclaringType))!);

        /// <summary>
        /// Counts the type and its bases: 0 for null, 1 for object or an interface, 2 for a class
        /// directly under object, 3 for a struct. A larger number means more derived within one
        /// chain.
        /// </summary>
        static int Depth(Type? declaring)
        {
            int depth = 0;
            for (var t = declaring; t is not null; t = t.BaseType)
                depth++;
            return depth;
        }
    }
}
