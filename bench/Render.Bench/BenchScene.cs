/*
 * Holds the scene as plain data, so that the engine and the hand-made batches draw the same thing
 * from one instance. The sprite arrays run in parallel: index i means the same sprite in each. The
 * constructor fills them from a seeded generator, and Step changes just Position and Angle, which
 * both sides read before drawing.
 */
using Tavra;

namespace Render.Bench;

/// <summary>
/// The scene both sides draw: 5,000 sprites from 4 atlases, turned and scaled, a third of them in 3
/// clip rectangles, split over 2 cameras (a world camera and an overlay), half of them moving every
/// frame; and 2,000 characters of CJK and Latin text in 20 lines on the overlay.
/// </summary>
internal sealed class BenchScene
{
    public const int Width = 1280, Height = 720;
    public const int SpriteCount = 5000, AtlasCount = 4, ClipCount = 3, TextLines = 20, LineLength = 100;
    public const int OverlayLayer = 5;

    public readonly Texture2D[] Atlases = new Texture2D[AtlasCount];
    public readonly Rect[] Clips =
    [
        new(40, 40, 300, 300),
        new(400, 60, 400, 250),
        new(850, 300, 380, 380),
    ];

    public readonly int[] Atlas = new int[SpriteCount];
    public readonly Rect[] Region = new Rect[SpriteCount];
    public readonly Vector3[] Home = new Vector3[SpriteCount];
    public readonly Vector3[] Position = new Vector3[SpriteCount];
    public readonly float[] Angle = new float[SpriteCount];
    public readonly float[] Scale = new float[SpriteCount];
    public readonly Color32[] Tint = new Color32[SpriteCount];
    public readonly int[] Clip = new int[SpriteCount];   // 0: none, 1..3: a clip rectangle
    public readonly bool[] Overlay = new bool[SpriteCount];
    public readonly bool[] Moves = new bool[SpriteCount];
    public readonly string[] Lines = new string[TextLines];
    public readonly Vector3[] LinePosition = new Vector3[TextLines];

    public BenchScene()
    {
        // The fixed seed repeats the scene on each run. An added or removed random call shifts the
        // values of all that follow.
        var random = new Random(7);
        for (int a = 0; a < AtlasCount; a++)
        {
            var pixels = new byte[256 * 256 * 4];
            for (int i = 0; i < pixels.Length; i += 4)
            {
                // Red grows with the column and green with the row, a row being 256 * 4 = 1024
                // bytes. The cast wraps: atlas 1 at column 200 gives 260, stored as 4.
                pixels[i] = (byte)(60 * a + (i / 4 % 256));
                pixels[i + 1] = (byte)(i / 1024 % 256);
                pixels[i + 2] = (byte)(255 - 50 * a);
                pixels[i + 3] = 255;
            }
            Atlases[a] = new Texture2D(256, 256, pixels, "atlas " + a);
        }
        for (int i = 0; i < SpriteCount; i++)
        {
            Atlas[i] = i % AtlasCount;
            int cell = random.Next(16);
            // Picks one of 16 cells in a 4 by 4 grid: cell 6 starts at x = 128, y = 64.
            Region[i] = new Rect(cell % 4 * 64, cell / 4 * 64, 64, 64);
            // Sprites 0 to 499 get clip 1, the next 500 clip 2, the next 500 clip 3 and the rest
            // none.
            Clip[i] = i < 1500 ? i / 500 + 1 : 0;
            Rect area = Clip[i] > 0 ? Clips[Clip[i] - 1] : new Rect(0, 0, Width, Height);
            // The centre falls inside the area, but the corners may reach past it, which gives the
            // clip rectangles something to cut.
            Home[i] = new Vector3(area.X + (float)random.NextDouble() * area.Width, area.Y + (float)random.NextDouble() * area.Height, 0);
            Position[i] = Home[i];
            Angle[i] = (float)random.NextDouble() * 360;
            Scale[i] = 0.2f + (float)random.NextDouble() * 0.4f;
            Tint[i] = new Color32((byte)random.Next(128, 256), (byte)random.Next(128, 256), (byte)random.Next(128, 256));
            Overlay[i] = i % 5 == 0;
            Moves[i] = i % 2 == 0;
        }
        const string sample = "The quick brown fox 敏捷的棕色狐狸跳过了懒狗 jumps over the lazy dog 0123456789 天地玄黄宇宙洪荒日月盈昃辰宿列张";
        for (int l = 0; l < TextLines; l++)
        {
            var line = new System.Text.StringBuilder();
            while (line.Length < LineLength) line.Append(sample);
            // The sample has 84 characters, so two copies (168) leave room for 100 from the
            // largest start, 6. The shifting start makes neighbouring lines differ.
            Lines[l] = line.ToString(l % 7, LineLength);
            LinePosition[l] = new Vector3(Width / 2f, Height - 20 - l * 34, 0);
        }
    }

    /// <summary>Moves the moving half: a small circle around home and a turn of two degrees a frame.</summary>
    public void Step(int frame)
    {
        float t = frame * 0.05f;
        for (int i = 0; i < SpriteCount; i += 2)
        {
            // Position is worked out afresh from Home and so can't drift, while Angle adds up with
            // each call.
            Position[i] = Home[i] + new Vector3(MathF.Cos(t + i) * 12, MathF.Sin(t + i) * 12, 0);
            Angle[i] += 2;
        }
    }
}
