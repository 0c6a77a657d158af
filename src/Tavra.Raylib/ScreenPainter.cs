using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Tavra.Raylib;

/// <summary>
/// Draws the passes that <see cref="ScreenComposer"/> made: each camera clears its viewport as it says and
/// draws its commands in order. The engine's screen space has its origin at the lower left; Raylib's at
/// the upper left, so every rectangle is flipped here and nowhere else.
/// </summary>
internal sealed class ScreenPainter : IDisposable
{
    private readonly TextureCache textures = new();
    private readonly FontCache fonts = new();

    public void Paint(IReadOnlyList<CameraPass> passes, int screenHeight)
    {
        if (passes.Count == 0) Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        foreach (CameraPass pass in passes)
        {
            Rectangle viewport = Flip(pass.PixelRect, screenHeight);
            Raylib_cs.Raylib.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
            if (pass.ClearMode == CameraClearMode.Color)
                Raylib_cs.Raylib.DrawRectangleRec(viewport, ToRl(pass.ClearColor));
            foreach (DrawCommand command in pass.Commands) Draw(command, screenHeight);
            Raylib_cs.Raylib.EndScissorMode();
        }
        textures.EndFrame();
    }

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }

    private void Draw(in DrawCommand command, int screenHeight)
    {
        Rectangle dest = Flip(command.Rect, screenHeight);
        switch (command.Kind)
        {
            case DrawKind.Quad when command.Texture is { } texture:
                RlTexture gpu = textures.Get(texture);
                // Texture rows run from the top; the engine's uv origin is the lower left.
                Rect uv = command.Uv;
                var source = new Rectangle(uv.X * gpu.Width, (1 - uv.YMax) * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
                Raylib_cs.Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0, ToRl(command.Color));
                break;
            case DrawKind.Quad:
                Raylib_cs.Raylib.DrawRectangleRec(dest, ToRl(command.Color));
                break;
            case DrawKind.Text when command.Text is { Length: > 0 } text:
                RlFont font = fonts.Get(command.Font ?? Tavra.Font.System, text);
                float size = command.FontSize;
                float spacing = size / 16;
                Vector2 extent = Raylib_cs.Raylib.MeasureTextEx(font, text, size, spacing);
                float x = command.Alignment switch
                {
                    TextAlignment.Center => dest.X + (dest.Width - extent.X) / 2,
                    TextAlignment.Right => dest.X + dest.Width - extent.X,
                    _ => dest.X,
                };
                float y = dest.Y + (dest.Height - extent.Y) / 2;
                Raylib_cs.Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, ToRl(command.Color));
                break;
        }
    }

    private static Rectangle Flip(Rect r, int screenHeight) => new(r.X, screenHeight - r.YMax, r.Width, r.Height);

    private static RlColor ToRl(Tavra.Color c)
    {
        Color32 bytes = c;
        return new RlColor(bytes.R, bytes.G, bytes.B, bytes.A);
    }
}
