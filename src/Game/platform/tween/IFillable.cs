namespace Knight.Platform;

/// <summary>Anything drawn partly filled, such as a gauge or a loading bar.</summary>
public interface IFillable
{
    /// <summary>Filled part in [0, 1]; implementations clamp what they are given.</summary>
    float fillAmount { get; set; }
}
