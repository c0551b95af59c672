using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Lua.Generator;

/// <summary>Which members of a type the scripts see.</summary>
internal sealed class MemberFilter
{
    readonly HashSet<string>? names;
    readonly bool markedOnly;

    MemberFilter(HashSet<string>? names, bool markedOnly)
    {
        this.names = names;
        this.markedOnly = markedOnly;
    }

    public static readonly MemberFilter AllPublic = new(null, false);
    public static readonly MemberFilter Marked = new(null, true);

    public static MemberFilter Named(IEnumerable<string> names) => new(new HashSet<string>(names), false);

    /// <summary>Chosen explicitly (marked or named), so a member that cannot be bound is an error, not a skip.</summary>
    public bool IsExplicit => markedOnly || names != null;

    /// <summary>Chosen by name from a list: a name stands for all its forms, and names may be inherited.</summary>
    public bool IsNamedList => names != null;

    public bool Includes(ISymbol member)
    {
        if (member.DeclaredAccessibility != Accessibility.Public) return false;
        if (markedOnly) return BindingGenerator.HasVisible(member);
        var name = member is IMethodSymbol { MethodKind: MethodKind.Constructor } ? "New" : member.Name;
        return names == null || names.Contains(name);
    }
}
