namespace Knight.Platform;

/// <summary>
/// A stretch of a stage's tiles painted as one picture: placed upright, at one unit size, with no transform, so a
/// surface may keep a copy of it at exactly the pixels per unit in use, laid on the window's own pixel grid. Unlike a
/// backdrop layer a stage has many of them and only a few are seen at a time, so a surface keeps the copies of those
/// drawn lately and lets the others go.
/// </summary>
public interface IChunkPicture : IScreenPicture { }
