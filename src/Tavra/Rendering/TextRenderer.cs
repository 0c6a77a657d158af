namespace Tavra;

/// <summary>A line of text in a box of <see cref="Size"/> pixels centred on its object's position, aligned inside it.</summary>
public sealed class TextRenderer : ScreenRenderer
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 20;

    public Font? Font { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Vector2 Size { get; set; } = new(200, 30);

    public override void Collect(List<DrawCommand> commands)
    {
        if (Text.Length == 0) return;
        Vector2 p = ScreenPosition;
        var box = new Rect(p.X - Size.X / 2, p.Y - Size.Y / 2, Size.X, Size.Y);
        commands.Add(new DrawCommand(DrawKind.Text, box, Color, Text: Text, FontSize: FontSize, Font: Font ?? Font.System, Alignment: Alignment));
    }
}
