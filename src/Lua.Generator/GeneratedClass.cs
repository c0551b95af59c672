using System;

namespace Lua.Generator;

/// <summary>The generated binding of one type: its source and the name of the nested class that creates it.</summary>
internal sealed class GeneratedClass : IEquatable<GeneratedClass>
{
    public GeneratedClass(string bindingName, string source)
    {
        BindingName = bindingName;
        Source = source;
    }

    public string BindingName { get; }

    public string Source { get; }

    public bool Equals(GeneratedClass? other) => other != null && other.BindingName == BindingName && other.Source == Source;

    public override bool Equals(object? obj) => Equals(obj as GeneratedClass);

    public override int GetHashCode() => BindingName.GetHashCode() ^ Source.GetHashCode();
}
