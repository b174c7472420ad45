using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A drawing whose look never changes, only where it is placed (a skeleton part, an icon, a coin face). A surface
/// may draw it once into a cached texture at the scale in use and then place that as one textured quad; one that
/// does not simply has it paint itself.
/// </summary>
public interface IPicture
{
    /// <summary>The local box the picture stays inside.</summary>
    void GetBounds(out Vector2 min, out Vector2 max);

    /// <summary>The colour along its rim, so a cached copy's transparent margin fades toward it rather than black.</summary>
    Color EdgeColor { get; }

    /// <summary>Draws the picture through <paramref name="transform"/> (local → the surface's space), colours multiplied by <paramref name="tint"/>.</summary>
    void Paint(IDraw g, in Matrix3x2 transform, Color tint);
}

/// <summary>
/// A large picture that is always placed upright at one size, a backdrop layer for instance. A surface may keep one
/// copy of it at exactly the scale in use and place that on whole pixels, instead of a filtered atlas copy.
/// </summary>
public interface IScreenPicture : IPicture { }
