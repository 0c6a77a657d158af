using RlTexture = Raylib_cs.Texture2D;
using Raylib_cs;

namespace Tavra.Raylib;

/// <summary>
/// GPU copies of the engine's CPU textures, uploaded on first use and again when a texture's version
/// changes. Textures not drawn for a while are released, so forgotten CPU textures do not pin GPU memory.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int FramesBeforeRelease = 600;

    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public unsafe RlTexture Get(Texture2D texture)
    {
        if (!entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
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
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Called once a frame: releases textures unused for <see cref="FramesBeforeRelease"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        List<Texture2D>? stale = null;
        foreach (var (texture, entry) in entries)
            if (frame - entry.LastUsedFrame > FramesBeforeRelease) (stale ??= new()).Add(texture);
        if (stale is null) return;
        foreach (Texture2D texture in stale)
        {
            Raylib_cs.Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values) Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }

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
            Raylib_cs.Raylib.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
            // Quads show a texture once; repeating would bleed the opposite edge into the borders.
            Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }
}
