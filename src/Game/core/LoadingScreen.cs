using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The loading screen: title, a progress bar and the "n%" counter. Its "hiden" clip fades it out and then
/// deactivates it, reporting "loadingEndL" to whoever listens.
/// </summary>
public sealed class LoadingScreen : Renderer, ITriggerTarget
{
    private static readonly string[] Percent = BuildPercentTexts();
    private string _text = "";
    private int _value;
    private float _alpha = 1f;
    private bool _hiding;
    public event Action<string>? AnimationEvent;

    public LoadingScreen() { space = DrawSpace.Canvas; sortingLayer = 100; }

    // The screen is opaque from its first frame, so that frame shows it without drawing the world and the menus it
    // hides: their pictures and texts are first drawn (and cached) on the next frame, still under it, instead of
    // holding up the first thing the player sees.
    private Camera? _heldCamera;
    private int _updates;

    public override bool HidesBelow => _updates < 2 && _alpha >= 1f;

    protected internal override void Awake()
    {
        if (Camera.main is { enabled: true } cam) { cam.enabled = false; _heldCamera = cam; }
    }

    protected internal override void Update()
    {
        if (++_updates >= 2) ReleaseCamera();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ReleaseCamera();
    }

    private void ReleaseCamera()
    {
        if (_heldCamera == null) return;
        _heldCamera.enabled = true;
        _heldCamera = null;
    }

    private static string[] BuildPercentTexts()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i + "%";
        return t;
    }

    public string text => _text;

    public void SetText(int value)
    {
        _value = Math.Clamp(value, 0, 100);
        _text = Percent[_value];
    }

    public void SetTrigger(string name)
    {
        if (name == "hiden" && !_hiding) { _hiding = true; StartCoroutine(Hide()); }
    }

    private System.Collections.IEnumerator Hide()
    {
        const float seconds = 0.35f;
        for (float t = 0; t < seconds; t += Time.unscaledDeltaTime)
        {
            _alpha = 1f - t / seconds;
            yield return null;
        }
        _alpha = 0;
        AnimationEvent?.Invoke("loadingEndL");
        gameObject.SetActive(false);
    }

    public override void Draw(IDraw g)
    {
        var bg = new Color(22, 34, 64).WithAlpha(_alpha);
        g.Rect(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight), bg);
        var gold = new Color(255, 205, 0).WithAlpha(_alpha);
        var dark = new Color(12, 16, 30).WithAlpha(_alpha);
        const string title = "GILDED KNIGHT";
        var ts = g.MeasureText(title, 72);
        g.Text(title, new Vector2((Canvas.ReferenceWidth - ts.X) / 2 + 4, 244), 72, dark);
        g.Text(title, new Vector2((Canvas.ReferenceWidth - ts.X) / 2, 240), 72, gold);

        var barMin = new Vector2(340, 430);
        var barSize = new Vector2(600, 34);
        g.RoundedRect(barMin - new Vector2(4, 4), barSize + new Vector2(8, 8), 20, dark);
        g.RoundedRect(barMin, barSize, 17, new Color(52, 70, 110).WithAlpha(_alpha));
        if (_value > 0)
            g.RoundedRect(barMin, new Vector2(barSize.X * _value / 100f, barSize.Y), 17, new Color(255, 202, 62).WithAlpha(_alpha));
        var ps = g.MeasureText(_text, 32);
        g.Text(_text, new Vector2((Canvas.ReferenceWidth - ps.X) / 2, 490), 32, Color.White.WithAlpha(_alpha));
    }
}
