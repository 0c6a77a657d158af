using Tavra;

namespace Client.UI;

/// <summary>Told a list view after it placed items: fill the refresh roots of its update list with data
/// <paramref name="firstIndex"/> onward, <paramref name="updateCount"/> of them.</summary>
public delegate void EVENT_LISTVIEW_UPDATE(Component listView, int firstIndex, int updateCount);
