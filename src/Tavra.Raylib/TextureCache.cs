using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Tavra.Raylib;

/// <summary>
/// GPU copies of the engine's textures. CPU textures are uploaded on first use and again when their
/// version changes, with the texture's wrap mode (clamped unless it repeats); those not drawn for a while are released, so forgotten CPU
/// textures do not pin GPU memory. Render textures get a framebuffer with a depth-stencil buffer, made on
/// first use and again after they were released or resized.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int FramesBeforeRelease = 600;

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public TextureWrapMode Wrap;
        public long LastUsedFrame;
    }

    internal sealed class Target
    {
        public uint Framebuffer;
        public uint DepthStencil;
        public RlTexture Color;
        public int Generation;
        public int Width, Height;
        public bool Drawn;
    }

    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> released = [];
    private readonly List<Texture2D> stale = [];
    private long frame;

    /// <summary>The GL texture of a texture, uploaded or made as needed; 0 when it cannot be.</summary>
    public uint Id(Texture texture) => texture switch
    {
        Texture2D cpu => Get(cpu).Id,
        RenderTexture rt => GetTarget(rt).Color.Id,
        _ => Get(Tavra.Texture2D.White).Id,
    };

    public unsafe RlTexture Get(Texture2D texture)
    {
        if (!entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version, Wrap = texture.WrapMode };
            entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Gpu, p);
            }
            else
            {
                Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
                entry.Gpu = Upload(texture);
            }
            entry.Version = texture.Version;
        }
        if (entry.Wrap != texture.WrapMode)
        {
            entry.Wrap = texture.WrapMode;
            Raylib_cs.Raylib.SetTextureWrap(entry.Gpu, Wrap(texture));
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>The framebuffer of a render texture, made when missing or stale.</summary>
    public unsafe Target GetTarget(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var t) && t.Generation == texture.Generation && t.Width == texture.Width && t.Height == texture.Height)
            return t;
        if (t is not null) Free(t);
        t = new Target { Generation = texture.Generation, Width = texture.Width, Height = texture.Height };
        var format = texture.Format == RenderTextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        uint color = Rlgl.LoadTexture(null, texture.Width, texture.Height, format, 1);
        t.Color = new RlTexture { Id = color, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format };
        Raylib_cs.Raylib.SetTextureFilter(t.Color, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(t.Color, TextureWrap.Clamp);
        uint fb, rb;
        Gl.GenFramebuffers(1, &fb);
        Gl.BindFramebuffer(Gl.Framebuffer, fb);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, color, 0);
        Gl.GenRenderbuffers(1, &rb);
        Gl.BindRenderbuffer(Gl.Renderbuffer, rb);
        Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, texture.Width, texture.Height);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, rb);
        if (Gl.CheckFramebufferStatus(Gl.Framebuffer) != Gl.FramebufferComplete)
            EngineLog.Error($"render texture {texture.Name} ({texture.Width}x{texture.Height}) could not be made complete");
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        t.Framebuffer = fb;
        t.DepthStencil = rb;
        targets[texture] = t;
        return t;
    }

    /// <summary>Called once a frame: frees released render textures and CPU textures unused for a while.</summary>
    public void EndFrame()
    {
        RenderTexture.TakeReleased(released);
        foreach (var rt in released)
            if (targets.TryGetValue(rt, out var t) && t.Generation != rt.Generation)
            {
                Free(t);
                targets.Remove(rt);
            }
        released.Clear();
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (texture, entry) in entries)
            if (frame - entry.LastUsedFrame > FramesBeforeRelease) stale.Add(texture);
        foreach (Texture2D texture in stale)
        {
            Raylib_cs.Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
        stale.Clear();
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values) Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
        foreach (var t in targets.Values) Free(t);
        targets.Clear();
    }

    private static unsafe void Free(Target t)
    {
        uint fb = t.Framebuffer, rb = t.DepthStencil;
        Gl.DeleteFramebuffers(1, &fb);
        Gl.DeleteRenderbuffers(1, &rb);
        Rlgl.UnloadTexture(t.Color.Id);
    }

    private static TextureWrap Wrap(Texture texture) => texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp;

    private static unsafe RlTexture Upload(Texture2D texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RlTexture gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
            Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            // Quads show a texture once, so clamp unless asked: repeating would bleed the opposite edge into the borders.
            Raylib_cs.Raylib.SetTextureWrap(gpu, Wrap(texture));
            return gpu;
        }
    }
}
