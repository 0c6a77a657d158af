/*
 * Builds a texture bundle from the repository's content folder and reads it back through the real
 * engine bundle system instead of the stub. The bundle has to be in the texture folder before the
 * first size request, which already reads from it.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Script;
using Tavra;

namespace Client.Tests.Resources;

/// <summary>The sample game's texture package, built by the packer from content/, read through layer A.</summary>
public sealed class SampleContentTests : IDisposable
{
    private readonly ResourceFixture f = new(bundles: new EngineBundleSystem());

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_sample_texture_package_gives_its_sizes_textures_and_material()
    {
        var source = Path.Combine(ScriptHostFixture.RepositoryRoot(), "content", "bundles", "tex_common");
        var output = GlobalPath.PATH_TEX + "/tex_common.ab";
        Directory.CreateDirectory(GlobalPath.PATH_TEX);
        Packer.BundleBuilder.Build(source, output);

        var sizes = f.Modules.TextureSizeManager!;
        Assert.Equal(new Vector2(32, 16), sizes.GetTextureSize("tex_common", "bg_sky"));
        Assert.Equal(new Vector2(16, 16), sizes.GetTextureSize("tex_common", "bg_ground"));
        // An unknown texture gives a zero size, while the package itself answers null for it.
        Assert.Equal(Vector2.Zero, sizes.GetTextureSize("tex_common", "bg_none"));

        var package = Assert.IsType<SceneObject>(f.Counter.GetSync("tex_common", "tex_common", "tex")).Get<TexturePackage>()!;
        var sky = package.getTexture("bg_sky")!;
        Assert.Equal((32, 16), (sky.Width, sky.Height));
        Assert.Equal("mat_bg_sky", package.getMaterial("mat_bg_sky")!.Name);
        Assert.Null(package.getTexture("bg_none"));
        // GetSync took one use of the bundle. Giving that one back leaves the source unused, so
        // the size requests above left no use behind.
        f.Counter.DelCounter("tex_common");
        Assert.False(f.Counter.CheckSource("tex_common"));
    }
}
