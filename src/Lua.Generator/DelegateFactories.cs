/*
 * Writes static methods that wrap a script function in a delegate of a given type. For returns a
 * method's name, writing its code at the first request and reusing it afterwards. Code gives the
 * text gathered so far, so it must be read after the last call to For.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>Per binding, one factory per delegate type that turns a script function into that delegate.</summary>
internal sealed class DelegateFactories
{
    readonly Dictionary<string, string> names = new();
    readonly StringBuilder code = new();

    public string Code => code.ToString();

    public string? For(INamedTypeSymbol type, out string? why)
    {
        why = null;
        var display = ValueMarshal.Display(type);
        if (names.TryGetValue(display, out var known)) return known;
        var invoke = type.DelegateInvokeMethod;
        if (invoke == null || invoke.Parameters.Any(p => p.RefKind != RefKind.None))
        {
            why = $"{display}: delegates with ref or out parameters do not cross";
            return null;
        }
        // Action<int, string> gives (a0, a1) => f.Call<int, string>(a0, a1), and Func<int, bool>
        // gives (a0) => f.Invoke<int, bool>(a0), the result type last.
        var args = string.Join(", ", invoke.Parameters.Select((_, i) => "a" + i));
        var types = invoke.Parameters.Select(p => ValueMarshal.Display(p.Type)).ToList();
        string body;
        if (invoke.ReturnsVoid)
            body = types.Count <= 4
                ? $"f.Call{Generic(types)}({args})"
                : $"f.LazyCall(new object[] {{ {args} }})";
        else if (types.Count <= 3)
            body = $"f.Invoke<{string.Join(", ", types.Concat(new[] { ValueMarshal.Display(invoke.ReturnType) }))}>({args})";
        else
        {
            why = $"{display}: delegates with a result take at most three arguments";
            return null;
        }
        // Numbered by the factories already written, D0, D1 and so on; a refused type uses up no
        // number.
        var name = "D" + names.Count;
        names[display] = name;
        code.AppendLine($"            static {display} {name}(global::Lua.LuaFunction f) => ({args}) => {body};");
        return name;
    }

    static string Generic(List<string> types) => types.Count == 0 ? "" : "<" + string.Join(", ", types) + ">";
}
