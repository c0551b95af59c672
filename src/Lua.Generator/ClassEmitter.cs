/*
 * Turns one type symbol into the C# source of a static nested class that registers the type's
 * constants, accessors, events, methods and constructors with Lua. Emit makes an instance for the
 * type and calls Build, which takes one of three paths: an error for a generic type, constants for
 * an enum, or the member walk for the rest. The paths append to shared buffers for error
 * directives, registration calls and callback code, and Build joins these at the end. The delegate
 * factories must be read last, because translating a member's types can add one. A member that
 * cannot cross is reported or left out, as the filter decides.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Lua.Generator;

/// <summary>Writes the binding of one type: a nested class with one callback per method group and accessor, and Create().</summary>
internal sealed class ClassEmitter
{
    /// <summary>
    /// Fully qualified with global::, so the generated code finds the type whatever usings or
    /// namespaces surround it.
    /// </summary>
    const string Stack = "global::Lua.LuaStack";
    /// <summary>
    /// Lets the VM call the method through a plain function pointer, taken as &amp;name in the
    /// registration. Managed code cannot call such a method directly, so code that callbacks share
    /// has to live in an ordinary method, as Construct does.
    /// </summary>
    const string Callback = "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

    readonly INamedTypeSymbol type;
    readonly MemberFilter filter;
    /// <summary>
    /// For a class Enemy nested in Level in namespace Game these are global::Game.Level.Enemy,
    /// Game.Level.Enemy and B_Game_Level_Enemy.
    /// </summary>
    readonly string typeName, scriptName, bindingName;
    /// <summary>
    /// One per emitter, so the factory names stay unique within the nested class that holds them.
    /// </summary>
    readonly DelegateFactories delegates = new();
    /// <summary>
    /// registration holds a chain of calls that each begin with a dot and continue the expression
    /// Build opens; members holds whole methods.
    /// </summary>
    readonly StringBuilder members = new(), registration = new(), errors = new();

    ClassEmitter(INamedTypeSymbol type, MemberFilter filter)
    {
        this.type = type;
        this.filter = filter;
        typeName = ValueMarshal.Display(type);
        var path = TablePath(type);
        scriptName = path.Length == 0 ? type.Name : path + "." + type.Name;
        bindingName = "B_" + scriptName.Replace('.', '_');
    }

    /// <summary>
    /// The buffers fill up as members are emitted, so each type gets an emitter of its own.
    /// </summary>
    public static GeneratedClass Emit(INamedTypeSymbol type, MemberFilter filter, bool globalAlias)
    {
        var e = new ClassEmitter(type, filter);
        return new GeneratedClass(e.bindingName, e.Build(globalAlias));
    }

    /// <summary>
    /// Walks outwards from the type, so each name goes in at the front. A type in the global
    /// namespace with no outer type gives an empty path, which the constructor tests for to avoid a
    /// leading dot.
    /// </summary>
    static string TablePath(INamedTypeSymbol type)
    {
        var parts = new List<string>();
        for (var outer = type.ContainingType; outer != null; outer = outer.ContainingType) parts.Insert(0, outer.Name);
        if (!type.ContainingNamespace.IsGlobalNamespace) parts.Insert(0, type.ContainingNamespace.ToDisplayString());
        return string.Join(".", parts);
    }

    string Build(bool globalAlias)
    {
        // Also true for a type nested in a generic one. Its display name would contain type
        // parameters that mean nothing inside the generated class.
        if (type.IsGenericType) Error($"{scriptName}: generic types cannot be script-visible");
        else if (type.TypeKind == TypeKind.Enum) EmitEnum();
        else EmitMembers();

        var text = new StringBuilder();
        text.Append(errors);
        text.AppendLine($"        static unsafe class {bindingName}");
        text.AppendLine("        {");
        // The expression is left open here: the registration lines follow as chained calls, and
        // the lone semicolon after them closes it even when there are none.
        text.AppendLine($"            public static global::Lua.ClassBinding Create() => new global::Lua.ClassBinding(typeof({typeName}), \"{TablePath(type)}\", \"{type.Name}\") {{ GlobalAlias = {(globalAlias ? "true" : "false")} }}");
        text.Append(registration);
        text.AppendLine("                ;");
        text.Append(members);
        // Read after the emitters have run, since each marshal they asked for may have added a
        // factory.
        text.Append(delegates.Code);
        text.AppendLine("        }");
        return text.ToString();
    }

    /// <summary>
    /// A directive ends with its line, so a line break in the message would spill the rest into the
    /// code.
    /// </summary>
    void Error(string message) => errors.AppendLine($"#error {message.Replace("\n", " ")}");

    /// <summary>A member that cannot be bound: an error when it was asked for by name, else left out.</summary>
    void Skip(ISymbol member, string? why)
    {
        // With every public member taken by default, an unbindable one is dropped silently; a
        // marked or named one stops the build.
        if (filter.IsExplicit) Error($"{scriptName}.{member.Name}: {why}");
    }

    void EmitEnum()
    {
        // Constants are handed over as doubles: Left = 2 in an enum over byte is written as
        // (double)(byte) before the member's name and registers 2.
        foreach (var f in type.GetMembers().OfType<IFieldSymbol>())
            if (f.IsConst && filter.Includes(f))
                registration.AppendLine($"                .Constant(\"{f.Name}\", (double)({ValueMarshal.Display(type.EnumUnderlyingType!)}){typeName}.{Id(f.Name)})");
    }

    void EmitMembers()
    {
        // Keyed by script name and staticness, so a static and an instance group of one name get
        // separate callbacks, M_ and I_.
        var methods = new Dictionary<(string, bool), List<IMethodSymbol>>();
        var ctors = new List<IMethodSymbol>();
        foreach (var m in CandidateMembers())
        {
            // A class without constructors has an implicit public one, which scripts can call.
            if ((m.IsImplicitlyDeclared && m is not IMethodSymbol { MethodKind: MethodKind.Constructor }) || !filter.Includes(m)) continue;
            // Indexers, property and event accessors, operators and nested types match no case and
            // are passed over.
            switch (m)
            {
                case IFieldSymbol f: EmitField(f); break;
                case IPropertySymbol p when !p.IsIndexer: EmitProperty(p); break;
                case IEventSymbol e: EmitEvent(e); break;
                case IMethodSymbol { MethodKind: MethodKind.Ordinary } method:
                    var key = (BindingGenerator.ScriptName(method), method.IsStatic);
                    if (!methods.TryGetValue(key, out var group)) methods[key] = group = new List<IMethodSymbol>();
                    group.Add(method);
                    break;
                case IMethodSymbol { MethodKind: MethodKind.Constructor } ctor when !type.IsAbstract && !type.IsStatic:
                    ctors.Add(ctor);
                    break;
            }
        }
        // Methods wait until the walk is over, because one callback has to hold all the forms of
        // its group.
        foreach (var entry in methods)
        {
            var (name, isStatic) = entry.Key;
            if (!isStatic && type.IsValueType)
            {
                // One report stands for the whole group, so its first form is enough to name it.
                Skip(entry.Value[0], "methods of structs cannot be bound");
                continue;
            }
            var callback = (isStatic ? "M_" : "I_") + name;
            // Arguments start at 1 for a static method and at 2 after self. The target is built
            // for each form from its own C# name, since the group's name is the script's.
            var body = Overloads(entry.Value, isStatic ? 1 : 2, isStatic ? m => $"{typeName}.{Id(m.Name)}" : m => $"self.{Id(m.Name)}", $"{scriptName}.{name}");
            // No form could be bound, and Overloads has already reported that where the filter
            // asks for it.
            if (body == null) continue;
            var self = isStatic ? "" : SelfCheck($"{scriptName}.{name}");
            EmitCallback(callback, self + body);
            registration.AppendLine($"                .{(isStatic ? "StaticMethod" : "Method")}(\"{name}\", &{callback})");
        }
        if (ctors.Count > 0) EmitConstructors(ctors);
    }

    void EmitConstructors(List<IMethodSymbol> ctors)
    {
        // -1 makes the generated code count from the variable b, so one body serves both ways of
        // calling.
        var body = Overloads(ctors, -1, _ => "new " + typeName, $"{scriptName}.New");
        if (body == null) return;
        members.AppendLine("            static int Construct(global::System.IntPtr L, int b)");
        members.AppendLine("            {");
        members.Append(body);
        members.AppendLine("            }");
        // New finds its first argument at index 1. CallNew finds it at 2, since the class itself
        // takes index 1. Construct has no handler; the entries of these two callbacks catch what
        // it throws.
        EmitCallback("New", "                    return Construct(L, 1);\n");
        EmitCallback("CallNew", "                    return Construct(L, 2);\n");
        registration.AppendLine("                .Constructor(&New, &CallNew)");
    }

    /// <summary>
    /// The type's own members and those of the generic bases right above it, which can have no binding of their own
    /// (each derived class binds them closed over its type arguments); a list of names also reaches members inherited
    /// from unlisted bases (an engine type's Name). Each name is taken from the nearest type that declares it.
    /// </summary>
    IEnumerable<ISymbol> CandidateMembers()
    {
        // Names declared by the types nearer to the start of the walk; they hide the same names
        // further up.
        var taken = new HashSet<string>();
        var result = new List<ISymbol>();
        for (var t = type; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
        {
            // Without a list of names the walk stops at the first base that is not generic.
            if (!filter.IsNamedList && !t.IsGenericType && !SymbolEqualityComparer.Default.Equals(t, type)) break;
            // Constructors are not inherited, so a base's are dropped; they could not create this
            // type.
            var declared = t.GetMembers().Where(m => !(m is IMethodSymbol { MethodKind: MethodKind.Constructor } && !SymbolEqualityComparer.Default.Equals(t, type))).ToList();
            // Names are marked as taken after the whole type has been added, so its own overloads
            // stay together. With Hit(int) and Hit(string) here and Hit(double) in a base, the
            // first two are kept. Private names hide too, because the filter runs later.
            result.AddRange(declared.Where(m => !taken.Contains(m.Name)));
            foreach (var m in declared) taken.Add(m.Name);
        }
        return result;
    }

    /// <summary>
    /// One if block of a generated body: a form called with a certain number of arguments, with the
    /// keys it is sorted by.
    /// </summary>
    sealed class Branch
    {
        public int Order, Anything;
        public bool Variadic;
        public string Count = "", Code = "";
    }

    /// <summary>
    /// The body that picks a form by argument count, then by type. first is the index of the first argument
    /// (1 for static, 2 after self), or -1 for a runtime base b (constructors, reached with or without the class).
    /// </summary>
    string? Overloads(List<IMethodSymbol> forms, int first, System.Func<IMethodSymbol, string> target, string member)
    {
        // The stack index of the k-th argument as code: for first = 2 and k = 1 it is 3, for a
        // constructor it is b + 1.
        string Index(int k) => first < 0 ? $"b + {k}" : (first + k).ToString();
        var branches = new List<Branch>();
        // Kept until all forms are known, because whether they are reported depends on whether
        // another form could be bound.
        var unbound = new List<(IMethodSymbol form, string? why)>();
        for (var order = 0; order < forms.Count; order++)
        {
            var m = forms[order];
            var shape = Shape(m, out var why);
            if (shape == null)
            {
                unbound.Add((m, why));
                continue;
            }
            var (inputs, outs, variadic, result) = shape.Value;
            // Each count from the required inputs up to all of them gets its own branch: f(int a,
            // int b = 1) yields n == 1 and n == 2. The shorter call leaves b out, so C# fills in
            // the default.
            var required = inputs.Count(p => !p.param.HasExplicitDefaultValue);
            for (var k = required; k <= inputs.Count; k++)
            {
                // A params array is read in the branch that has all the inputs before it; shorter
                // branches omit it.
                var withParams = variadic != null && k == inputs.Count;
                // The count test comes first, so && reaches the type checks when the arguments
                // they look at are there. For f(int a, params string[] rest) the test is n >= 1.
                var checks = new List<string> { withParams ? $"n >= {k}" : $"n == {k}" };
                for (var j = 0; j < k; j++) checks.Add(inputs[j].marshal.Check(Index(j)));
                if (withParams) checks.Add($"{Stack}.AreAll<{ValueMarshal.Display(((IArrayTypeSymbol)variadic!.Type).ElementType)}>(L, {Index(k)})");
                var args = new List<string>();
                // Arguments are passed by name, because the inputs, the params array and the outs
                // are written in that order, which may differ from the declaration's.
                for (var j = 0; j < k; j++) args.Add($"{Id(inputs[j].param.Name)}: {inputs[j].marshal.Read(Index(j))}");
                if (withParams) args.Add($"{Id(variadic!.Name)}: {Stack}.GetParams<{ValueMarshal.Display(((IArrayTypeSymbol)variadic.Type).ElementType)}>(L, {Index(k)})");
                args.AddRange(outs.Select((o, j) => $"{Id(o.param.Name)}: out var out{j}"));
                var code = new StringBuilder();
                code.AppendLine($"                    if ({string.Join(" && ", checks)})");
                code.AppendLine("                    {");
                var call = $"{target(m)}({string.Join(", ", args)})";
                // The number of Lua results: the outs plus one for a return value or a new object.
                // bool TryGet(string key, out int value) returns 2, the bool first, because it is
                // pushed before the outs.
                var results = outs.Count;
                if (m.MethodKind == MethodKind.Constructor)
                {
                    code.AppendLine($"                        var r = {call};");
                    // A new object is pushed by the marshal of the type itself, so a type with a
                    // special form in Lua arrives in that form.
                    code.AppendLine($"                        {ValueMarshal.For(type, delegates, out _)!.Push("r")};");
                    results++;
                }
                else if (!m.ReturnsVoid)
                {
                    code.AppendLine($"                        var r = {call};");
                    code.AppendLine($"                        {result!.Push("r")};");
                    results++;
                }
                else code.AppendLine($"                        {call};");
                for (var j = 0; j < outs.Count; j++) code.AppendLine($"                        {outs[j].marshal.Push("out" + j)};");
                code.AppendLine($"                        return {results};");
                code.AppendLine("                    }");
                // Anything counts the object parameters among the k that this branch reads. Of
                // f(object) and f(string), the latter has the lower count and gets a string
                // argument first.
                branches.Add(new Branch
                {
                    Order = order,
                    Variadic = withParams,
                    Anything = inputs.Take(k).Count(i => i.marshal.AcceptsAnything),
                    Count = checks[0],
                    Code = code.ToString(),
                });
            }
        }
        // A name in a list asks for the forms that can cross (an engine type's GetComponent, not GetComponent<T>);
        // a form marked by itself was asked for one by one.
        if (branches.Count == 0 || !filter.IsNamedList)
            foreach (var (form, why) in unbound) Skip(form, why);
        // Null tells the caller to write neither callback nor registration.
        if (branches.Count == 0) return null;
        var text = new StringBuilder();
        // Takes off what stands before the first argument: with self at index 1, three stack
        // values mean n = 2. For a constructor b - 1 is taken off.
        text.AppendLine($"                    int n = {Stack}.Top(L) - {(first < 0 ? "(b - 1)" : (first - 1).ToString())};");
        // The first branch that matches wins, so the order decides between forms: exact counts
        // before params, then fewer object parameters, then declaration order.
        foreach (var b in branches.OrderBy(b => b.Variadic).ThenBy(b => b.Anything).ThenBy(b => b.Order)) text.Append(b.Code);
        // The last argument of NoOverload is true when some form takes this many arguments, which
        // tells a wrong type from a wrong count.
        var counts = string.Join(" || ", branches.Select(b => b.Count).Distinct());
        text.AppendLine($"                    return {Stack}.NoOverload(L, \"{member}\", {(first < 0 ? "b" : first.ToString())}, {counts});");
        return text.ToString();
    }

    (List<(IParameterSymbol param, ValueMarshal marshal)> inputs, List<(IParameterSymbol param, ValueMarshal marshal)> outs, IParameterSymbol? variadic, ValueMarshal? result)?
        Shape(IMethodSymbol m, out string? why)
    {
        why = null;
        if (m.IsGenericMethod) { why = "generic methods cannot be bound"; return null; }
        ValueMarshal? result = null;
        if (!m.ReturnsVoid && m.MethodKind != MethodKind.Constructor)
        {
            // The result is held in a local and pushed as a value, which would lose the reference.
            if (m.ReturnsByRef || m.ReturnsByRefReadonly) { why = "ref returns cannot be bound"; return null; }
            result = ValueMarshal.For(m.ReturnType, delegates, out why);
            if (result == null) return null;
        }
        var inputs = new List<(IParameterSymbol, ValueMarshal)>();
        var outs = new List<(IParameterSymbol, ValueMarshal)>();
        IParameterSymbol? variadic = null;
        foreach (var p in m.Parameters)
        {
            // A ref argument needs a variable to be written back to. An in parameter goes on as a
            // plain input, since C# lets a call leave that modifier out.
            if (p.RefKind is RefKind.Ref) { why = $"ref parameter {p.Name} cannot be bound"; return null; }
            // For params the element type is what must cross. Its marshal serves as that test and
            // is then dropped, because Overloads reads the array with GetParams.
            var marshal = ValueMarshal.For(p.RefKind == RefKind.Out ? p.Type : p.IsParams ? ((IArrayTypeSymbol)p.Type).ElementType : p.Type, delegates, out why);
            if (marshal == null) return null;
            if (p.RefKind == RefKind.Out) outs.Add((p, marshal));
            else if (p.IsParams) variadic = p;
            else inputs.Add((p, marshal));
        }
        return (inputs, outs, variadic, result);
    }

    void EmitField(IFieldSymbol f)
    {
        // A constant is registered as a value and needs no callback.
        if (f.IsConst)
        {
            // Enum constants go through their underlying type to double, strings and booleans stay
            // as they are, and numbers are cast to double. Null marks a char, which is then
            // skipped.
            var value = f.Type.TypeKind == TypeKind.Enum
                ? $"(double)({ValueMarshal.Display(((INamedTypeSymbol)f.Type).EnumUnderlyingType!)}){typeName}.{Id(f.Name)}"
                : f.Type.SpecialType is SpecialType.System_String or SpecialType.System_Boolean ? $"{typeName}.{Id(f.Name)}"
                : f.Type.SpecialType == SpecialType.System_Char ? null : $"(double){typeName}.{Id(f.Name)}";
            if (value == null) Skip(f, "char constants cannot be bound");
            else registration.AppendLine($"                .Constant(\"{f.Name}\", {value})");
            return;
        }
        EmitAccessors(f, f.Type, f.IsStatic, canRead: true, canWrite: !f.IsReadOnly);
    }

    /// <summary>
    /// Each accessor counts by its own accessibility, so a public property with a private setter is
    /// read-only to scripts. An init setter can run only while the object is being created, so it
    /// is no setter here.
    /// </summary>
    void EmitProperty(IPropertySymbol p) =>
        EmitAccessors(p, p.Type, p.IsStatic,
            canRead: p.GetMethod is { DeclaredAccessibility: Accessibility.Public },
            canWrite: p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false });

    void EmitAccessors(ISymbol member, ITypeSymbol valueType, bool isStatic, bool canRead, bool canWrite)
    {
        var marshal = ValueMarshal.For(valueType, delegates, out var why);
        if (marshal == null)
        {
            Skip(member, why);
            return;
        }
        // The self of a struct is an unboxed copy, and a write to it would be lost.
        if (!isStatic && type.IsValueType) canWrite = false;
        var owner = isStatic ? typeName : "self";
        var label = $"{scriptName}.{member.Name}";
        string get = "null", set = "null";
        if (canRead)
        {
            get = "&G_" + member.Name;
            Accessor("G_" + member.Name, isStatic, label, $"{marshal.Push($"{owner}.{Id(member.Name)}")};", 1);
        }
        if (canWrite)
        {
            // A setter gets (object, value), or (value) for a static one.
            set = "&S_" + member.Name;
            var at = isStatic ? "1" : "2";
            Accessor("S_" + member.Name, isStatic, label,
                $"if (!({marshal.Check(at)})) return {Stack}.BadValue(L, \"{label}\", {at});\n                    {owner}.{Id(member.Name)} = {marshal.Read(at)};", 0);
        }
        // A side that does not exist is registered as null; with neither side, nothing is
        // registered.
        if (canRead || canWrite)
            registration.AppendLine($"                .{(isStatic ? "StaticProperty" : "Property")}(\"{member.Name}\", {get}, {set})");
    }

    /// <summary>One accessor callback: for an instance member it first finds its object (a destroyed one is an error).</summary>
    void Accessor(string name, bool isStatic, string label, string body, int results)
    {
        // A struct cannot be tested for null after a lookup, so it is unboxed by a type pattern
        // instead. Both forms declare the local self that the bodies refer to.
        var self = isStatic ? ""
            : type.IsValueType ? $"                    if (!({Stack}.GetAny(L, 1) is {typeName} self)) return {Stack}.BadSelf(L, \"{label}\");\n"
            : SelfCheck(label);
        EmitCallback(name, $"{self}                    {body}\n                    return {results};\n");
    }

    /// <summary>
    /// Writes the local self, the name that the method, accessor and event bodies use for their
    /// object, and leaves the callback when there is none.
    /// </summary>
    string SelfCheck(string label) =>
        $"                    var self = {Stack}.Self<{typeName}>(L);\n                    if (self == null) return {Stack}.BadSelf(L, \"{label}\");\n";

    /// <summary>
    /// The entry the VM calls, which turns an exception into the Lua error, and its body. Every binding enters
    /// through this one form. The body is a method of its own without a handler, so its calls into the core stay
    /// direct: the JIT routes native calls inside a try region through a slow helper.
    /// </summary>
    void EmitCallback(string name, string body)
    {
        // The entry has the name the registration takes the address of. The body text comes with
        // its indentation and line breaks, and has to return the number of results on every path.
        members.AppendLine($"            {Callback}");
        members.AppendLine($"            static int {name}(global::System.IntPtr L)");
        members.AppendLine("            {");
        members.AppendLine($"                try {{ return {name}Body(L); }}");
        // An exception must not leave an unmanaged entry for the native frames below it, which
        // would end the process.
        members.AppendLine($"                catch (global::System.Exception e) {{ return {Stack}.Raise(L, e); }}");
        members.AppendLine("            }");
        // If the JIT inlined the body into the entry, its calls would be back inside the try
        // region.
        members.AppendLine("            [global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]");
        members.AppendLine($"            static int {name}Body(global::System.IntPtr L)");
        members.AppendLine("            {");
        members.Append(body);
        members.AppendLine("            }");
    }

    void EmitEvent(IEventSymbol e)
    {
        var handler = e.Type as INamedTypeSymbol;
        var factory = handler == null ? null : delegates.For(handler, out _);
        // On a struct the handler would be added to a copy, so instance events of structs are left
        // out too.
        if (factory == null || (!e.IsStatic && type.IsValueType))
        {
            Skip(e, "this event's delegate type cannot be made from a script function");
            return;
        }
        var d = ValueMarshal.Display(handler!);
        var owner = e.IsStatic ? typeName : "self";
        // Reading the event gives the script an object with two functions, one to add a handler
        // and one to remove it. The second looks up the delegate that belongs to the script
        // function and does nothing if there is none.
        Accessor("E_" + e.Name, e.IsStatic, $"{scriptName}.{e.Name}",
            $"{Stack}.PushObject(L, new global::Lua.ScriptEvent(\"{scriptName}.{e.Name}\",\n" +
            $"                        f => {owner}.{Id(e.Name)} += global::Lua.ScriptEvent.Handler<{d}>(f, {factory}),\n" +
            $"                        f => {{ var h = global::Lua.ScriptEvent.Unhandler<{d}>(f); if (h != null) {owner}.{Id(e.Name)} -= h; }}));", 1);
        // There is no setter, so a script cannot assign over the event.
        registration.AppendLine($"                .{(e.IsStatic ? "StaticProperty" : "Property")}(\"{e.Name}\", &E_{e.Name}, null)");
    }

    static string Id(string name) => SyntaxFacts.GetKeywordKind(name) != SyntaxKind.None ? "@" + name : name;
}
