using Raylib_cs;

namespace Tavra.Raylib;

/// <summary>Reads the keyboard, mouse and wheel from the window into the engine's input model once a frame;
/// with a <see cref="Script"/> its fingers take the place of the mouse and touches.</summary>
internal sealed class InputPoller
{
    public InputScriptPlayer? Script { get; set; }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly InputFrame frame = new();
    private readonly System.Text.StringBuilder typed = new();

    public void Poll()
    {
        frame.KeysHeld.Clear();
        foreach (Key key in AllKeys)
            if (Raylib_cs.Raylib.IsKeyDown((KeyboardKey)(int)key)) frame.KeysHeld.Add(key);
        System.Numerics.Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, Raylib_cs.Raylib.GetScreenHeight() - mouse.Y);
        frame.MouseHeld[0] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseHeld[1] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseHeld[2] = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        typed.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            typed.Append(char.ConvertFromUtf32(c));
        frame.Typed = typed.ToString();
        Script?.Fill(frame);
        Input.BeginFrame(frame);
    }
}
