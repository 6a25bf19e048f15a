/*
 * Decides how one C# type crosses between Lua and C#. The kind chosen for a type selects a branch
 * in three places: Match scores a stack value for overload choice, Read builds the expression that
 * fetches it, and Push builds the one that hands a value back. Read and Push touch no stack
 * themselves; LuaInvokerCompiler places their trees inside the invokers it compiles. Collections
 * and nullables hold further conversions for their parts and reach them through the compiled,
 * cached Reader and Pusher delegates.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// The kind selects a branch in Match, Read and Push, so a new one needs all three. Without them
/// Match gives 0, Read throws, and Push falls to its default and hands the value over as an object.
/// </summary>
internal enum LuaConversionKind
{
    Unsupported,
    Boolean,
    Integer,
    UnsignedLong,
    Number,
    String,
    Enum,
    InlineValue,
    BoxedValue,
    Object,
    Delegate,
    Routine,
    Function,
    Table,
    Array,
    List,
    Map,
    Any,
    Nullable,
}

/// <summary>
/// How values of one C# type cross the bridge: which Lua values a parameter of that type takes
/// (for overload resolution), and the expressions that read and push it without boxing.
/// </summary>
internal sealed class LuaConversion
{
    Delegate? reader;
    Delegate? pusher;

    /// <summary>
    /// InlineValue needs exposed, whose Id tags the userdata; Array, List and Nullable need
    /// element; Map needs element and key. Match, Read and Push rely on these being set.
    /// </summary>
    public LuaConversion(Type type, LuaConversionKind kind, LuaExposedType? exposed = null, LuaConversion? element = null, LuaConversion? key = null)
    {
        Type = type;
        Kind = kind;
        Exposed = exposed;
        Element = element;
        Key = key;
        // Other kinds keep both bounds at 0 and do not use them; Enum works out its range in Read,
        // from its underlying type.
        if (kind == LuaConversionKind.Integer)
            (Minimum, Maximum) = IntegerRange(type);
    }

    public Type Type { get; }
    public LuaConversionKind Kind { get; }
    public LuaExposedType? Exposed { get; }
    /// <summary>The element of a list or array, the value of a map, the inner type of a nullable.</summary>
    public LuaConversion? Element { get; }
    public LuaConversion? Key { get; }
    long Minimum { get; }
    long Maximum { get; }

    public bool IsSupported => Kind != LuaConversionKind.Unsupported
        && (Element is null || Element.IsSupported) && (Key is null || Key.IsSupported);

    /// <summary>Whether nil is a value of this type (null), as opposed to a missing argument.</summary>
    public bool AcceptsNil => Kind is LuaConversionKind.String or LuaConversionKind.Object or LuaConversionKind.Delegate
        or LuaConversionKind.Routine or LuaConversionKind.Function or LuaConversionKind.Table or LuaConversionKind.Array
        or LuaConversionKind.List or LuaConversionKind.Map or LuaConversionKind.Any or LuaConversionKind.Nullable;

    /// <summary>3 for a value of exactly this kind, 2 for a lossless number conversion, 1 for a looser fit, 0 for none.</summary>
    public unsafe int Match(LuaState state, IntPtr L, int index)
    {
        // A missing argument has type None (-1) and nil is 0, so the comparison below catches both
        // before a branch looks at the value.
        var type = LuaApi.lua_type(L, index);
        if (type <= LuaType.Nil)
            return AcceptsNil ? 1 : 0;
        switch (Kind)
        {
            case LuaConversionKind.Boolean:
                return type == LuaType.Boolean ? 3 : 0;
            case LuaConversionKind.Integer or LuaConversionKind.UnsignedLong or LuaConversionKind.Enum:
                // Strings are turned away by type first, because lua_tointegerx would also convert
                // a numeric string such as "10".
                if (type != LuaType.Number)
                    return 0;
                if (LuaApi.lua_isinteger(L, index) != 0)
                    return 3;
                // A float fits if it has an exact integer value: 3.0 sets whole and scores 2, 3.5
                // clears it and scores 0. The size of the number plays no part in the score.
                int whole;
                LuaApi.lua_tointegerx(L, index, &whole);
                return whole != 0 ? 2 : 0;
            case LuaConversionKind.Number:
                // Mirrors the integer scores so that overloads on int and double separate: 5
                // scores 3 and 2, 5.5 scores 0 and 3.
                return type != LuaType.Number ? 0 : LuaApi.lua_isinteger(L, index) != 0 ? 2 : 3;
            case LuaConversionKind.String:
                // A number can stand in for text but scores lowest, so for 5 an overload taking an
                // int or double wins with 3 or 2 against 1.
                return type == LuaType.String ? 3 : type == LuaType.Number ? 1 : 0;
            case LuaConversionKind.InlineValue:
                // The type test must come first: for a number or table lua_touserdata gives null,
                // and the header would be read through it. The ids must be equal, so only this
                // very struct type fits.
                return type == LuaType.UserData && ((LuaUserdataHeader*)LuaApi.lua_touserdata(L, index))->TypeId == Exposed!.Id ? 3 : 0;
            case LuaConversionKind.BoxedValue or LuaConversionKind.Object:
                return Type.IsInstanceOfType(LuaArgs.HandleTarget(state, L, index)) ? 3 : 0;
            case LuaConversionKind.Delegate or LuaConversionKind.Routine:
                return type == LuaType.Function || Type.IsInstanceOfType(LuaArgs.HandleTarget(state, L, index)) ? 3 : 0;
            case LuaConversionKind.Function:
                return type == LuaType.Function ? 3 : 0;
            case LuaConversionKind.Table or LuaConversionKind.Array or LuaConversionKind.List or LuaConversionKind.Map:
                return type == LuaType.Table ? 3 : 0;
            case LuaConversionKind.Any:
                // The lowest score that still fits, so a closer typed overload wins; 0 would make
                // LuaCallable.Score reject the call.
                return 1;
            case LuaConversionKind.Nullable:
                return Element!.Match(state, L, index);
            default:
                return 0;
        }
    }

    /// <summary>An expression of type <see cref="Type"/> reading the value at <paramref name="index"/>.</summary>
    public Expression Read(Expression state, Expression L, Expression index)
    {
        switch (Kind)
        {
            case LuaConversionKind.Boolean:
                return Call(nameof(LuaArgs.ReadBoolean), state, L, index);
            case LuaConversionKind.Integer:
                // Expression.Convert is unchecked and would turn 300 into 44 for a byte, so the
                // type's bounds, there 0 and 255, travel with the call to ReadInteger.
                return Expression.Convert(Call(nameof(LuaArgs.ReadInteger), state, L, index, Expression.Constant(Minimum), Expression.Constant(Maximum)), Type);
            case LuaConversionKind.UnsignedLong:
                return Call(nameof(LuaArgs.ReadUInt64), state, L, index);
            case LuaConversionKind.Number:
                return Expression.Convert(Call(nameof(LuaArgs.ReadNumber), state, L, index), Type);
            case LuaConversionKind.String:
                return Call(nameof(LuaArgs.ReadString), state, L, index);
            case LuaConversionKind.Enum:
                // The value goes from long to the underlying type and then to the enum. For a
                // ulong enum the bounds are those of long and the unchecked cast keeps the bits,
                // so -1 in Lua gives ulong.MaxValue.
                var underlying = Enum.GetUnderlyingType(Type);
                var range = IntegerRange(underlying);
                var whole = Call(nameof(LuaArgs.ReadInteger), state, L, index, Expression.Constant(range.Min), Expression.Constant(range.Max));
                return Expression.Convert(Expression.Convert(whole, underlying), Type);
            case LuaConversionKind.InlineValue:
                return GenericCall(nameof(LuaArgs.ReadInline), [Type], state, L, index, Expression.Constant(Exposed!.Id));
            case LuaConversionKind.BoxedValue:
                return GenericCall(nameof(LuaArgs.ReadBoxed), [Type], state, L, index);
            case LuaConversionKind.Object:
                return GenericCall(nameof(LuaArgs.ReadObject), [Type], state, L, index);
            case LuaConversionKind.Delegate:
                return GenericCall(nameof(LuaArgs.ReadDelegate), [Type], state, L, index);
            case LuaConversionKind.Routine:
                return Call(nameof(LuaArgs.ReadRoutine), state, L, index);
            case LuaConversionKind.Function:
                return Call(nameof(LuaArgs.ReadFunction), state, L, index);
            case LuaConversionKind.Table:
                return Expression.Convert(Call(nameof(LuaArgs.ReadTable), state, L, index), Type);
            case LuaConversionKind.Array:
                // Element.Reader is compiled here, while the outer expression is being built, and
                // embedded as a constant; for nested arrays the innermost reader is therefore
                // finished first.
                return GenericCall(nameof(LuaArgs.ReadArray), [Element!.Type], state, L, index, Expression.Constant(Element.Reader));
            case LuaConversionKind.List:
                return Expression.Convert(GenericCall(nameof(LuaArgs.ReadList), [Element!.Type], state, L, index, Expression.Constant(Element.Reader)), Type);
            case LuaConversionKind.Map:
                return Expression.Convert(GenericCall(nameof(LuaArgs.ReadMap), [Key!.Type, Element!.Type], state, L, index,
                    Expression.Constant(Key.Reader), Expression.Constant(Element.Reader)), Type);
            case LuaConversionKind.Any:
                return Expression.Convert(Call(nameof(LuaArgs.ReadAny), state, L, index), Type);
            case LuaConversionKind.Nullable:
                return GenericCall(nameof(LuaArgs.ReadNullable), [Element!.Type], state, L, index, Expression.Constant(Element.Reader));
            default:
                throw new NotSupportedException($"{Type} cannot cross into C#.");
        }
    }

    /// <summary>A void expression pushing <paramref name="value"/> (of type <see cref="Type"/>).</summary>
    public Expression Push(Expression state, Expression L, Expression value)
    {
        switch (Kind)
        {
            case LuaConversionKind.Boolean:
                return PushCall(nameof(LuaResults.PushBoolean), L, value);
            case LuaConversionKind.Integer:
                return PushCall(nameof(LuaResults.PushInteger), L, Expression.Convert(value, typeof(long)));
            case LuaConversionKind.UnsignedLong:
                return PushCall(nameof(LuaResults.PushUInt64), L, value);
            case LuaConversionKind.Number:
                return PushCall(nameof(LuaResults.PushNumber), L, Expression.Convert(value, typeof(double)));
            case LuaConversionKind.String:
                return PushCall(nameof(LuaResults.PushString), L, value);
            case LuaConversionKind.Enum:
                // The reverse of Read: ulong.MaxValue in a ulong enum reaches Lua as -1 and reads
                // back as the same member.
                var underlying = Expression.Convert(value, Enum.GetUnderlyingType(Type));
                return PushCall(nameof(LuaResults.PushInteger), L, Expression.Convert(underlying, typeof(long)));
            case LuaConversionKind.InlineValue:
                return Expression.Call(typeof(LuaResults), nameof(LuaResults.PushInline), [Type], state, L, value, Expression.Constant(Exposed!.Id));
            case LuaConversionKind.Array or LuaConversionKind.List:
                return Expression.Call(typeof(LuaResults), nameof(LuaResults.PushSequence), [Element!.Type], state, L,
                    Expression.Convert(value, typeof(IEnumerable<>).MakeGenericType(Element.Type)), Expression.Constant(Element.Pusher));
            case LuaConversionKind.Map:
                var pair = typeof(KeyValuePair<,>).MakeGenericType(Key!.Type, Element!.Type);
                return Expression.Call(typeof(LuaResults), nameof(LuaResults.PushMap), [Key.Type, Element.Type], state, L,
                    Expression.Convert(value, typeof(IEnumerable<>).MakeGenericType(pair)), Expression.Constant(Key.Pusher), Expression.Constant(Element.Pusher));
            case LuaConversionKind.Nullable:
                return Expression.Call(typeof(LuaResults), nameof(LuaResults.PushNullable), [Element!.Type], state, L, value, Expression.Constant(Element.Pusher));
            // Needs its own case, as the default below would push an unsupported value as an
            // object.
            case LuaConversionKind.Unsupported:
                throw new NotSupportedException($"{Type} cannot cross into Lua.");
            default:
                // BoxedValue, Object, Delegate, Routine, Function, Table and Any end here. The
                // cast to object boxes a struct and leaves a reference as it is.
                return Expression.Call(typeof(LuaResults), nameof(LuaResults.PushObject), null, state, L, Expression.Convert(value, typeof(object)));
        }
    }

    /// <summary>A compiled <see cref="LuaReader{T}"/> of this type, for the elements of lists and maps.</summary>
    public Delegate Reader => reader ??= Compile(typeof(LuaReader<>), (s, L, i) => Read(s, L, i), typeof(int));

    /// <summary>A compiled <see cref="LuaPusher{T}"/> of this type.</summary>
    public Delegate Pusher => pusher ??= Compile(typeof(LuaPusher<>), (s, L, v) => Push(s, L, v), Type);

    /// <summary>
    /// Wraps one Read or Push tree in a delegate. The last parameter is the stack index for a
    /// reader and the value itself for a pusher. delegateShape is the open generic, closed here
    /// over Type, and its parameters must stand in this order.
    /// </summary>
    Delegate Compile(Type delegateShape, Func<ParameterExpression, ParameterExpression, ParameterExpression, Expression> body, Type third)
    {
        var state = Expression.Parameter(typeof(LuaState), "state");
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var value = Expression.Parameter(third, "value");
        return Expression.Lambda(delegateShape.MakeGenericType(Type), body(state, L, value), state, L, value).Compile();
    }

    /// <summary>
    /// GetMethod by name alone finds public methods and throws when the name has overloads, so a
    /// helper used this way must be public and have a single form.
    /// </summary>
    static Expression Call(string name, params Expression[] arguments) =>
        Expression.Call(typeof(LuaArgs).GetMethod(name)!, arguments);

    /// <summary>
    /// This lookup goes by name, type arguments and argument types, so the static types of the
    /// nodes must suit the helper's parameters.
    /// </summary>
    static Expression GenericCall(string name, Type[] typeArguments, params Expression[] arguments) =>
        Expression.Call(typeof(LuaArgs), name, typeArguments, arguments);

    static Expression PushCall(string name, params Expression[] arguments) =>
        Expression.Call(typeof(LuaResults).GetMethod(name)!, arguments);

    /// <summary>
    /// Bounds are given as long whatever the width: Byte gives 0 to 255, UInt32 gives 0 to
    /// 4294967295. long itself also lands in the default.
    /// </summary>
    static (long Min, long Max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        // ulong enums: the full 64 bits, as for plain ulong values.
        _ => (long.MinValue, long.MaxValue),
    };

    /// <summary>Whether the type is one of the collection shapes that cross as tables.</summary>
    public static bool IsSequenceInterface(Type generic) =>
        generic == typeof(List<>) || generic == typeof(IList<>) || generic == typeof(ICollection<>) || generic == typeof(IEnumerable<>)
        || generic == typeof(IReadOnlyList<>) || generic == typeof(IReadOnlyCollection<>);

    /// <summary>
    /// Expects the open definition: Dictionary&lt;,&gt; matches, while Dictionary&lt;string,
    /// int&gt; must first go through GetGenericTypeDefinition.
    /// </summary>
    public static bool IsMapInterface(Type generic) =>
        generic == typeof(Dictionary<,>) || generic == typeof(IDictionary<,>) || generic == typeof(IReadOnlyDictionary<,>);

    public static bool IsRoutine(Type type) => type == typeof(IEnumerator);

    /// <summary>
    /// By-refs, pointers and function pointers cannot be the type argument that LuaReader&lt;T&gt;
    /// and LuaPusher&lt;T&gt; need, by-ref-like structs cannot be boxed, and an open generic has no
    /// values to read.
    /// </summary>
    public static bool CannotCross(Type type) =>
        type.IsByRef || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters || type.IsFunctionPointer;

    /// <summary>
    /// Null means there is no signature to work with: the type is no delegate, or it is one of the
    /// two abstract bases, which declare no Invoke. Action&lt;int&gt; gives Invoke(int).
    /// </summary>
    public static MethodInfo? DelegateInvoke(Type type) =>
        typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate)
            ? type.GetMethod("Invoke")
            : null;
}
