namespace Knight.Platform;

/// <summary>
/// What is painted with fully opaque pixels later in the frame than the backdrop (a stage's solid ground), so a
/// surface can leave out the backdrop behind it.
/// </summary>
public interface IOpaqueGround
{
    /// <summary>
    /// The highest world y (y up) from which, across the whole of world columns [<paramref name="x0"/>, <paramref name="x1"/>],
    /// everything down to <paramref name="bottom"/> is painted opaque after the backdrop; false where any of it is not.
    /// </summary>
    bool SolidTop(float x0, float x1, float bottom, out float top);
}
