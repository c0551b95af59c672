/*
 * Offers scripts a class whose Describe calls the virtual Speak, so an override changes the
 * sentence.
 */
using Lua;

namespace Conformance;

[ScriptVisible]
public class Animal
{
    public const int Eyes = 2;

    public string Name { get; set; } = "animal";

    public virtual string Speak() => "...";

    public string Describe() => Name + " says " + Speak();

    public static string Kingdom() => "animalia";
}
