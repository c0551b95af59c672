/*
 * Decides how a C# type crosses to and from Lua and holds the answer as three code templates that
 * the emitters fill in with a stack index or a value expression. For tests the type from the most
 * special case to the most general, and the first match wins, so the order of its tests matters.
 * It calls itself for the parts of arrays and dictionaries, and asks the delegate factories for
 * delegate types, which can add code to the binding. A type that cannot cross gives null and a
 * reason.
 */
using System;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>How one C# type crosses to and from Lua: a check, a read and a push, as code.</summary>
internal sealed class ValueMarshal
{
    const string Stack = "global::Lua.LuaStack";

    /// <summary>
    /// Templates in which $i stands for the stack index and $v for the value. An index may itself
    /// be an expression, such as b + 1.
    /// </summary>
    readonly string check, read, push;

    ValueMarshal(string check, string read, string push, bool acceptsAnything = false)
    {
        this.check = check;
        this.read = read;
        this.push = push;
        AcceptsAnything = acceptsAnything;
    }

    /// <summary>Object parameters take any value, so forms with them are tried last.</summary>
    public bool AcceptsAnything { get; }

    public string Check(string index) => check.Replace("$i", index);

    public string Read(string index) => read.Replace("$i", index);

    public string Push(string value) => push.Replace("$v", value);

