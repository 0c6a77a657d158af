/*
 * Checks how scene objects are looked up by path or name, and components by type or interface.
 * Each test builds a small tree with Child, then compares lookups by identity, so two objects of
 * the same name cannot be mistaken for each other. The scene-wide searches and counts hold because
 * the base class resets the engine before a test, leaving just the objects that test made.
 */
namespace Tavra.Tests.Engine;

public class FindTests : EngineTestBase
{
    private interface IMarked { }

    private sealed class Marked : Component, IMarked { }

    private sealed class Other : Component { }

    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name, active);
        o.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return o;
    }

    [Fact]
    public void Finds_by_path_and_by_name_skipping_inactive_unless_asked()
    {
        var root = new SceneObject("Root");
        var ui = Child(root, "UI Root");
        var hidden = Child(ui, "Hidden", active: false);
        var deep = Child(hidden, "Deep");
        // A search that settled on this childless root would miss the paths below.
        new SceneObject("Root"); // a second root of the same name without the path below

        Assert.Same(ui, SceneObject.FindByPath("Root/UI Root"));
        Assert.Same(ui, SceneObject.Find("Root/UI Root"));
        Assert.Same(root, SceneObject.Find("Root"));
        // Deep is itself active; its inactive parent Hidden is enough to keep it out of the
        // default search.
        Assert.Null(SceneObject.FindByPath("Root/UI Root/Hidden/Deep"));
        Assert.Same(deep, SceneObject.FindByPath("Root/UI Root/Hidden/Deep", includeInactive: true));
        Assert.Null(SceneObject.FindByName("Deep"));
        Assert.Same(deep, SceneObject.FindByName("Deep", includeInactive: true));
        // An absolute path has to begin at a root object, whereas FindChild below starts from the
        // transform's own children and passes through inactive ones.
        Assert.Null(SceneObject.FindByPath("UI Root"));
        Assert.Same(deep.Transform, root.Transform.FindChild("UI Root/Hidden/Deep"));
        Assert.Null(root.Transform.FindChild("UI Root/Nope"));
    }

    [Fact]
    public void A_path_through_a_sibling_of_the_same_name_is_followed_on()
    {
        var root = new SceneObject("Root");
        // This Panel comes first and has no Label, so the lookup has to go back and try the next
        // sibling.
        Child(root, "Panel");
        var second = Child(root, "Panel");
        var label = Child(second, "Label");
        Assert.Same(label, SceneObject.FindByPath("Root/Panel/Label"));
    }

    [Fact]
    public void Components_by_type_and_interface_in_tree_order()
    {
        var root = new SceneObject("a");
        var a = root.Add<Marked>();
        var b = Child(root, "b");
        var bc = Child(b, "bc").Add<Marked>();
        var c = Child(root, "c", active: false).Add<Marked>();
        var d = Child(root, "d").Add<Marked>();

        Assert.Same(a, root.Get<IMarked>());
        Assert.Null(root.Get<Other>());
        // Depth first, parent before children: bc sits under b and so comes before d, and the
        // inactive c drops out.
        Assert.Equal([a, bc, d], root.GetAllInChildren<IMarked>());
        Assert.Equal([a, bc, c, d], root.GetAllInChildren<Marked>(includeInactive: true));
        Assert.Same(bc, b.GetInChildren<Marked>());
        Assert.Null(c.Owner.GetInChildren<Marked>());
        Assert.Same(c, c.Owner.GetInChildren<Marked>(includeInactive: true));
        Assert.Same(a, b.GetInParents<IMarked>());
        // The climb starts at the object itself, so bc finds its own component before reaching a.
        Assert.Same(bc, bc.Owner.GetInParents<IMarked>());
        Assert.Same(a, SceneObject.FindComponent<IMarked>());
        Assert.Equal(4, SceneObject.FindComponents<Marked>(includeInactive: true).Count);
        Assert.Equal(3, SceneObject.FindComponents<Marked>().Count);
    }
}
