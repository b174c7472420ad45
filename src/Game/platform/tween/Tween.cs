using System.Numerics;

namespace Knight.Platform;

public enum LoopType
{
    /// <summary>Each loop jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

internal enum TweenKind : byte
{
    Position, PositionX, PositionY,
    LocalPosition, LocalPositionX, LocalPositionY,
    LocalScale, RotationZ, LocalRotationZ,
    Float, Fade, Fill,
}

/// <summary>
/// Handle to a running tween. Tweens are recycled once they finish, so a handle remembers which use of the
/// pooled tween it was given for: once that use is over, every call on the handle is a harmless no-op and
/// <see cref="IsActive"/> is false, even after the same pooled object has been handed out again.
/// <c>default(Tween)</c> is such an empty handle. A routine can <c>yield return</c> a tween to wait for it.
/// </summary>
public readonly struct Tween : IWait, IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly int _version;

    internal Tween(TweenState state) { _state = state; _version = state.version; }

    private TweenState? Live => _state != null && _state.version == _version && _state.alive ? _state : null;

    /// <summary>Not yet finished or killed (a tween waiting out its delay is active).</summary>
    public bool IsActive => Live != null;
    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { } s && !s.paused;
    bool IWait.KeepWaiting => IsActive;

    public Tween SetDelay(float seconds) { if (Live is { } s) s.delayLeft = MathF.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { if (Live is { } s) s.ease = ease; return this; }
    /// <summary>True: advance on real time, so it keeps playing while the game's time scale is 0.</summary>
    public Tween SetUpdate(bool unscaled) { if (Live is { } s) s.unscaled = unscaled; return this; }
    /// <summary>Plays <paramref name="loops"/> times in all (−1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s) { s.loops = loops == 0 ? 1 : loops; s.loopType = type; }
        return this;
    }
    /// <summary>The end value is an offset from the value the tween starts from.</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } s) s.relative = relative; return this; }
    /// <summary>Ties the tween to an object for <see cref="Tweens.Kill"/>; a destroyed owner kills the tween.</summary>
    public Tween SetTarget(object target)
    {
        if (Live is { } s) { s.target = target; s.ownerObject = TweenState.OwnerOf(target) ?? s.ownerObject; }
        return this;
    }
    /// <summary>Runs once, when the delay is over and the start value has been taken.</summary>
    public Tween OnStart(Action callback) { if (Live is { } s) s.onStart = callback; return this; }
    /// <summary>Runs once after the last loop lands on its end value, or on <c>Kill(true)</c>.</summary>
    public Tween OnComplete(Action callback) { if (Live is { } s) s.onComplete = callback; return this; }
    public Tween OnUpdate(Action callback) { if (Live is { } s) s.onUpdate = callback; return this; }

    public void Pause() { if (Live is { } s) s.paused = true; }
    public void Play() { if (Live is { } s) s.paused = false; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);
    public void Complete() => Kill(true);

    public bool Equals(Tween other) => _state == other._state && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_state, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

/// <summary>The pooled body of a tween. Only <see cref="TweenSystem"/> creates and recycles these.</summary>
internal sealed class TweenState
{
    // Float sums of 1/60 s never hit a duration exactly; anything this close counts as arrived.
    private const float ArriveEpsilon = 1e-4f;

    internal int version;
    internal bool alive, started, paused, relative, reversed;
    internal TweenKind kind;
    internal Transform? transform;
    internal IFadeable? fadeable;
    internal IFillable? fillable;
    internal Func<float>? getter;
    internal Action<float>? setter;
    internal object? target;
    internal GameObject? ownerObject;
    internal Vector3 from, to;
    internal float duration, elapsed, delayLeft;
    internal Ease ease;
    internal bool unscaled;
    internal int loops, loopsDone;
    internal LoopType loopType;
    internal Action? onStart, onComplete, onUpdate;

