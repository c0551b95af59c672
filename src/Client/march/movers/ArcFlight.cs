using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>
/// What the three parabola movers share: a flight of a given time from a start point to an end point, advanced on the
/// physics steps, and one script function called once on landing. A new flight replaces the old one's function, which
/// is let go uncalled, as it is when the mover is destroyed.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public abstract class ArcFlight : Component
{
    protected Transform? mTrans;
    protected LuaFunction? mCall;
    protected bool mIsFlying;
    protected float mFlyTime;

    public bool IsFlying => mIsFlying;

    protected Transform Flown => mTrans ??= Transform;

    protected override void Awake() => mTrans = Transform;

    /// <summary>Puts the object at the start and flies it to the end in flyTime seconds; a time of 0 or less flies nothing and lets the function go.</summary>
    [ScriptVisible]
    public void StartFly(Vector3 startPos, Vector3 endPos, float flyTime, float initAngle, LuaFunction? call)
    {
        if (!(flyTime > 0f))
        {
            EngineLog.Error(string.Format("[{0}.StartFly] flyTime must be above 0! flyTime={1}", GetType().Name, flyTime));
            call?.Dispose();
            return;
        }
        mCall?.Dispose();
        mCall = call;
        mFlyTime = flyTime;
        mIsFlying = true;
        Launch(startPos, endPos, initAngle);
    }

    /// <summary>Sets the flight up with the object at the start.</summary>
    protected abstract void Launch(Vector3 startPos, Vector3 endPos, float initAngle);

    /// <summary>One physics step of the flight; true once it has landed.</summary>
    protected abstract bool Fly(float dt);

    protected override void FixedUpdate()
    {
        if (mIsFlying && Fly(Time.FixedDeltaTime)) Land();
    }

    /// <summary>Flying ends, then the function hears it once and is let go.</summary>
    protected void Land()
    {
        mIsFlying = false;
        var call = mCall;
        mCall = null;
        if (call == null) return;
        try
        {
            if (call.IsAlive) call.Call();
        }
        catch (Exception e) { EngineLog.Error($"[{GetType().Name}.Land] {Name}: the landing function failed: {e.Message}"); }
        finally { call.Dispose(); }
    }

    /// <summary>Pitches the object about its own x axis: by the angle times the share of the flight left, nose up.</summary>
    protected void Pitch(float share, float initAngle) =>
        Flown.Rotate(Vector3.UnitX, Math.Clamp(-MathF.Min(1f, share) * initAngle, -MathF.Abs(initAngle), MathF.Abs(initAngle)), false);

    protected override void OnDestroyed()
    {
        mCall?.Dispose();
        mCall = null;
    }
}
