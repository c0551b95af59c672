using Lua;

namespace CvUIFrameWork;

/// <summary>Which way a tween's factor runs; Toggle turns it round.</summary>
[ScriptVisible]
public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}
