using CvUIFrameWork;
using Engine;

/// <summary>
/// One effect instance: its id, its object, the particle systems and tweens of its whole tree (gathered once, inactive
/// parts included) and the play time measured from them once.
/// </summary>
public sealed class ParticleObjectInfo
{
    public int id;
    public ParticleSystem[] ps = [];
    public SceneObject go = null!;
    /// <summary>Seconds the effect plays; 0 or less (a looping effect's -1) has no limit.</summary>
    public float duration;
    public float playduration;
    public ParticleResEntry resInfo = null!;
    public UITweener[] tween = [];

    public void Init(int id, SceneObject go, ParticleResEntry resInfo)
    {
        this.id = id;
        this.go = go;
        this.resInfo = resInfo;
        ps = go.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        tween = go.GetComponentsInChildren<UITweener>(includeInactive: true).ToArray();
        duration = GetParticleDuration();
    }

    /// <summary>-1 as soon as a system loops (or there is none); otherwise the longest of each emitting system's delay and particle time, and every duration.</summary>
    public float GetParticleDuration()
    {
        if (ps.Length == 0) return -1f;
        var result = -1f;
        foreach (var system in ps)
        {
            var main = system.main;
            if (main.loop) return -1f;
            result = MathF.Max(result, main.duration);
            if (!system.emission.enabled) continue;
            var candidate = system.emission.RateOverTimeMultiplier > 0f
                ? main.StartDelayMultiplier + MathF.Max(main.duration, main.StartLifetimeMultiplier)
                : main.StartDelayMultiplier + main.StartLifetimeMultiplier;
            result = MathF.Max(result, candidate);
        }
        return result;
    }

    /// <summary>Shows the effect from its start: its systems play again as it becomes active, its tweens restart.</summary>
    public void Play()
    {
        playduration = duration;
        go.SetActive(true);
        foreach (var t in tween)
        {
            if (!t)
            {
                EngineLog.Warning($"ParticleObjectInfo {go.Name} tween destoyed! tween count={tween.Length}");
                continue;
            }
            t.ResetToBeginning();
            t.Enabled = true;
            t.SceneObject.SetActive(true);
        }
    }

    public void Stop() => go.SetActive(false);

    /// <summary>A hidden parent keeps the effect playing; its own deactivation or the end of every system ends it.</summary>
    public bool IsPlaying()
    {
        if (!go) return false;
        if (ps.Length == 0) return go.ActiveSelf;
        if (!go.ActiveSelf) return false;
        if (!go.ActiveInHierarchy) return true;
        foreach (var system in ps)
            if (system && system.IsPlaying) return true;
        return false;
    }
}
