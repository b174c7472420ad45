namespace Knight;

/// <summary>The movement stick the knight reads each frame: on-screen stick, keys and pad all feed it.</summary>
public interface IMoveStick
{
    /// <summary>Horizontal value in [−1, 1].</summary>
    float Horizontal { get; }
    void Reset();
}
