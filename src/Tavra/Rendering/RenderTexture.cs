namespace Tavra;

/// <summary>
/// A texture a camera draws into and materials sample. The GPU side is made on first use and again after
/// <see cref="Release"/> (which frees its memory while the object stays) or a change of size. Temporary
/// ones come from a pool (<see cref="GetTemporary"/>), so effects need not make one every frame.
/// </summary>
public sealed class RenderTexture : RenderTarget
{
    private static readonly List<RenderTexture> Pool = [];
    private static readonly List<RenderTexture> ReleasedList = [];
    private int width;
    private int height;
    private int version = 1;

    public RenderTexture(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = true, string name = "")
    {
        Check(width, height);
        this.width = width;
        this.height = height;
        Format = format;
        HasDepth = depth;
        Name = name;
    }

    public override int Width => width;
    public override int Height => height;
    public override int Version => version;

    public RenderTextureFormat Format { get; }

    /// <summary>True when the texture carries a depth buffer (3D cameras need one; UI does not).</summary>
    public bool HasDepth { get; }

    /// <summary>True while it is lent out by the temporary pool.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Grows each time the GPU side is to be freed; the backend makes it again on next use.</summary>
    public int Generation { get; private set; }

    /// <summary>Changes the size; the GPU side is made again.</summary>
    public void Resize(int width, int height)
    {
        Check(width, height);
        if (width == this.width && height == this.height) return;
        this.width = width;
        this.height = height;
        Release();
    }

    /// <summary>Frees the GPU memory; the object stays and is made again when a camera or material next uses it.</summary>
    public void Release()
    {
        Generation++;
        version++;
        lock (ReleasedList) ReleasedList.Add(this);
    }

    /// <summary>
    /// The texture's pixels read back into a CPU texture (rows from the top, as every <see cref="Texture2D"/>);
    /// null when no backend draws (headless) or the texture was never drawn into.
    /// </summary>
    public Texture2D? ReadBack() => RenderBackends.Current?.ReadBack(this);

    /// <summary>The pixels of a rectangle of the texture (from its lower left), read back into a CPU texture
    /// of the rectangle's size; the rectangle is kept within the texture; null as <see cref="ReadBack()"/>.</summary>
    public Texture2D? ReadBack(PixelRect rect)
    {
        var r = rect.Intersect(new PixelRect(0, 0, width, height));
        if (r.IsEmpty) return null;
        var all = ReadBack();
        if (all is null) return null;
        if (r.Width == width && r.Height == height) return all;
        var pixels = new byte[r.Width * r.Height * 4];
        // CPU rows run from the top: the rectangle's top row is row (height - YMax).
        for (int row = 0; row < r.Height; row++)
            Buffer.BlockCopy(all.Pixels, ((height - r.YMax + row) * width + r.X) * 4, pixels, row * r.Width * 4, r.Width * 4);
        return new Texture2D(r.Width, r.Height, pixels, Name + " read back");
    }

    /// <summary>A render texture of that size and format from the pool, made when none is free.</summary>
    public static RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = false)
    {
        for (int i = 0; i < Pool.Count; i++)
        {
            var rt = Pool[i];
            if (rt.width == width && rt.height == height && rt.Format == format && rt.HasDepth == depth)
            {
                Pool.RemoveAt(i);
                rt.IsTemporary = true;
                return rt;
            }
        }
        return new RenderTexture(width, height, format, depth, "temporary") { IsTemporary = true };
    }

    /// <summary>Gives a temporary texture back to the pool; it may be lent again.</summary>
    public static void ReleaseTemporary(RenderTexture texture)
    {
        if (!texture.IsTemporary) throw new ArgumentException("the render texture was not lent by the temporary pool", nameof(texture));
        texture.IsTemporary = false;
        Pool.Add(texture);
    }

    /// <summary>The textures released since the last call; the backend frees their GPU side.</summary>
    internal static void TakeReleased(List<RenderTexture> into)
    {
        lock (ReleasedList)
        {
            into.AddRange(ReleasedList);
            ReleasedList.Clear();
        }
    }

    /// <summary>Frees every pooled texture (an engine reset).</summary>
    internal static void ClearPool()
    {
        foreach (var rt in Pool) rt.Release();
        Pool.Clear();
    }

    private static void Check(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is not within 1..16384");
    }
}
