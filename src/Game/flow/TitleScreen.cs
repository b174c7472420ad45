/*
 * Paints a full-screen title picture on the canvas: sky, hills, ground, the game's name, a chapter
 * label and a pulsing hint. Update advances an unscaled clock and refreshes the cached label; Draw
 * reads both and changes no state. Draw works back to front, so the order of its calls decides
 * what covers what.
 */
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Shown after the loading screen until the home screen exists: the game's name and the campaign position.</summary>
public sealed class TitleScreen : Renderer
{
    private string _chapter = "";
    /// <summary>
    /// Starting at -1 makes the first Update see a change and build the label, as long as DT holds
    /// other numbers.
    /// </summary>
    private int _shownChapter = -1, _shownStage = -1;
    private float _t;

    public TitleScreen() { space = DrawSpace.Canvas; sortingLayer = 10; }

    public string chapterText => _chapter;

    protected internal override void Update()
    {
        _t += Time.unscaledDeltaTime;
        // The string is joined only on a change, which spares an allocation per frame.
        if (_shownChapter != DT.CHAPTER || _shownStage != DT.STAGE)
        {
            _shownChapter = DT.CHAPTER; _shownStage = DT.STAGE;
            _chapter = "CHAPTER " + DT.CHAPTER + "-" + DT.STAGE;
        }
    }

    public override void Draw(IDraw g)
    {
        float w = Canvas.ReferenceWidth, h = Canvas.ReferenceHeight;
        // Sky in bands from the deep blue top to the pale horizon.
        var top = new Color(58, 112, 196); var horizon = new Color(178, 222, 246);
        const int bands = 12;
        // Each band is one unit taller than its share, so neighbours overlap and leave no seam.
        // Dividing by bands - 1 makes the last step 11/11, exactly the horizon colour.
        for (int i = 0; i < bands; i++)
            g.Rect(new Vector2(0, h * i / bands), new Vector2(w, h / bands + 1), Color.Lerp(top, horizon, i / (float)(bands - 1)));
        // Three rows of hills, darker and bluer with distance.
        DrawHills(g, 430, 70, new Color(96, 150, 170), 0.004f, 1.3f);
        DrawHills(g, 500, 60, new Color(62, 120, 110), 0.006f, 0.4f);
        DrawHills(g, 570, 40, new Color(60, 140, 70), 0.009f, 2.1f);
        g.Rect(new Vector2(0, 610), new Vector2(w, 12), new Color(120, 200, 80));
        g.Rect(new Vector2(0, 622), new Vector2(w, h - 622), new Color(120, 78, 46));

        const string title = "GILDED KNIGHT";
        var ts = g.MeasureText(title, 96);
        var tp = new Vector2((w - ts.X) / 2, 150);
        g.Text(title, tp + new Vector2(5, 5), 96, new Color(30, 26, 40));
        g.Text(title, tp, 96, new Color(255, 205, 0));

        var cs = g.MeasureText(_chapter, 40);
        var panel = new Vector2(cs.X + 60, 64);
        var pmin = new Vector2((w - panel.X) / 2, 300);
        g.RoundedRect(pmin - new Vector2(4, 4), panel + new Vector2(8, 8), 22, new Color(30, 26, 40));
        g.RoundedRect(pmin, panel, 18, new Color(252, 178, 22));
        g.Text(_chapter, new Vector2((w - cs.X) / 2, 312), 40, Color.White);

        // Swings between 0.2 and 1, so the hint never vanishes; one cycle takes about 2.1 seconds.
        float pulse = 0.6f + 0.4f * MathF.Sin(_t * 3f);
        const string hint = "Your adventure continues here";
        var hs = g.MeasureText(hint, 24);
        g.Text(hint, new Vector2((w - hs.X) / 2, 400), 24, Color.White.WithAlpha(pulse));
    }

    /// <summary>
    /// Crests lie between baseY - amp and baseY: 430 and 70 give 360 to 430. A wave spans 2 / freq
    /// units, so 500 for 0.004.
    /// </summary>
    private static void DrawHills(IDraw g, float baseY, float amp, Color c, float freq, float phase)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        const int step = 32;
        for (int x = 0; x < Canvas.ReferenceWidth; x += step)
        {
            float y0 = baseY - amp * (0.5f + 0.5f * MathF.Sin(x * freq * MathF.PI + phase));
            float y1 = baseY - amp * (0.5f + 0.5f * MathF.Sin((x + step) * freq * MathF.PI + phase));
            quad[0] = new Vector2(x, y0); quad[1] = new Vector2(x + step, y1);
            quad[2] = new Vector2(x + step, 720); quad[3] = new Vector2(x, 720);
            g.Polygon(quad, c);
        }
    }
}
