namespace Tavra;

/// <summary>
/// Anything a material can sample: a CPU texture (<see cref="Texture2D"/>) or a render texture a camera
/// draws into. The backend keeps the GPU copy and refreshes it when <see cref="Version"/> moves.
/// </summary>
public abstract class Texture
{
    private static int nextId;

    public string Name { get; set; } = "";

    public abstract int Width { get; }
    public abstract int Height { get; }

    /// <summary>Grows on every change the GPU copy must follow.</summary>
    public virtual int Version => 1;

    /// <summary>How texels between pixels are read; bilinear unless set.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>How texels outside 0..1 are read; clamped unless set (a repeating one tiles along lines).</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>A number unique to this texture for the process's life (draw keys compare it).</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public override string ToString() => $"{GetType().Name} {Name} {Width}x{Height}";
}
