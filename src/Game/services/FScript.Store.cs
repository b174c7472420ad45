namespace Knight;

// The store link arrives with the platform opener; until then nothing is opened.
public partial class FScript
{
    public static void OpenLink() { }
}
