/*
 * A script-visible subclass that sets its inherited name and overrides one method.
 */
using Lua;

namespace Conformance;

[ScriptVisible]
public class Dog : Animal
{
    public Dog() => Name = "dog";

    public override string Speak() => "woof";

    public int Legs => 4;

    public static string Greet(Animal a) => "hello " + a.Name;
}
