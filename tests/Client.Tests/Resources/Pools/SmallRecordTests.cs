/*
 * Checks the small records that the resource managers lean on: a countdown level, a list of named
 * objects, a per-package table of texture sizes, and the manager that reads such tables. The first
 * three are built directly and need little more than a running engine from the fixture. The last
 * goes through the fixture's stub bundles and cache, so it can also count how often a bundle is
 * opened.
 */
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

public sealed class SmallRecordTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Level 2 steps to 1, then 0, and stays there rather than going negative; pinned, it stays at
    /// 2. In each case reset brings back the level given at construction.
    /// </summary>
    [Theory]
    [InlineData(0, false, new[] { 0, 0, 0 })]
    [InlineData(2, false, new[] { 1, 0, 0 })]
    [InlineData(2, true, new[] { 2, 2, 2 })]
    public void A_countdown_steps_to_zero_unless_pinned(int level, bool pinned, int[] levels)
    {
        var priority = new GCPriority(level) { isPinned = pinned };
        foreach (var expected in levels)
        {
            priority.update();
            Assert.Equal(expected, priority.curLevel);
        }
        priority.reset();
        Assert.Equal(level, priority.curLevel);
    }

    [Fact]
    public void An_object_list_finds_by_name_and_type_and_deletes_at_once()
    {
        var list = new ObjectList();
        var obj = new SceneObject("a");
        var component = new SceneObject("b").Add<Camera>();
        list.add("a", obj);
        // The name is taken, so this second object is ignored: the count ends at 2 and get still
        // returns the first.
        list.add("a", new SceneObject("a"));
        list.add("b", component);
        Assert.Equal(2, list.m_obj_list.Count);
        Assert.Same(obj, list.get("a"));
        // A stored entry of another type gives null, not a failed cast.
        Assert.Null(list.get<Camera>("a"));
        Assert.Same(component, list.get<Camera>("b"));
        list.delete("a", false);
        Assert.False(obj.IsAlive());
        // Unlike delete, clear drops the entries without destroying what they point to.
        list.clear();
        Assert.True(component.IsAlive());
    }

    [Fact]
    public void A_size_table_keeps_the_first_of_a_name()
    {
        var table = new SceneObject("tex_icons_size").Add<CTextureSize>();
        table.AddTexture("icon", new Vector2(64, 32));
        table.AddTexture("icon", new Vector2(1, 1));
        Assert.Equal(new Vector2(64, 32), table.GetTextureSize("icon"));
        Assert.Equal(Vector2.Zero, table.GetTextureSize("none"));
        Assert.Single(table._lstNames);
    }

    [Fact]
    public void Texture_sizes_come_from_the_package_table_and_are_remembered()
    {
        f.Stub.Add(Client.Core.GlobalPath.GetAssetPath("tex_icons", "tex"),
            new StubTemplate("tex_icons_size", o => o.Add<CTextureSize>().AddTexture("sword", new Vector2(128, 64))));
        var sizes = f.Modules.TextureSizeManager!;
        Assert.Equal(new Vector2(128, 64), sizes.GetTextureSize("tex_icons", "sword"));
        Assert.Equal(Vector2.Zero, sizes.GetTextureSize("tex_icons", "shield"));
        // With the cache emptied, the sizes must come from the manager's own memory; Opens staying
        // at 1 proves it.
        f.Cache.ReleaseAll();
        Assert.Equal(Vector2.Zero, sizes.GetTextureSize("tex_icons", "shield"));
        Assert.Equal(new Vector2(128, 64), sizes.GetTextureSize("tex_icons", "sword"));
        Assert.Equal(1, f.Stub.Opens);
        Assert.Equal(Vector2.Zero, sizes.GetTextureSize("tex_none", "sword"));
        // The missing package leaves no table behind, so just tex_icons is counted.
        Assert.Equal(1, sizes.Count);
    }
}
