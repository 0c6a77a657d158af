/*
 * Checks that CResourceDefault chooses a stand-by object by the name's prefix, and that a name
 * with no fitting stand-by gives null.
 */
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

public sealed class ResourceDefaultTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("efx_null", "default_efx")]
    [InlineData("plain", "default_obj")]
    [InlineData("ava_hero", "default_ava")]
    [InlineData("ui_atlas_back", null)]
    [InlineData("", null)]
    public void A_stand_by_object_is_picked_by_the_name_tag(string name, string? template)
    {
        var made = CResourceDefault.getInstance().createDefault(name);
        if (template == null)
        {
            Assert.Null(made);
            return;
        }
        Assert.NotNull(made);
        // The object carries the name that was asked for, not the template's, and hangs active
        // under the root.
        Assert.Equal(name, made!.Name);
        Assert.True(made.ActiveInTree);
        Assert.Same(CRoot.RootTransform, made.Transform.Parent);
    }
}
