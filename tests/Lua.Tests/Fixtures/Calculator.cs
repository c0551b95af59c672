/*
 * Gives the binding tests a small target for each kind of member: constants, properties, fields,
 * events, overloads, out parameters, delegates and engine value types. The methods do simple
 * arithmetic or return a fixed word, so a wrong result points to the conversion or the overload
 * choice.
 */
using System.Numerics;
using Lua;
using Color = Engine.Color;

namespace Conformance;

/// <summary>A class with one of every kind of member the bindings carry.</summary>
[ScriptVisible(GlobalAlias = true)]
public class Calculator
{
    public const int Max = 100;
    public const string Label = "calc";

    public enum Mood { Calm = 0, Angry = 2 }

    public Calculator() { }

    public Calculator(int start) => Value = start;

    public int Value { get; set; }

    public double Ratio;

    public readonly string Tag = "t";

    public Mood Temper { get; set; }

    /// <summary>
    /// Static, so a value set by one test outlives its VM within the process.
    /// </summary>
    public static string Mode { get; set; } = "plain";

    public static Calculator Same { get; } = new();

    public Func<int, int>? Transform;

    public event Action<int>? Changed;

    /// <summary>
    /// The event is null while nobody listens, which counts as 0.
    /// </summary>
    public int HandlerCount => Changed?.GetInvocationList().Length ?? 0;

    public static int Add(int a, int b) => a + b;

    /// <summary>
    /// Each overload returns a word that tells which one was chosen.
    /// </summary>
    public static string Describe(int x) => "int";

    public static string Describe(string s) => "string";

    public static string Describe(Calculator c) => "calculator";

    public static string Describe(int a, int b) => "two";

    /// <summary>
    /// Sum(1) gives 11 through the default, and Sum(1, 2, 3, 4) gives 10.
    /// </summary>
    public static int Sum(int first, int second = 10, params int[] rest) => first + second + rest.Sum();

    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

    /// <summary>
    /// Floor rounds down, so -1.5 splits into -2 and 0.5.
    /// </summary>
    public static void Split(double v, out int whole, out double fraction)
    {
        whole = (int)Math.Floor(v);
        fraction = v - whole;
    }

    public int AddTo(int x) => Value += x;

    public void Raise(int v) => Changed?.Invoke(v);

    /// <summary>
    /// Returns v unchanged while no Transform is set.
    /// </summary>
    public int ApplyTransform(int v) => Transform?.Invoke(v) ?? v;

    public static int CallBack(LuaFunction f, int v) => f.Invoke<int, int>(v);

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static byte[] Reverse(byte[] data) => data.Reverse().ToArray();

    public static Dictionary<string, int>? Doubled(IReadOnlyDictionary<string, int>? counts) => counts?.ToDictionary(p => p.Key, p => p.Value * 2);

    public static long Twice(long v) => v * 2;

    public static Vector3 Scale(Vector3 v, float k) => v * k;

    public static Vector2 Swap(Vector2 v) => new(v.Y, v.X);

    public static Vector4 Grow(Vector4 v) => v + Vector4.One;

    public static Quaternion Turn(float degreesY) => Engine.RotationMath.Euler(0, degreesY, 0);

    public static Color Halve(Color c) => c * 0.5f;

    public static Calculator Make() => new();
}
