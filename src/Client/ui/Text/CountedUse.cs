using Client.Resources;

namespace Client.UI;

/// <summary>
/// The one counted use a text holds of a source: its name with the counter it was taken from, so
/// exactly that use goes back, to that counter, without a look-up (this also runs while the scene is
/// torn down). The default holds nothing.
/// </summary>
internal readonly record struct CountedUse(string? Name, CSourceCounter? Counter)
{
    /// <summary>Gives the use back; nothing for an empty one.</summary>
    public void GiveBack()
    {
        if (Name is { } held) Counter?.DelCounter(held);
    }

    /// <summary>Hands over the use held and leaves the holder empty.</summary>
    public static CountedUse Take(ref CountedUse holder)
    {
        var held = holder;
        holder = default;
        return held;
    }
}
