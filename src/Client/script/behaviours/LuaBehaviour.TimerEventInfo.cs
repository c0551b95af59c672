using Lua;

namespace ScriptFramework;

public sealed partial class LuaBehaviour
{
    /// <summary>One named panel timer; it owns its script function handle.</summary>
    public sealed class TimerEventInfo
    {
        public string name = "";
        public float timerInterval;
        public LuaFunction? call;
        /// <summary>Due time in seconds of real time since start-up.</summary>
        public float calltime;
        public bool isRepeat;
    }
}
