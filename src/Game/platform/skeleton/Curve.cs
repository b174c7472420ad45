namespace Knight.Platform;

/// <summary>
/// How a key is reached from the key before it. Written on the destination key in the art files
/// ("0.35:1:outBack" means: arrive at 1 at 0.35 s, overshooting a little).
/// </summary>
public enum Curve : byte
{
    Linear, Stepped, InQuad, OutQuad, InOutQuad, InSine, OutSine, InOutSine, InBack, OutBack, InOutBack,
}

public static class Curves
{
    /// <summary>Shapes a linear 0..1 progress. Stepped holds the start value until the segment ends.</summary>
    public static float Evaluate(Curve c, float t)
    {
        switch (c)
        {
            case Curve.Stepped: return t >= 1f ? 1f : 0f;
            case Curve.InQuad: return t * t;
            case Curve.OutQuad: return t * (2f - t);
            case Curve.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Curve.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Curve.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Curve.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            case Curve.InBack: { const float s = 1.70158f; return t * t * ((s + 1f) * t - s); }
            case Curve.OutBack: { const float s = 1.70158f; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Curve.InOutBack:
            {
                const float s = 1.70158f * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            default: return t;
        }
    }

    /// <summary>Curve names as written in the files: linear, stepped, inQuad … inOutBack; also the short in, out, inout (sine).</summary>
    public static bool TryParse(string s, out Curve c)
    {
        switch (s)
        {
            case "linear": c = Curve.Linear; return true;
            case "stepped": case "step": c = Curve.Stepped; return true;
            case "inQuad": c = Curve.InQuad; return true;
            case "outQuad": c = Curve.OutQuad; return true;
            case "inOutQuad": c = Curve.InOutQuad; return true;
            case "inSine": case "in": c = Curve.InSine; return true;
            case "outSine": case "out": c = Curve.OutSine; return true;
            case "inOutSine": case "inout": c = Curve.InOutSine; return true;
            case "inBack": c = Curve.InBack; return true;
            case "outBack": c = Curve.OutBack; return true;
            case "inOutBack": c = Curve.InOutBack; return true;
            default: c = Curve.Linear; return false;
        }
    }
}
