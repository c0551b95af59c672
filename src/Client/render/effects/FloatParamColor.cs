/// <summary>One channel of a colour property that a blink moves between two values: its name is "r", "g", "b" or "a", in any case.</summary>
[Serializable]
public sealed class FloatParamColor : FloatParam;
