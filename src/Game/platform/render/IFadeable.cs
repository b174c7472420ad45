namespace Knight.Platform;

/// <summary>Anything whose opacity can be faded: images, texts, UI groups, sprite renderers.</summary>
public interface IFadeable
{
    /// <summary>Opacity in [0, 1].</summary>
    float alpha { get; set; }
}
