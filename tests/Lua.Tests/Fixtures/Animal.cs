using Lua;

namespace Conformance;

[ScriptVisible]
public class Animal
{
    public string Name { get; set; } = "animal";

    public virtual string Speak() => "...";

    public string Describe() => Name + " says " + Speak();

    public static string Kingdom() => "animalia";
}
