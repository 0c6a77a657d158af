/*
 * Checks CResourcePool, which parks scene objects by name in stacks under hidden bags and thins
 * them out with a timed pass. Each name has a countdown, set by the level given on parking; passes
 * count it down, and once it has run out a pass halves the stack. The tests drive this by running
 * frames of chosen length, so the figures depend on the 15 s period. The pool is a static
 * singleton that the Park helper fills.
 */
using Client.Core;
using Client.Resources;
using Tavra;

namespace Client.Tests.Resources;

public sealed class LegacyPoolTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public void Dispose() => f.Dispose();

    private static CResourcePool Pool => CResourcePool.getInstance();

    /// <summary>
    /// The list is in parking order, so its last copy is the top of the pool's stack. The level is
    /// the number of passes the name is spared.
    /// </summary>
    private static List<SceneObject> Park(string name, int count, int level)
    {
        var copies = Enumerable.Range(0, count).Select(_ => new SceneObject(name)).ToList();
        foreach (var copy in copies) Pool.addToPool(copy, level);
        return copies;
    }

    [Fact]
    public void The_bags_lie_under_the_root_and_hide_what_they_hold()
    {
        Assert.Same(CRoot.RootTransform, CResourcePool.NewGarbagebag!.Parent);
        Assert.False(CResourcePool.Garbagebag!.Owner.Active);
        Assert.False(CResourcePool.NewGarbagebag.Owner.Active);
        Assert.False(CResourcePool.SourceBag!.Owner.Active);
        // This bag stays active and hides its content by distance, unlike the others, which are
        // switched off.
        Assert.True(CResourcePool.CantSeeBag!.Owner.Active);
        Assert.Equal(new Vector3(100000, 100000, 100000), CResourcePool.CantSeeBag.Position);
    }

    /// <summary>
    /// Halving rounds down what stays: 5 / 2 keeps 2 and destroys 3, and 1 / 2 keeps none, so the
    /// name leaves the countdown table too.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(1, 0)]
    public void A_due_stack_is_halved_and_an_emptied_name_is_dropped(int parked, int left)
    {
        var copies = Park("obj_rock", parked, 0);
        Assert.Same(CResourcePool.Garbagebag, copies[0].Transform.Parent);
        // 15.5 s in one frame is enough for a pass; the second frame lets the destroyed copies go
        // before they are counted.
        f.Frames(1, 15.5);
        f.Frames(1);
        Assert.Equal(left, Pool.getObjectPoolCount("obj_rock"));
        Assert.Equal(left > 0, CResourcePool.m_dicGCTick.ContainsKey("obj_rock"));
        Assert.Equal(parked - left, copies.Count(c => !c.IsAlive()));
        // The copies parked last are taken first.
        if (left > 0) Assert.All(copies.Take(left), c => Assert.True(c.IsAlive()));
    }

    /// <summary>
    /// With level 2, passes 1 and 2 count down and pass 3 halves. A lookup after pass 2 takes one
    /// of the four copies and sets the countdown back to 2, so passes 3 and 4 count down again and
    /// pass 5 halves the three that are left.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 5)]
    public void A_countdown_of_two_halves_on_the_third_pass_and_a_lookup_starts_it_again(bool lookUpBetween, int halvingPass)
    {
        Park("obj_rock", 4, 2);
        Park("obj_tree", 1, 5);
        int passes = 0;
        while (Pool.getObjectPoolCount("obj_rock") == 4 || (lookUpBetween && Pool.getObjectPoolCount("obj_rock") == 3))
        {
            f.Frames(1, 15.1);
            passes++;
            if (lookUpBetween && passes == 2) Assert.NotNull(Pool.findObject("obj_rock"));
            // Ends the loop with a failure if the stack is never halved.
            Assert.True(passes < 10);
        }
        Assert.Equal(halvingPass, passes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pass_runs_once_more_than_15_s_of_unscaled_time_have_gathered(bool consoleOn)
    {
        bool wasOn = DebugConsole.IsActive;
        DebugConsole.IsActive = consoleOn;
        try
        {
            Park("obj_rock", 2, 0);
            // Three frames of 5 s make exactly 15, which is not yet more than 15; the extra 0.5 s
            // starts the pass. Scaled time would have reached only 1.55 s by then.
            Time.Scale = 0.1f;
            f.Frames(3, 5.0);
            Assert.Equal(2, Pool.getObjectPoolCount("obj_rock"));
            f.Frames(1, 0.5);
            Assert.Equal(1, Pool.getObjectPoolCount("obj_rock"));
            // The pass leaves its track for the console only while the console is on.
            Assert.Equal(consoleOn, DebugConsole.m_dicMsgTrackInfo.ContainsKey("AB Release"));
        }
        finally
        {
            DebugConsole.IsActive = wasOn;
        }
    }

    [Fact]
    public void A_lookup_takes_the_top_copy_under_the_root_still_inactive()
    {
        var copies = Park("obj_rock", 2, 3);
        copies[1].Transform.LocalScale = new Vector3(4, 4, 4);
        var found = Pool.findObject("obj_rock");
        Assert.Same(copies[1], found);
        Assert.Same(CRoot.RootTransform, found!.Transform.Parent);
        Assert.False(found.Active);
        Assert.Equal(Vector3.One, found.Transform.LocalScale);
        // copies[0] is still parked, so parking it again changes nothing and the count stays at 1.
        Pool.addToPool(copies[0], 3);
        Assert.Equal(1, Pool.getObjectPoolCount("obj_rock"));
        Assert.Null(Pool.findObject("obj_none"));
    }

    [Fact]
    public void In_the_running_game_the_pool_is_empty_and_its_text_shows_the_rate()
    {
        Assert.Null(Pool.findObject("obj_rock"));
        Assert.Equal(0, Pool.getObjectPoolCount("obj_rock"));
        Assert.Equal("gc_rate: 15\n", CResourcePool.logGarbagebagMember);
        Park("obj_rock", 3, 1);
        // Each parked name adds a line with its count in angle brackets; an empty pool shows the
        // rate alone.
        Assert.Equal("gc_rate: 15\n\tobj_rock<3>\n", CResourcePool.logGarbagebagMember);
    }

    [Fact]
    public void A_returned_copy_goes_to_the_source_pool()
    {
        var copy = new SceneObject("obj_rock");
        // The legacy pool only passes the copy on, so its own count stays at 0.
        Pool.recoverObject(copy, true, 4);
        Assert.Equal(1, f.Pool.GetParkedCount("obj_rock"));
        Assert.Equal(0, Pool.getObjectPoolCount("obj_rock"));
    }

    [Fact]
    public void Global_objects_keep_the_first_of_a_name()
    {
        var first = new SceneObject("a");
        Pool.addToGlobal("g", first);
        Pool.addToGlobal("g", new SceneObject("b"));
        Assert.Same(first, Pool.findGlobalObject("g"));
        // Removing only forgets the name; the object lives on and stays with whoever holds it.
        Pool.removeGlobal("g");
        Assert.Null(Pool.findGlobalObject("g"));
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void Release_empties_the_pool_ends_the_pass_and_keeps_the_bags()
    {
        var copies = Park("obj_rock", 2, 0);
        var global = new SceneObject("g");
        Pool.addToGlobal("g", global);
        Pool.release();
        f.Frames(1);
        Assert.All(copies, c => Assert.False(c.IsAlive()));
        Assert.False(global.IsAlive());
        Assert.False(Pool.m_tickflag);
        Assert.True(CResourcePool.NewGarbagebag.IsAlive());
        // Parking still works after a release but does not start the pass again: 40 s go by and
        // both copies remain, though level 0 would have them halved at the first pass.
        Park("obj_rock", 2, 0);
        f.Frames(1, 20);
        f.Frames(1, 20);
        Assert.Equal(2, Pool.getObjectPoolCount("obj_rock"));
    }
}
