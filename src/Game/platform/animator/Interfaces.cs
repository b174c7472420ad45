namespace Knight.Platform;

/// <summary>A renderer that shows one frame of a list (flip-book sprites).</summary>
public interface ISpriteFrames
{
    int frame { get; set; }
    int frameCount { get; }
}

/// <summary>
/// Receives the event strings animation clips fire ("hidenEnd", "loadingEndL", "springJump", …).
/// Clips that name a function ("meSetFalse grayBrick") arrive through the two-argument form; its default
/// passes events without a function on to the one-argument form.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);

    void OnAnimationEvent(string function, string argument)
    {
        if (function.Length == 0) OnAnimationEvent(argument);
    }
}
