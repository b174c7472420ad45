using System.Runtime.CompilerServices;

namespace Knight.Platform;

/// <summary>
/// The canvases and widgets live in one scene, kept as they come and go, so the pointer's look at what is on
/// screen starts from the handful of canvases instead of picking them out of every renderer each frame.
/// </summary>
internal sealed class UILive
{
    private static readonly ConditionalWeakTable<Scene, UILive> _byScene = new();

    public readonly List<UICanvas> canvases = new(8);
    public readonly List<UIGraphic> graphics = new(64);

    public static UILive For(Scene scene) => _byScene.GetValue(scene, _ => new UILive());
}
