namespace Knight.Platform;

/// <summary>Anything that plays a named clip when told to ("hiden", "open", "shake", …).</summary>
public interface ITriggerTarget
{
    void SetTrigger(string name);
}
