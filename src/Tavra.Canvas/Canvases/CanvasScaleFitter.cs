namespace Tavra.Canvas;

/// <summary>
/// Sets the scale factor of the root canvas on its object so layouts authored for a reference
/// resolution fit the screen. With <see cref="ScreenMatchMode.ScaleWithScreen"/> the factor is
/// width / reference width when <see cref="MatchWidthOrHeight"/> is 0, height / reference height when
/// it is 1, and between them a geometric blend (so matching halfway keeps the area's proportion).
/// </summary>
public class CanvasScaleFitter : Component
{
    private float matchWidthOrHeight;

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.ScaleWithScreen;

    /// <summary>Pixels a unit for <see cref="ScreenMatchMode.ConstantPixelSize"/>.</summary>
    public float PixelScale { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    public float ReferenceWidth => ReferenceResolution.X;
    public float ReferenceHeight => ReferenceResolution.Y;

    /// <summary>0 fits the width, 1 the height; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set
        {
            matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>The factor for a screen (or camera view) of the given size in pixels.</summary>
    public float FactorFor(Vector2 screen)
    {
        if (MatchMode == ScreenMatchMode.ConstantPixelSize) return PixelScale > 0 ? PixelScale : 1f;
        Vector2 reference = ReferenceResolution;
        if (!(reference.X > 0) || !(reference.Y > 0) || !(screen.X > 0) || !(screen.Y > 0)) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    /// <summary>Sets the canvas's scale factor for the current screen.</summary>
    public void Apply()
    {
        if (Owner is null || Get<CanvasRoot>() is not { IsRoot: true } canvas) return;
        Camera? camera = canvas.EventCamera;
        Vector2 screen = camera is null
            ? new Vector2(Application.ScreenWidth, Application.ScreenHeight)
            : new Vector2(camera.PixelRect.Width, camera.PixelRect.Height);
        canvas.ScaleFactor = FactorFor(screen);
    }

    protected override void OnEnabled() => Apply();

    // The screen may change size between frames; applying an unchanged factor costs nothing.
    protected override void OnFrame() => Apply();
}
