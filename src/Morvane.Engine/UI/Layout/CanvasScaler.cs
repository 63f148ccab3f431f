namespace Morvane.Engine;

/// <summary>
/// Scales a canvas so layouts authored for the reference resolution fit any screen. With
/// <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor blends the width ratio and the
/// height ratio in log space: match 0 follows the width, 1 the height, 0.5 their geometric mean,
/// so halving one side and doubling the other cancels out. <see cref="ScreenMatchMode.Expand"/>
/// keeps the whole reference rectangle on screen instead, at any aspect.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private Vector2 referenceResolutionValue = new(1920f, 1080f);
    private float matchValue;
    private float constantScale = 1f;

    public CanvasScaleMode uiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the reference resolution must be positive and finite");
            referenceResolutionValue = value;
        }
    }

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the screen width, 1 the height; clamped to that range.</summary>
    public float matchWidthOrHeight
    {
        get => matchValue;
        set => matchValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The factor used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => constantScale;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the scale factor must be positive and finite");
            constantScale = value;
        }
    }

    /// <summary>Canvas units to pixels on a screen of this size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return constantScale;
        var widthRatio = screen.X / referenceResolutionValue.X;
        var heightRatio = screen.Y / referenceResolutionValue.Y;
        var factor = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            _ => Blend(widthRatio, heightRatio),
        };
        return float.IsFinite(factor) && factor > 0 ? factor : 1f;
    }

    private float Blend(float widthRatio, float heightRatio)
    {
        var widthLog = MathF.Log2(widthRatio);
        var heightLog = MathF.Log2(heightRatio);
        return MathF.Pow(2f, widthLog + (heightLog - widthLog) * matchValue);
    }
}
