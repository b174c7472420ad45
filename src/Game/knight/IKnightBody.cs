using Knight.Platform;

namespace Knight;

/// <summary>
/// What the knight needs of its animated body: one track of named animations with a time scale,
/// a completion call for the entry just started, named events ("atk"), skins and the white hit flash.
/// </summary>
public interface IKnightBody
{
    GameObject gameObject { get; }
    /// <summary>Name of the animation on the track, or null.</summary>
    string? currentAnimation { get; }
    float timeScale { get; set; }
    /// <summary>
    /// Starts <paramref name="name"/>. <paramref name="onComplete"/> fires once when this entry ends and never
    /// once another animation has replaced it. False when the body has no such animation.
    /// </summary>
    bool Play(string name, bool loop, Action? onComplete);
    void SetSkin(string skinName);
    string skinName { get; }
    /// <summary>0 draws the art, 1 draws it all in <see cref="fillColor"/>.</summary>
    float fillPhase { get; set; }
    Color fillColor { get; set; }
    Action<string>? onEvent { get; set; }
}

/// <summary>A body that draws the carried weapon and shield itself.</summary>
public interface IKnightGear
{
    /// <summary>Dresses the body in weapon and shield rows of the gear tables.</summary>
    void SetGear(int weapon, int shield);
}
