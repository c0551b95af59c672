using Lua;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    /// <summary>
    /// The bindings of one control: a script function per slot, and the script values (tables, functions) that the
    /// slot's handler passes on. It owns them all: a slot bound again releases what it held, and clearing releases everything.
    /// </summary>
    public sealed class LuaFunctionInfo
    {
        public readonly Dictionary<string, LuaFunction> mFunList = new(2, StringComparer.Ordinal);
        readonly Dictionary<string, BoundValues> mValueList = new(StringComparer.Ordinal);

        public void AddEvent(string flagName, LuaFunction fun) => AddEvent(flagName, fun, null);

        internal void AddEvent(string flagName, LuaFunction fun, BoundValues? values)
        {
            if (mFunList.TryGetValue(flagName, out var held) && !ReferenceEquals(held, fun)) held.Dispose();
            mFunList[flagName] = fun;
            if (mValueList.Remove(flagName, out var heldValues)) heldValues.Release();
            if (values == null) return;
            values.Hold();
            mValueList[flagName] = values;
        }

        /// <summary>Releases the slot's function and values; the handler left on the control then makes no call.</summary>
        internal void RemoveSlot(string flagName)
        {
            if (mFunList.Remove(flagName, out var held)) held.Dispose();
            if (mValueList.Remove(flagName, out var heldValues)) heldValues.Release();
        }

        public void ClearEvent()
        {
            foreach (var f in mFunList.Values) f.Dispose();
            mFunList.Clear();
            foreach (var v in mValueList.Values) v.Release();
            mValueList.Clear();
        }
    }

    /// <summary>
    /// Extra values a script gave with a binding, when they hold script tables or functions: one binding may hand
    /// them to several slots (a long press's three), so they are released when the last slot lets go.
    /// </summary>
    internal sealed class BoundValues
    {
        readonly object?[] values;
        int holders;

        BoundValues(object?[] values) => this.values = values;

        /// <summary>Null when the values hold no script handle, which is the common case.</summary>
        public static BoundValues? For(object?[] values) => Array.Exists(values, v => v is LuaHandle) ? new BoundValues(values) : null;

        public void Hold() => holders++;

        public void Release()
        {
            if (--holders > 0) return;
            foreach (var v in values) (v as LuaHandle)?.Dispose();
        }
    }
}
