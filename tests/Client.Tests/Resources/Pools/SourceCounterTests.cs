/*
 * Checks the reference counter that sits between users of shared assets and the bundle loader. Two
 * counts are in play: the counter's entry holds one use per user, while the loader sees one use
 * for the whole entry, which LoaderUses reads. An entry appears when a load succeeds and goes when
 * its last user leaves or, if nobody counted in, at the timed pass. The constructor registers one
 * stub bundle with two assets, and any other name stands for a failed load.
 */
using Client.Core;
using Client.Resources;
using Client.Tests.Core;

namespace Client.Tests.Resources;

public sealed class SourceCounterTests : IDisposable
{
    private readonly ResourceFixture f = new();

    public SourceCounterTests() =>
        f.Stub.Add(GlobalPath.GetAssetPath("tex_icons", "tex"), new StubTemplate("tex_icons"), new StubTemplate("tex_faces"));

    public void Dispose() => f.Dispose();

    private CSourceCounter C => f.Counter;

    /// <summary>
    /// Asks for the load without a callback, so nobody counts as a user of the result.
    /// </summary>
    private void Preload(string name) => C.GetAsync("tex_icons", name, "tex", null, null, 0, null, 2);

    private float LoaderUses(string name) => f.Loader.dicSource[name].Counter;

    /// <summary>
    /// Counted in, the entry outlives the pass with one loader use. Otherwise the pass drops it,
    /// the loader's use falls from 1 to 0 and the source is scheduled for release there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preload_lives_until_the_next_pass_unless_somebody_counts_in(bool countIn)
    {
        Preload("tex_icons");
        // The second preload joins the first, which is why the loader shows one use and not two.
        Preload("tex_icons");
        Assert.True(C.CheckReadyLoad("tex_icons"));
        f.FramesUntil(() => C.CheckSource("tex_icons"));
        Assert.False(C.CheckReadyLoad("tex_icons"));
        Assert.Equal(1f, LoaderUses("tex_icons"));
        if (countIn) Assert.NotNull(C.AddCounter("tex_icons", (Tavra.SceneObject?)null));
        // One frame of 30 s is long enough for the timed pass to run.
        f.Frames(1, 30.0);
        Assert.Equal(countIn, C.CheckSource("tex_icons"));
        Assert.Equal(countIn ? 1f : 0f, LoaderUses("tex_icons"));
        Assert.Equal(countIn ? 0 : 1, f.Loader.ScheduledCount);
    }

    [Fact]
    public void An_entry_goes_with_the_last_user()
    {
        Preload("tex_icons");
        f.FramesUntil(() => C.CheckSource("tex_icons"));
        C.AddCounter("tex_icons", (Tavra.SceneObject?)null);
        C.AddCounter("tex_icons", (Tavra.SceneObject?)null);
        C.DelCounter("tex_icons");
        Assert.True(C.CheckSource("tex_icons"));
        C.DelCounter("tex_icons");
        Assert.False(C.CheckSource("tex_icons"));
        Assert.Equal(0f, LoaderUses("tex_icons"));
        // Giving back a name without an entry must pass quietly.
        C.DelCounter("tex_icons");
    }

    [Fact]
    public void Synchronous_gets_share_one_asset_and_count_each_use()
    {
        var first = C.GetSync("tex_icons", "tex_faces", "tex");
        Assert.Same(first, C.GetSync("tex_icons", "tex_faces", "tex"));
        // Two gets make two uses here, yet the loader is charged once for the entry.
        Assert.Equal(2f, C.dicPoolSource["tex_faces"].Counter);
        Assert.Equal(1f, LoaderUses("tex_faces"));
        Assert.Null(C.GetSync("tex_icons", "tex_none", "tex"));
    }

    [Fact]
    public void A_counted_get_answers_through_its_callback_with_both_values()
    {
        var answers = new List<string>();
        C.GetAsync("tex_icons", "tex_faces", "tex", null, (a, p1, p2) => answers.Add(a + "/" + p1 + "/" + p2), 4, "w", 2);
        C.GetAsync("tex_icons", "tex_faces", "tex", null, (a, p1, p2) => answers.Add(a + "/" + p1 + "/" + p2), 5, "v", 2);
        f.FramesUntil(() => answers.Count == 2);
        Assert.Equal(["tex_faces/4/w", "tex_faces/5/v"], answers);
        Assert.Equal(2f, C.dicPoolSource["tex_faces"].Counter);
        // The source is loaded by now, so the callback runs inside the call and no frame is needed
        // before the check.
        C.GetAsync("tex_icons", "tex_faces", "tex", null, (a, p1, p2) => answers.Add("now"), 0, null, 2);
        Assert.Equal("now", answers[2]);
    }

    [Fact]
    public void A_failed_load_answers_nothing_and_makes_no_entry()
    {
        // Starts as a non-null marker, so that waiting for null proves the callback was really
        // called.
        object? answer = "none";
        C.GetAsync("tex_icons", "tex_none", "tex", null, (a, _, _) => answer = a, 0, null, 2);
        f.FramesUntil(() => answer == null);
        Assert.False(C.CheckSource("tex_none"));
        Assert.False(C.CheckReadyLoad("tex_none"));
    }

    [Fact]
    public void The_maker_of_a_derived_object_runs_once_per_name()
    {
        C.GetSync("tex_icons", "tex_icons", "tex");
        int made = 0;
        EVENT_ELEMENT_RETURN maker = asset => "derived " + ++made;
        Assert.Equal("derived 1", C.AddCounter("tex_icons", maker));
        Assert.Equal("derived 1", C.AddCounter("tex_icons", maker));
        // One use from GetSync plus one from each of the two AddCounter calls; the second call
        // reuses the derived object but still counts.
        Assert.Equal(3f, C.dicPoolSource["tex_icons"].Counter);
        Assert.Null(C.AddCounter("tex_none", maker));
    }

    [Fact]
    public void A_surplus_give_back_is_logged_and_the_entry_stays()
    {
        C.GetSync("tex_icons", "tex_icons", "tex");
        C.DelCounter("tex_icons");
        Assert.False(C.CheckSource("tex_icons"));
        C.GetSync("tex_icons", "tex_icons", "tex");
        var entry = C.dicPoolSource["tex_icons"];
        // Set by hand, because a normal give-back removes the entry on reaching zero and this
        // state would not arise.
        entry.Counter = 0;
        C.DelCounter("tex_icons");
        Assert.Equal(0f, entry.Counter);
        Assert.Contains("Error: DelCounter under zero tex_icons", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void Releasing_everything_gives_every_use_back()
    {
        C.GetSync("tex_icons", "tex_icons", "tex");
        C.GetSync("tex_icons", "tex_faces", "tex");
        // Gives back the loader's use for each entry as well as emptying the table, so both
        // sources fall to 0 below.
        C.ReleaseAllSource();
        Assert.Equal(0, C.Count);
        Assert.Equal(0f, LoaderUses("tex_icons"));
        Assert.Equal(0f, LoaderUses("tex_faces"));
    }
}
