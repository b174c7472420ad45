using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Starting tweens. Each call returns a <see cref="Tween"/> handle for fluent set-up:
/// <code>box.DOScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(Opened);</code>
/// The default ease is OutQuad and tweens run on scaled time unless <see cref="Tween.SetUpdate"/> says otherwise.
/// </summary>
public static class Tweens
{
    /// <summary>Tweens a float reached through a getter and a setter (a shader parameter, a volume, a counter).</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        To(null, getter, setter, to, duration);

    internal static Tween To(Scene? scene, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var tw = TweenSystem.ForScene(scene).Create(TweenKind.Float, setter, duration, out var s);
        s.getter = getter; s.setter = setter; s.to = new Vector3(to, 0, 0);
        return tw;
    }

    /// <summary>Kills every tween on <paramref name="target"/> (a transform, image, group, or what <c>SetTarget</c> named).</summary>
    public static int Kill(object target, bool complete = false)
    {
        var scene = TweenState.OwnerOf(target)?.scene ?? Scene.Active;
        return scene == null ? 0 : TweenSystem.Install(scene).Kill(target, complete);
    }

    internal static Tween Start(Transform t, TweenKind kind, Vector3 to, float duration)
    {
        var tw = TweenSystem.ForScene(t.gameObject.scene).Create(kind, t, duration, out var s);
        s.transform = t; s.to = to;
        return tw;
    }
}

/// <summary>Tween shortcuts on the things the game animates.</summary>
public static class TweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 to, float duration) => Tweens.Start(t, TweenKind.Position, to, duration);
    public static Tween DOMoveX(this Transform t, float x, float duration) => Tweens.Start(t, TweenKind.PositionX, new Vector3(x, 0, 0), duration);
    public static Tween DOMoveY(this Transform t, float y, float duration) => Tweens.Start(t, TweenKind.PositionY, new Vector3(0, y, 0), duration);
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => Tweens.Start(t, TweenKind.LocalPosition, to, duration);
    public static Tween DOLocalMoveX(this Transform t, float x, float duration) => Tweens.Start(t, TweenKind.LocalPositionX, new Vector3(x, 0, 0), duration);
    public static Tween DOLocalMoveY(this Transform t, float y, float duration) => Tweens.Start(t, TweenKind.LocalPositionY, new Vector3(0, y, 0), duration);
    public static Tween DOScale(this Transform t, Vector3 to, float duration) => Tweens.Start(t, TweenKind.LocalScale, to, duration);
    public static Tween DOScale(this Transform t, float to, float duration) => Tweens.Start(t, TweenKind.LocalScale, new Vector3(to, to, to), duration);
    /// <summary>World rotation about the view axis, degrees.</summary>
    public static Tween DORotate(this Transform t, float z, float duration) => Tweens.Start(t, TweenKind.RotationZ, new Vector3(z, 0, 0), duration);
    public static Tween DOLocalRotate(this Transform t, float z, float duration) => Tweens.Start(t, TweenKind.LocalRotationZ, new Vector3(z, 0, 0), duration);

    public static Tween DOFade(this IFadeable target, float to, float duration)
    {
        var tw = TweenSystem.ForScene(TweenState.OwnerOf(target)?.scene).Create(TweenKind.Fade, target, duration, out var s);
        s.fadeable = target; s.to = new Vector3(to, 0, 0);
        return tw;
    }

    public static Tween DOFillAmount(this IFillable target, float to, float duration)
    {
        var tw = TweenSystem.ForScene(TweenState.OwnerOf(target)?.scene).Create(TweenKind.Fill, target, duration, out var s);
        s.fillable = target; s.to = new Vector3(Math.Clamp(to, 0f, 1f), 0, 0);
        return tw;
    }

    /// <summary>Kills the tweens on this transform (move, scale, rotate); returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
    /// <summary>Kills the tweens on this component (fades and fills of an image, a group's fade).</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
