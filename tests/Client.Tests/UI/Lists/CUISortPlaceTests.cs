/*
 * Checks how CUISortPlace stacks entries vertically and folds or opens them, at once or by a
 * tween. Stack builds entries that are 40 high, and Ys reads their positions back. Tweens advance
 * with the frames the fixture runs, while opening without one takes effect within the call.
 */
using Client.UI;
using Tavra;
using Tavra.Widgets;

namespace Client.Tests.UI.Lists;

public sealed class CUISortPlaceTests : IDisposable
{
    private readonly ListFixture f = new();

    public void Dispose() => f.Dispose();

    private CUISortPlace Stack(int count, bool canClose = true)
    {
        // The holder is inactive until the list is filled, so activation lays out a complete list.
        var holder = new SceneObject("stack", active: false);
        var stack = holder.Add<CUISortPlace>();
        for (int i = 0; i < count; i++)
        {
            var widget = new SceneObject("w" + i).Add<WidgetSprite>();
            widget.Transform.SetParent(holder.Transform, false);
            widget.Height = 40;
            // With canClose false, just the entry at index 1 is locked open; the others can still
            // fold.
            stack._lstSort.Add(new StrucPlaceItem { target = widget, canClose = canClose || i != 1 });
        }
        holder.Active = true;
        return stack;
    }

    private static float[] Ys(CUISortPlace stack) => stack._lstSort.Select(e => e.target!.Transform.LocalPosition.Y).ToArray();

    [Fact]
    public void Opening_without_a_tween_stacks_the_folded_entries_at_no_height()
    {
        var stack = Stack(3);
        stack.Open(1, false);
        // A gap of 10 goes before each entry and a folded one adds no height: 0 - 10 = -10, then
        // -10 - 0 - 10 = -20, then -20 - 40 - 10 = -70 below the open entry.
        Assert.Equal([-10f, -20f, -70f], Ys(stack));
        Assert.Equal([0f, 1f, 0f], stack._lstSort.Select(e => e.target!.Transform.LocalScale.Y));
        // An index past the end is accepted without an exception, but a negative one throws.
        stack.Open(5, false);
        Assert.Throws<ArgumentOutOfRangeException>(() => stack.Open(-1, false));
    }

    [Fact]
    public void An_entry_that_cannot_close_stays_whole()
    {
        var stack = Stack(3, canClose: false);
        Assert.Equal(1f, stack._lstSort[1].tweenValue);
        stack.Cpen(1, false);
        Assert.Equal(1f, stack._lstSort[1].tweenValue);
    }

    [Fact]
    public void A_tween_reaches_full_height_in_the_step_its_time_is_up_and_a_second_open_does_nothing()
    {
        var stack = Stack(2);
        stack._tweenTime = 0.1f;
        stack.Open(0, true);
        Assert.True(stack.IsTweening);
        f.Frames(2, 0.02);
        // Two steps of 0.02 s are 0.04 s of 0.1 s, which gives a scale of 0.4.
        Assert.Equal(0.4f, stack._lstSort[0].target!.Transform.LocalScale.Y, 3);
        // The accumulated steps pass 0.1 s in the sixth at the latest (sums of 0.02 round below it).
        f.Frames(4, 0.02);
        Assert.False(stack.IsTweening);
        Assert.Equal(1f, stack._lstSort[0].target!.Transform.LocalScale.Y);
        stack.Open(0, true);
        Assert.False(stack.IsTweening);
    }
}
