/*
 * Checks that InteractionDemo ties the life of its target object to being shown: activating the
 * view makes the target, deactivating it destroys the target.
 */
using Client.UI;
using Tavra;

namespace Client.Tests.UI;

public sealed class InteractionDemoTests : IDisposable
{
    private readonly UITestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_demo_makes_its_target_while_shown_and_destroys_it_when_put_away()
    {
        var view = new SceneObject("ui_demo_controls", active: false);
        var demo = view.Add<InteractionDemo>();
        view.Active = true;
        // Kept in a local because demo.Target is null after the view is put away, and the old
        // object must still be checked.
        var target = demo.Target;
        Assert.NotNull(target);
        Assert.Equal(InteractionDemo.TargetName, target!.Name);
        Assert.NotNull(target.Get<QuadRenderer>());
        Assert.NotNull(target.Get<BoxCollider>());
        host.Frame();

        view.Active = false;
        host.Frame();
        Assert.False(target.IsAlive());
        Assert.Null(demo.Target);
        Assert.Null(SceneObject.FindByName(InteractionDemo.TargetName));
    }
}
