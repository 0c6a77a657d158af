using Tavra.Tests.Engine;

namespace Tavra.Tests.Content;

/// <summary>
/// Small bundles whose manifest, zip directory or image headers lie about sizes, or that lack a field:
/// each loads as nothing with a reason naming bundle, asset and field, and nothing is allocated for
/// the size they claim.
/// </summary>
public sealed class HostileBundleTests : EngineTestBase
{
    public static TheoryData<string, bool, string> Cases() => new()
    {
        { "scene-claims-2gb.ab", false, "claims 2000000000 bytes" },
        { "texture-claims-2gb.ab", false, "claims 2000000000 bytes" },
        { "png-claims-16k-square.ab", true, "texture \"huge\" of bundle hostile: image (huge) claims 16384x16384 pixels" },
        { "png-wider-than-16k.ab", true, "texture \"wide\" of bundle hostile: image (wide) has width 20000" },
        { "gif-zero-wide.ab", true, "texture \"flat\" of bundle hostile: image (flat) has width 0" },
        { "font-without-size.ab", true, "font \"f\" of bundle hostile: \"size\" is missing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bundle_that_lies_loads_as_nothing_with_a_reason_and_allocates_little(string fixture, bool opens, string reason)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture));
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool opened = AssetBundle.TryOpenMemory(bytes, out var bundle, out var error);
        Assert.Equal(opens, opened);
        if (opened)
        {
            foreach (var info in bundle!.Assets)
                if (info.Kind != AssetKind.Texture || !fixture.StartsWith("font")) Assert.Null(bundle.LoadAsset(info.Name, info.Kind));
            bundle.Unload(true);
            Assert.Contains(Hooked, h => h.Text.Contains(reason));
        }
        else Assert.Contains(reason, error);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, "a claimed size was allocated");
    }
}
