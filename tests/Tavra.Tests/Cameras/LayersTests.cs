/*
 * Checks the lookups between layer names and numbers, and that masks built from names select the
 * matching bits when a camera uses them.
 */
using Tavra.Tests.Engine;

namespace Tavra.Tests.Cameras;

public class LayersTests : EngineTestBase
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("IgnoreRaycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Shadow", 8)]
    [InlineData("Projector", 9)]
    [InlineData("Cg", 10)]
    [InlineData("Unused", 30)]
    public void NamedLayersGoBothWays(string name, int layer)
    {
        Assert.Equal(layer, Layers.IndexOf(name));
        Assert.Equal(name, Layers.NameOf(layer));
    }

    [Fact]
    public void UnknownNamesAndLayersWithoutANameGiveNothing()
    {
        // Names match by exact case, so "ui" is not found although "UI" is layer 5; empty and null
        // names give -1 instead of throwing.
        Assert.Equal(-1, Layers.IndexOf("ui"));
        Assert.Equal(-1, Layers.IndexOf(""));
        Assert.Equal(-1, Layers.IndexOf(null));
        // 31 is a valid layer without a name, while -1 and 32 are out of range; each gives an
        // empty string.
        Assert.Equal("", Layers.NameOf(31));
        Assert.Equal("", Layers.NameOf(-1));
        Assert.Equal("", Layers.NameOf(32));
    }

    [Fact]
    public void AMaskOfNamesDrawsExactlyThoseLayers()
    {
        var camera = new SceneObject("camera").Add<Camera>();
        // An unknown name adds no bit and raises no error, so the mask is 32 + 1024 = 1056.
        camera.CullingMask = Layers.MaskOf("UI", "Cg", "NoSuchLayer");
        Assert.Equal((1 << 5) | (1 << 10), camera.CullingMask);
        Assert.True(camera.DrawsLayer(Layers.UI));
        Assert.True(camera.DrawsLayer(Layers.Cg));
        Assert.False(camera.DrawsLayer(Layers.Default));
        Assert.Equal(Layers.Nothing, Layers.MaskOf());
        // The default ray-cast mask leaves out the one layer rays pass through.
        int raycast = Layers.DefaultRaycastMask;
        Assert.Equal(0, raycast & Layers.MaskOf("IgnoreRaycast"));
        // One cleared bit of 32 leaves 31. The cast to uint lets the sign bit be counted as a
        // layer.
        Assert.Equal(31, System.Numerics.BitOperations.PopCount((uint)raycast));
    }
}
