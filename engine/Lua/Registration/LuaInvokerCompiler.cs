/*
 * Turns a reflected member into a delegate that takes the state and the Lua stack and returns how
 * many results it pushed. Method, DefaultValue, Getter and Setter each open one Body, add the
 * instance and arguments they need, and let its Finish join the pieces and compile them.
 * LuaConversion supplies the expressions for reading values and pushing results. EventAccess and
 * Text are plain closures instead, and Equality compiles a call to a helper chosen by the type's
 * shape.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Engine.Lua;

/// <summary>
/// Compiles each member into a <see cref="LuaInvoker"/> that reads its arguments straight from
/// the Lua stack, calls the member and pushes the result, with no reflection and no boxing.
/// </summary>
internal static class LuaInvokerCompiler
{
    /// <summary>
    /// parameters[i] must describe the i-th declared parameter. firstArgument is the stack index of
    /// the first one, so with 2 the third argument is read at 4. Constructors and static methods
    /// get no target, as Expression.Call demands null for a static method.
    /// </summary>
    public static LuaInvoker Method(LuaTypeRegistry registry, LuaExposedType owner, MethodBase method, IReadOnlyList<LuaParameter> parameters, int firstArgument)
    {
        var body = new Body(registry, owner);
        var declared = method.GetParameters();
        var target = method is MethodInfo { IsStatic: false } ? body.Self(keepChanges: true) : null;
        var arguments = parameters.Select((p, i) => body.Argument(p, declared[i].ParameterType, firstArgument + i)).ToList();
        return method switch
        {
            ConstructorInfo constructor => body.Finish(Expression.New(constructor, arguments), constructor.DeclaringType!),
            MethodInfo call => body.Finish(Expression.Call(target, call, arguments), call.ReturnType),
            _ => throw new ArgumentException($"{method} is not callable.", nameof(method)),
        };
    }

    /// <summary>A struct's parameterless construction: its default value.</summary>
    public static LuaInvoker DefaultValue(LuaTypeRegistry registry, LuaExposedType owner) =>
        new Body(registry, owner).Finish(Expression.Default(owner.Type), owner.Type);

    public static LuaInvoker Getter(LuaTypeRegistry registry, LuaExposedType owner, MemberInfo member, bool isStatic)
    {
        var body = new Body(registry, owner);
        var target = isStatic ? null : body.Self(keepChanges: false);
        // A const field has no storage to read, so its case must come before the general field
        // case and embeds the value itself.
        var (value, type) = member switch
        {
            FieldInfo { IsLiteral: true } field => (Constant(field.GetRawConstantValue(), field.FieldType), field.FieldType),
            FieldInfo field => ((Expression)Expression.Field(target, field), field.FieldType),
            PropertyInfo property => (Expression.Property(target, property), property.PropertyType),
            _ => throw new ArgumentException($"{member} is not a field or property.", nameof(member)),
        };
        return body.Finish(value, type);
    }

    public static LuaInvoker Setter(LuaTypeRegistry registry, LuaExposedType owner, MemberInfo member, bool isStatic)
    {
        var body = new Body(registry, owner);
        // Assigning to a struct's field or property changes only the local copy, so the script
        // sees the change only through the store that keepChanges adds.
        var target = isStatic ? null : body.Self(keepChanges: true);
        var valueAt = Expression.Constant(isStatic ? 1 : 2);
        var location = member switch
        {
            FieldInfo field => Expression.Field(target, field),
            PropertyInfo property => Expression.Property(target, property),
            _ => throw new ArgumentException($"{member} is not a field or property.", nameof(member)),
        };
        var read = registry.ConversionFor(location.Type).Read(body.State, body.L, valueAt);
        // An assignment has a value of its own; passing void makes Finish drop it and report 0
        // results.
        return body.Finish(Expression.Assign(location, read), typeof(void));
    }

    /// <summary>
    /// Reading an event calls no accessor: it pushes a new LuaEventAccess holding the target and
    /// the event. A static event has a null target; otherwise index 1 must hold an instance of the
    /// owner, and a null or foreign object raises the argument error.
    /// </summary>
    public static LuaInvoker EventAccess(LuaExposedType owner, EventInfo info, bool isStatic) => (state, L) =>
    {
        object? target = null;
        if (!isStatic)
        {
            target = LuaArgs.HandleTarget(state, L, 1);
            if (!owner.Type.IsInstanceOfType(target))
                throw new LuaArgumentException(1, owner.ScriptName, LuaErrors.DescribeValue(state, L, 1));
        }
        state.Types.PushHandle(L, new LuaEventAccess(target, info), null, shareIdentity: false);
        return 1;
    };

    public static LuaInvoker Text(LuaExposedType owner) => (state, L) =>
    {
        var value = LuaValues.Read(state, L, 1);
        LuaResults.PushString(L, value is null ? owner.ScriptName + " (released)" : value.ToString() ?? owner.ScriptName);
        return 1;
    };

    /// <summary>
    /// The type's own operator is preferred; without one EqualityComparer&lt;T&gt;.Default decides,
    /// using IEquatable&lt;T&gt; where implemented and Equals(object) otherwise. The delegate is
    /// made once here, not at each comparison.
    /// </summary>
    public static LuaInvoker Equality(LuaExposedType owner, MethodInfo? equalityOperator)
    {
        var type = owner.Type;
        var predicate = typeof(Func<,,>).MakeGenericType(type, type, typeof(bool));
        var equals = equalityOperator is not null
            ? equalityOperator.CreateDelegate(predicate)
            : Delegate.CreateDelegate(predicate, typeof(EqualityComparer<>).MakeGenericType(type).GetProperty("Default")!.GetValue(null)!, "Equals");
        string helper = owner.Shape switch
        {
            LuaTypeShape.InlineValue => nameof(LuaBuiltins.EqualInline),
            LuaTypeShape.BoxedValue => nameof(LuaBuiltins.EqualBoxed),
            _ => nameof(LuaBuiltins.EqualObjects),
        };
        var state = Expression.Parameter(typeof(LuaState), "state");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        // The constant is typed as predicate so that the generic lookup sees Func<T, T, bool>. The
        // helper's return value becomes the invoker's result count.
        var call = Expression.Call(typeof(LuaBuiltins), helper, [type], state, L, Expression.Constant(owner.Id), Expression.Constant(equals, predicate));
        return Expression.Lambda<LuaInvoker>(call, state, L).Compile();
    }

    /// <summary>The value an absent optional argument takes.</summary>
    public static object? DefaultOf(ParameterInfo parameter) => parameter.HasDefaultValue ? parameter.DefaultValue : null;

    static Expression Constant(object? value, Type type)
    {
        // Reflection gives DBNull or Missing where no default is recorded, and null for a struct's
        // default, so these become the type's default value.
        if (value is null or DBNull or Missing)
            return Expression.Default(type);
        // An enum value may come as its raw number. For a DayOfWeek? holding 2, the nullable is
        // unwrapped and 2 becomes Tuesday, because Expression.Constant rejects a boxed int for
        // that type.
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain.IsEnum && value.GetType() != plain)
            value = Enum.ToObject(plain, value);
        return Expression.Constant(value, type);
    }

    /// <summary>
    /// Gathers the parts of a single invoker. Self and Argument must be called before Finish, which
    /// reads the lists and compiles. State and L are the very parameter objects of the final
    /// lambda; nodes built on others would not bind.
    /// </summary>
    sealed class Body(LuaTypeRegistry registry, LuaExposedType owner)
    {
        readonly List<ParameterExpression> variables = [];
        readonly List<Expression> before = [];
        readonly List<Expression> after = [];

        public ParameterExpression State { get; } = Expression.Parameter(typeof(LuaState), "state");
        public ParameterExpression L { get; } = Expression.Parameter(typeof(IntPtr), "L");

        /// <summary>
        /// The instance at stack index 1. A struct is read into a local; with
        /// <paramref name="keepChanges"/> it is written back after the call, so that a method or
        /// setter that changes it changes the script's value.
        /// </summary>
        public Expression Self(bool keepChanges)
        {
            var type = owner.Type;
            var at = Expression.Constant(1);
            if (owner.Shape == LuaTypeShape.Class)
            {
                // A cast to the exact type here is cheaper than a generic helper's.
                var target = Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.HandleTarget))!, State, L, at);
                // TypeAs gives null for a missing object as well as for one of the wrong type, so
                // both end in BadSelf. The throw is typed as the owner so that the two sides of
                // the coalesce agree.
                var refused = Expression.Throw(Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.BadSelf))!, State, L, Expression.Constant(type)), type);
                return Expression.Coalesce(Expression.TypeAs(target, type), refused);
            }
            var self = Expression.Variable(type, "self");
            variables.Add(self);
            if (owner.Shape == LuaTypeShape.InlineValue)
            {
                before.Add(Expression.Assign(self, Expression.Call(typeof(LuaArgs), nameof(LuaArgs.ReadInline), [type], State, L, at, Expression.Constant(owner.Id))));
                if (keepChanges)
                    after.Add(Expression.Call(typeof(LuaArgs), nameof(LuaArgs.StoreInline), [type], L, at, self));
            }
            else
            {
                before.Add(Expression.Assign(self, Expression.Call(typeof(LuaArgs), nameof(LuaArgs.ReadBoxed), [type], State, L, at)));
                if (keepChanges)
                    after.Add(Expression.Call(typeof(LuaArgs), nameof(LuaArgs.StoreBoxed), [type], State, L, at, self));
            }
            return self;
        }

        public Expression Argument(LuaParameter parameter, Type parameterType, int index)
        {
            var at = Expression.Constant(index);
            if (parameter.IsParams)
            {
                var element = parameter.Conversion.Element!;
                return Expression.Call(typeof(LuaArgs), nameof(LuaArgs.ReadParams), [element.Type], State, L, at, Expression.Constant(element.Reader));
            }
            var read = parameter.Conversion.Read(State, L, at);
            if (!parameter.IsOptional)
                return read;
            // The read runs only when IsAbsent is false. Condition needs both branches to have one
            // type, so parameterType must equal the conversion's Type.
            var absent = Expression.Call(typeof(LuaArgs).GetMethod(nameof(LuaArgs.IsAbsent))!, L, at);
            return Expression.Condition(absent, Constant(parameter.DefaultValue, parameterType), read);
        }

        public LuaInvoker Finish(Expression call, Type resultType)
        {
            var statements = new List<Expression>(before);
            if (resultType == typeof(void))
            {
                statements.Add(call);
                statements.AddRange(after);
                statements.Add(Expression.Constant(0));
            }
            else
            {
                // The result waits in a local so that the struct is stored back between the call
                // and the push. If the call throws, the store is skipped and the changes made to
                // the local copy are dropped.
                var result = Expression.Variable(resultType, "result");
                variables.Add(result);
                statements.Add(Expression.Assign(result, call));
                statements.AddRange(after);
                statements.Add(registry.ConversionFor(resultType).Push(State, L, result));
                statements.Add(Expression.Constant(1));
            }
            return Expression.Lambda<LuaInvoker>(Expression.Block(typeof(int), variables, statements), State, L).Compile();
        }
    }
}
