/*
 * Compares loading textures from one bundle with decoding them from separate files. The
 * constructor writes both forms into the caller's folder, which must outlive this object because
 * the two timed methods read from it on each call. Both methods sum the pixel data they get and
 * pass it to the same check, so neither side can skip work unnoticed.
 */
using Packer;
using Tavra;
using Tavra.Tests.Web;

namespace Content.Bench;

/// <summary>200 PNG textures: opened from one bundle and loaded, against read and decoded from a folder of the same files.</summary>
internal sealed class TextureWork
{
    public const int Count = 200;
    public const int Size = 128;

    private readonly string bundlePath;
    private readonly string[] files;

    public TextureWork(string folder)
    {
        // The fixed seed makes the noise repeat from run to run.
        var random = new Random(7);
        var assets = new List<BundleBuilder.Asset>();
        files = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            // Smooth gradients with a little noise: compressible like game art, not trivially so.
            var rgba = new byte[Size * Size * 4];
            for (int p = 0; p < Size * Size; p++)
            {
                int x = p % Size, y = p / Size;
                // The cast keeps the low eight bits, so gradients wrap: x = 127 in texture 10
                // gives 264, stored as 8. Mixing in i makes the textures differ.
                rgba[p * 4] = (byte)(x * 2 + i);
                rgba[p * 4 + 1] = (byte)(y * 2 + random.Next(8));
                rgba[p * 4 + 2] = (byte)((x + y) ^ i);
                rgba[p * 4 + 3] = 255;
            }
            var png = TestPng.Encode(Size, Size, rgba);
            files[i] = Path.Combine(folder, "tex_" + i + ".png");
            File.WriteAllBytes(files[i], png);
            // The bundle receives the same PNG bytes as the file, so both sides start from equal
            // data.
            assets.Add(new BundleBuilder.Asset("tex_" + i, AssetKind.Texture, png, null, files[i]));
        }
        bundlePath = Path.Combine(folder, "tex_bench.ab");
        BundleBuilder.Write("tex_bench", assets, bundlePath);
    }

    public void FromBundle()
    {
        var bundle = AssetBundle.OpenFile(bundlePath) ?? throw new InvalidOperationException("the bench bundle did not open");
        long pixels = 0;
        foreach (var name in bundle.AssetNames) pixels += bundle.LoadAsset<Texture2D>(name)!.Pixels.Length;
        // Unloading is part of the timed work, since each call opens the bundle again.
        bundle.Unload(true);
        Check(pixels);
    }

    public void FromFiles()
    {
        long pixels = 0;
        foreach (var file in files) pixels += Texture2D.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)).Pixels.Length;
        Check(pixels);
    }

    private static void Check(long pixels)
    {
        // Four bytes a pixel: 200 * 128 * 128 * 4 = 13,107,200. The cast makes the whole product
        // long, so larger constants would not overflow int.
        if (pixels != (long)Count * Size * Size * 4) throw new InvalidOperationException("not every texture loaded");
    }
}