    internal void Begin(TweenKind k, object tgt, float dur)
    {
        alive = true; started = false; paused = false; relative = false; reversed = false;
        kind = k; target = tgt; ownerObject = OwnerOf(tgt);
        duration = MathF.Max(0f, dur); elapsed = 0; delayLeft = 0;
        ease = Ease.OutQuad; unscaled = false; loops = 1; loopsDone = 0; loopType = LoopType.Restart;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive, and retires the handles given out.</summary>
    internal void Recycle()
    {
        version++;
        alive = false;
        transform = null; fadeable = null; fillable = null; getter = null; setter = null;
        target = null; ownerObject = null; onStart = null; onComplete = null; onUpdate = null;
    }

    internal static GameObject? OwnerOf(object? o) => o switch
    {
        Transform t => t.gameObject,
        Component c => c.gameObject,
        GameObject g => g,
        _ => null,
    };

    internal void Step(float dt, float unscaledDt)
    {
        if (!alive || paused) return;
        if (ownerObject != null && ownerObject.isDestroyed) { alive = false; return; }
        float d = unscaled ? unscaledDt : dt;
        if (delayLeft > 0f)
        {
            delayLeft -= d;
            if (delayLeft > ArriveEpsilon) return;
            d = MathF.Max(0f, -delayLeft);
            delayLeft = 0f;
        }
        if (!started)
        {
            StartNow();
            if (!alive) return;
        }
        elapsed += d;
        while (elapsed >= duration - ArriveEpsilon)
        {
            loopsDone++;
            if (loops >= 0 && loopsDone >= loops)
            {
                Finish();
                return;
            }
            if (duration <= ArriveEpsilon) { elapsed = 0f; break; } // a zero-length loop runs once a frame
            elapsed -= duration;
            if (loopType == LoopType.Yoyo) reversed = !reversed;
        }
        if (elapsed < 0f) elapsed = 0f;
        float p = Easing.Evaluate(ease, duration > 0f ? elapsed / duration : 1f);
        Apply(reversed ? 1f - p : p);
        if (onUpdate != null) Call(onUpdate);
    }

    private void StartNow()
    {
        started = true;
        from = Read();
        if (relative) to += from;
        if (onStart != null) Call(onStart);
    }

    internal void Kill(bool complete)
    {
        if (!alive) return;
        if (complete)
        {
            if (!started) { started = true; from = Read(); if (relative) to += from; }
            Finish();
        }
        else alive = false;
    }

    private void Finish()
    {
        // An even number of yoyo plays ends where it began.
        bool endsAtStart = loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0;
        Apply(endsAtStart ? 0f : 1f);
        alive = false;
        if (onComplete != null) Call(onComplete);
    }

    private void Call(Action a)
    {
        try { a(); }
        catch (Exception e)
        {
            Scene.CountException();
            Log.Error("tween callback on " + (ownerObject?.name ?? target?.GetType().Name ?? "?") + " failed: " + e);
        }
    }

    private Vector3 Read()
    {
        var t = transform;
        switch (kind)
        {
            case TweenKind.Position: case TweenKind.PositionX: case TweenKind.PositionY: return t!.position;
            case TweenKind.LocalPosition: case TweenKind.LocalPositionX: case TweenKind.LocalPositionY: return t!.localPosition;
            case TweenKind.LocalScale: return t!.localScale;
            case TweenKind.RotationZ: return new Vector3(t!.rotationZ, 0, 0);
            case TweenKind.LocalRotationZ: return new Vector3(t!.localRotationZ, 0, 0);
            case TweenKind.Float: return new Vector3(getter!(), 0, 0);
            case TweenKind.Fade: return new Vector3(fadeable!.alpha, 0, 0);
            case TweenKind.Fill: return new Vector3(fillable!.fillAmount, 0, 0);
            default: return default;
        }
    }

    private void Apply(float p)
    {
        // The end points are written as given, never as from + (to − from) × 1, which can miss by a rounding step.
        Vector3 v = p == 1f ? to : p == 0f ? from : from + (to - from) * p;
        var t = transform;
        switch (kind)
        {
            case TweenKind.Position: t!.position = v; break;
            case TweenKind.PositionX: { var q = t!.position; q.X = v.X; t.position = q; break; }
            case TweenKind.PositionY: { var q = t!.position; q.Y = v.Y; t.position = q; break; }
            case TweenKind.LocalPosition: t!.localPosition = v; break;
            case TweenKind.LocalPositionX: { var q = t!.localPosition; q.X = v.X; t.localPosition = q; break; }
            case TweenKind.LocalPositionY: { var q = t!.localPosition; q.Y = v.Y; t.localPosition = q; break; }
            case TweenKind.LocalScale: t!.localScale = v; break;
            case TweenKind.RotationZ: t!.rotationZ = v.X; break;
            case TweenKind.LocalRotationZ: t!.localRotationZ = v.X; break;
            case TweenKind.Float: setter!(v.X); break;
            case TweenKind.Fade: fadeable!.alpha = v.X; break;
            case TweenKind.Fill: fillable!.fillAmount = v.X; break;
        }
    }
}
