using StbImageSharp;

namespace Tavra;

/// <summary>
/// A texture as the CPU holds it: width, height and RGBA pixels, 4 bytes a pixel, rows from the top.
/// The backend uploads it to the GPU when <see cref="Version"/> differs from what it uploaded last, so
/// whoever changes <see cref="Pixels"/> in place calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    public Texture2D(int width, int height, string name = "")
        : this(width, height, new byte[checked(PixelBytes(width, height))], name)
    {
    }

    /// <summary>Takes the pixel array as it is (no copy).</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        Check(width, height, rgba);
        this.width = width;
        this.height = height;
        Pixels = rgba;
        Name = name;
    }

    private int width;
    private int height;
    private int version = 1;

    public override int Width => width;
    public override int Height => height;

    /// <summary>RGBA bytes, row after row from the top; length is Width * Height * 4.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one on every change of size or pixels; starts at 1 so a fresh texture is always uploaded.</summary>
    public override int Version => version;

    /// <summary>Replaces size and pixels at once (the array is taken, not copied).</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        Check(width, height, rgba);
        this.width = width;
        this.height = height;
        Pixels = rgba;
        version++;
    }

    /// <summary>Records an in-place change of <see cref="Pixels"/>.</summary>
    public void MarkChanged() => version++;

    /// <summary>A texture of one colour (white unless given), for materials that need one.</summary>
    public static Texture2D Solid(int width, int height, Color32 color, string name = "")
    {
        var pixels = new byte[checked((int)PixelBytes(width, height))];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = color.R;
            pixels[i + 1] = color.G;
            pixels[i + 2] = color.B;
            pixels[i + 3] = color.A;
        }
        return new Texture2D(width, height, pixels, name);
    }

    private static Texture2D? white;

    /// <summary>A shared 1x1 white texture: what an untextured draw samples.</summary>
    public static Texture2D White => white ??= Solid(1, 1, new Color32(255, 255, 255), "white");

    /// <summary>Decodes a PNG, JPEG, BMP, TGA or GIF image into RGBA.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image this decoder reads.</exception>
    public static Texture2D Decode(byte[] encoded, string name = "")
    {
        CheckClaimedSize(encoded, name);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports bad input with plain exceptions (and index errors on truncated data).
            throw new InvalidDataException($"not a readable image{Named(name)}: {e.Message}", e);
        }
        if (image.Width is < 1 or > MaxSide || image.Height is < 1 or > MaxSide || image.Data is null || image.Data.LongLength != PixelBytes(image.Width, image.Height))
            throw new InvalidDataException($"image{Named(name)} decoded to {image.Width}x{image.Height} pixels, not a texture");
        return new Texture2D(image.Width, image.Height, image.Data, name);
    }

    /// <summary>The largest side a decoded texture may have.</summary>
    public const int MaxSide = 16384;

    // No image format packs more than about 8,000 pixels into a byte (one bit a pixel, deflate's best
    // ratio of 1:1032); a header claiming more is refused before the decoder allocates for it.
    private const long MaxPixelsPerByte = 8 * 1032;

    private static void CheckClaimedSize(byte[] encoded, string name)
    {
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(encoded, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"not a readable image{Named(name)}: {e.Message}", e);
        }
        if (info is not { } header) throw new InvalidDataException($"not a readable image{Named(name)}: no image header");
        if (header.Width is < 1 or > MaxSide || header.Height is < 1 or > MaxSide)
            throw new InvalidDataException($"image{Named(name)} has width {header.Width} and height {header.Height}, not within 1..{MaxSide}");
        if ((long)header.Width * header.Height > encoded.LongLength * MaxPixelsPerByte)
            throw new InvalidDataException($"image{Named(name)} claims {header.Width}x{header.Height} pixels, more than its {encoded.Length} bytes can hold");
    }

    private static string Named(string name) => name.Length > 0 ? " (" + name + ")" : "";

    private static long PixelBytes(int width, int height) => (long)width * height * 4;

    private static void Check(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        if (rgba.LongLength != PixelBytes(width, height))
            throw new ArgumentException($"a {width}x{height} texture needs {PixelBytes(width, height)} RGBA bytes, not {rgba.Length}", nameof(rgba));
    }
}
