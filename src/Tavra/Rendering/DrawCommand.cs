namespace Tavra;

/// <summary>
/// One thing to draw in screen space. <see cref="Rect"/> is in pixels with the origin at the lower left
/// (the engine's screen space); the backend flips it to its own.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Rect Rect,
    Color Color,
    Texture2D? Texture = null,
    Rect Uv = default,
    string? Text = null,
    float FontSize = 0,
    Font? Font = null,
    TextAlignment Alignment = TextAlignment.Left);
