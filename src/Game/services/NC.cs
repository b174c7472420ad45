using Knight.Platform;

namespace Knight;

/// <summary>The platform services controller: starts the advert, login and analytics services by name.</summary>
public partial class NC : Component
{
    public static NC? ins;

    /// <summary>Names started so far, in order (each at most once per run).</summary>
    public readonly List<string> started = new();

    protected internal override void Awake() { ins ??= this; }

    /// <summary>The start-up switch. Services arrive one by one; until then a start is only recorded and logged.</summary>
    public void firstLoad(string? sw)
    {
        if (string.IsNullOrEmpty(sw) || !FScript.checkConect()) return;
        if (started.Contains(sw)) return;
        started.Add(sw);
        Log.Info("services: " + sw + " started");
    }
}