    /// <summary>
    /// Gives keywords for built-in types, as in int, and global:: names for others, so the text can
    /// be pasted into any generated code.
    /// </summary>
    public static string Display(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    /// <summary>The marshal for a type, or null with the reason it cannot cross.</summary>
    public static ValueMarshal? For(ITypeSymbol type, DelegateFactories delegates, out string? why)
    {
        why = null;
        var name = Display(type);
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean: return new($"{Stack}.IsBoolean(L, $i)", $"{Stack}.GetBoolean(L, $i)", $"{Stack}.PushBoolean(L, $v)");
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                // The cast drops the fraction for whole-number types, so 3.7 is read as 3 for an
                // int.
                return Number($"({name}){Stack}.GetNumber(L, $i)");
            // Through long, a negative number wraps in a defined way: -1 becomes 4294967295. The
            // result of casting it from double straight to uint is unspecified.
            case SpecialType.System_UInt32: return Number($"(uint)(long){Stack}.GetNumber(L, $i)");
            case SpecialType.System_String: return new($"{Stack}.IsString(L, $i)", $"{Stack}.GetString(L, $i)", $"{Stack}.PushString(L, $v)");
            case SpecialType.System_Object: return new("true", $"{Stack}.GetAny(L, $i)", $"{Stack}.PushAny(L, $v)", acceptsAnything: true);
        }
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType: { } underlying })
        {
            var u = Display(underlying);
            // Numbers pass through the enum's underlying type both ways; a number that matches no
            // named member is still accepted.
            return new($"{Stack}.IsNumber(L, $i)", $"({name})({u})(long){Stack}.GetNumber(L, $i)", $"{Stack}.PushNumber(L, (double)({u})($v))");
        }
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1) return Unsupported(out why, $"{name}: only one-dimensional arrays cross");
            // Tested before the general case, so bytes cross as one block and not as a table of
            // numbers.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
                return new($"{Stack}.IsBytes(L, $i)", $"{Stack}.GetBytes(L, $i)", $"{Stack}.PushBytes(L, $v)");
            // The elements must be able to cross themselves. Delegates can, but GetArray is given
            // no factory to make them with, so they are refused; why is null then and the fallback
            // text is used.
            if (For(array.ElementType, delegates, out why) == null || array.ElementType.TypeKind == TypeKind.Delegate) return Unsupported(out why, $"{name}: {why ?? "delegate elements"}");
            var e = Display(array.ElementType);
            return new($"{Stack}.IsTableOrNil(L, $i)", $"{Stack}.GetArray<{e}>(L, $i)", $"{Stack}.PushArray<{e}>(L, $v)");
        }
        // Compares the open definition, so Dictionary<string, int> matches the entry with TKey and
        // TValue.
        if (type is INamedTypeSymbol { TypeArguments.Length: 2 } map && Array.IndexOf(Dictionaries, map.OriginalDefinition.ToDisplayString()) >= 0)
        {
            foreach (var part in map.TypeArguments)
                if (For(part, delegates, out why) == null || part.TypeKind == TypeKind.Delegate) return Unsupported(out why, $"{name}: {why ?? "delegate keys or values"}");
            var (k, v) = (Display(map.TypeArguments[0]), Display(map.TypeArguments[1]));
            return new($"{Stack}.IsTableOrNil(L, $i)", $"{Stack}.GetDictionary<{k}, {v}>(L, $i)", $"{Stack}.PushDictionary<{k}, {v}>(L, $v)");
        }
        // "LuaFunction?" is the same type as "LuaFunction" here: the annotation must not hide it.
        switch (type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString())
        {
            // These structs cross as tables and must be caught here, before the last line takes
            // them as ordinary structs.
            case "System.Numerics.Vector2": return Value("Vector2");
            case "System.Numerics.Vector3": return Value("Vector3");
            case "System.Numerics.Vector4": return Value("Vector4");
            case "System.Numerics.Quaternion": return Value("Quaternion");
            case "Engine.Color": return Value("Color");
            case "Lua.LuaFunction": return new($"{Stack}.IsFunctionOrNil(L, $i)", $"{Stack}.GetFunction(L, $i)", $"{Stack}.PushHandle(L, $v)");
            case "Lua.LuaTable": return new($"{Stack}.IsTableOrNil(L, $i)", $"{Stack}.GetTable(L, $i)", $"{Stack}.PushHandle(L, $v)");
        }
        if (type.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T) return Unsupported(out why, $"{name}: nullable values do not cross");
        if (type is ITypeParameterSymbol) return Unsupported(out why, $"{name}: generic types do not cross");
        if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol || type.IsRefLikeType) return Unsupported(out why, $"{name}: pointers and ref structs do not cross");
        // Has to come before the test for reference types, since delegates are such types and
        // would be read as plain objects without a factory.
        if (type.TypeKind == TypeKind.Delegate)
        {
            var factory = delegates.For((INamedTypeSymbol)type, out why);
            // The factory has already set the reason.
            if (factory == null) return null;
            return new($"{Stack}.IsFunctionOrNil(L, $i)", $"{Stack}.GetDelegate<{name}>(L, $i, {factory})", $"{Stack}.PushObject(L, $v)");
        }
        if (type.IsReferenceType) return new($"{Stack}.IsObject<{name}>(L, $i)", $"{Stack}.GetObject<{name}>(L, $i)", $"{Stack}.PushObject(L, $v)");
        // What is left are value types with no form of their own, handled by generic calls closed
        // over the type.
        return new($"{Stack}.Is<{name}>(L, $i)", $"{Stack}.Get<{name}>(L, $i)", $"{Stack}.Push<{name}>(L, $v)");
    }

    /// <summary>Dictionaries cross as tables, copied each way.</summary>
    static readonly string[] Dictionaries =
    [
        "System.Collections.Generic.Dictionary<TKey, TValue>",
        "System.Collections.Generic.IDictionary<TKey, TValue>",
        "System.Collections.Generic.IReadOnlyDictionary<TKey, TValue>",
    ];

    /// <summary>
    /// The check accepts any number for every numeric type, so forms that differ just in int and
    /// float are told apart by their order alone.
    /// </summary>
    static ValueMarshal Number(string read) => new($"{Stack}.IsNumber(L, $i)", read, $"{Stack}.PushNumber(L, $v)");

    /// <summary>
    /// Nil is refused here, unlike for arrays and dictionaries, because a struct has no null to
    /// stand for it.
    /// </summary>
    static ValueMarshal Value(string kind) => new($"{Stack}.IsTable(L, $i)", $"{Stack}.Get{kind}(L, $i)", $"{Stack}.Push{kind}(L, $v)");

    /// <summary>
    /// Returns null so that a caller can set the reason and leave in one statement.
    /// </summary>
    static ValueMarshal? Unsupported(out string? why, string reason)
    {
        why = reason;
        return null;
    }
}
