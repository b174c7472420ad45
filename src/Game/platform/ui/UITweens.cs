using System.Numerics;

namespace Knight.Platform;

/// <summary>Tweens of UI layout; they are tied to the rectangle, so <c>rect.DOKill()</c> stops them.</summary>
public static class UITweens
{
    public static Tween DOAnchorPos(this UIRect r, Vector2 to, float duration)
    {
        // Both axes ride one tween of the progress, so the path stays straight under any ease.
        Vector2 from = default;
        bool began = false;
        float p = 0f;
        return Tweens.To(r.gameObject.scene, () => p, v =>
        {
            if (!began) { from = r.anchoredPosition; began = true; }
            p = v;
            r.anchoredPosition = v == 1f ? to : Vector2.Lerp(from, to, v);
        }, 1f, duration).SetTarget(r);
    }

    public static Tween DOAnchorPosX(this UIRect r, float x, float duration) =>
        Tweens.To(r.gameObject.scene, () => r.anchoredPosition.X, v => r.anchoredPosition.X = v, x, duration).SetTarget(r);

    public static Tween DOAnchorPosY(this UIRect r, float y, float duration) =>
        Tweens.To(r.gameObject.scene, () => r.anchoredPosition.Y, v => r.anchoredPosition.Y = v, y, duration).SetTarget(r);

    public static Tween DOSizeDelta(this UIRect r, Vector2 to, float duration)
    {
        Vector2 from = default;
        bool began = false;
        float p = 0f;
        return Tweens.To(r.gameObject.scene, () => p, v =>
        {
            if (!began) { from = r.sizeDelta; began = true; }
            p = v;
            r.sizeDelta = v == 1f ? to : Vector2.Lerp(from, to, v);
        }, 1f, duration).SetTarget(r);
    }
}
