using Tavra.Tests.Engine;

namespace Tavra.Tests.Physics;

/// <summary>Capsule volumes: met where the shape is, passed by casts unless they ask for triggers.</summary>
public sealed class TriggerCastTests : EngineTestBase
{
    private static readonly Ray Forward = new(new Vector3(0, 1, -10), Vector3.Forward);

    [Fact]
    public void Casts_pass_a_capsule_trigger_unless_they_ask_for_triggers()
    {
        var capsule = new SceneObject("avatar").Add<CapsuleVolume>();
        capsule.Center = new Vector3(0, 1, 0);
        var wall = new SceneObject("wall").Add<BoxCollider>();
        wall.Transform.Position = new Vector3(0, 1, 5);

        Assert.True(Tavra.Physics.RayCast(Forward, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.Single(Tavra.Physics.RayCastAll(Forward));

        Assert.True(Tavra.Physics.RayCast(Forward, out hit, hitTriggers: true));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.True((hit.Normal - new Vector3(0, 0, -1)).Length < 1e-4f);
        Assert.Equal(2, Tavra.Physics.RayCastAll(Forward, hitTriggers: true).Length);

        capsule.IsTrigger = false;
        Assert.True(Tavra.Physics.RayCast(Forward, out hit));
        Assert.Same(capsule, hit.Collider);
    }

    [Theory]
    [InlineData(0, 1, true, 9.5f)]        // the side of the cylinder
    [InlineData(0, 1.75f, true, 9.5f)]    // where the upper cap starts
    [InlineData(0, 2, true, 9.5670f)]     // the cap: 10 - sqrt(0.5^2 - 0.25^2)
    [InlineData(0.6f, 1, false, 0)]       // beside it
    [InlineData(0, 2.3f, false, 0)]       // over it (its top is at 2.25)
    public void A_capsule_is_met_on_its_side_and_caps_and_missed_around_them(float x, float y, bool meets, float distance)
    {
        // Radius 0.5, 2.5 tall around (0, 1, 0): the cylinder's axis runs from y 0.25 to 1.75.
        var capsule = new SceneObject("c").Add<CapsuleVolume>();
        capsule.Center = new Vector3(0, 1, 0);
        capsule.Height = 2.5f;
        bool met = capsule.Intersect(new Ray(new Vector3(x, y, -10), Vector3.Forward), 100, out var hit);
        Assert.Equal(meets, met);
        if (meets) Assert.Equal(distance, hit.Distance, 3);
    }
}
