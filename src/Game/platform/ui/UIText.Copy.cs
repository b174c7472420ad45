namespace Knight.Platform;

public sealed partial class UIText
{
    /// <summary>Shows on <paramref name="other"/> what this label shows: its characters when it shows characters (a
    /// counter past the cached texts), so the copy builds no text; its text otherwise.</summary>
    public void CopyTextTo(UIText other)
    {
        if (_charsShown) other.SetChars(_chars.AsSpan(0, _charCount));
        else other.text = _text;
    }
}
