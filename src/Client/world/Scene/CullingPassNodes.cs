using System.Runtime.InteropServices;
using Tavra;

namespace Client.World;

/// <summary>
/// The culling pass over flat arrays: each node's ground rectangle as centre and half extents, and whether the
/// pass last showed it, so a pass reads contiguous memory and touches a node only when its state flips. An entry
/// is read again from its node when the list holds another node at that place, when its rectangle is still
/// empty (it is computed again on every read), and all entries are when a node changed outside the pass.
/// </summary>
internal sealed class CullingPassNodes
{
    private struct Bounds
    {
        public float CentreX, CentreY, HalfWidth, HalfHeight;
        public bool Empty;
    }

    private BaseViewObject?[] _nodes = [];
    private Bounds[] _bounds = [];
    private bool[] _shown = [];
    private int _count;
    private int _seenChanges;
    private bool _stale = true;

    /// <summary>Shows the nodes of the list in view and hides the others, in list order, with the same
    /// rectangle test as <see cref="BaseViewObject._isRectCollider"/>; <paramref name="refine"/> decides the
    /// nodes whose rectangle is in view. Returns the index after the last node handled here: when showing or
    /// hiding a node changed the list, the caller goes on from there node by node.</summary>
    public int Run(List<BaseViewObject> list, Rect view, Func<Rect, bool>? refine)
    {
        int n = list.Count;
        Fit(n);
        int changes = Volatile.Read(ref BaseViewObject.Changes);
        bool reread = _stale || changes != _seenChanges;
        _stale = false;
        float vx = view.X + view.Width / 2f, vy = view.Y + view.Height / 2f;
        float vw = MathF.Abs(view.Width) / 2f, vh = MathF.Abs(view.Height) / 2f;
        var span = CollectionsMarshal.AsSpan(list);
        var nodes = _nodes;
        var bounds = _bounds;
        var shown = _shown;
        int i = 0;
        for (; i < n; i++)
        {
            var node = span[i];
            if (reread || node is null || !ReferenceEquals(node, nodes[i])) Load(i, node!);
            else if (bounds[i].Empty) Measure(i, node.rect);
            ref readonly var b = ref bounds[i];
            bool inView = MathF.Abs(vx - b.CentreX) <= vw + b.HalfWidth && MathF.Abs(vy - b.CentreY) <= vh + b.HalfHeight;
            if (inView && refine is not null) inView = refine(node!.rect);
            if (inView == shown[i]) continue;
            shown[i] = inView;
            node!.SetShownByPass(inView);
            // Showing an object wakes its components: they may have changed nodes or the list.
            int now = Volatile.Read(ref BaseViewObject.Changes);
            if (now != changes)
            {
                changes = now;
                reread = true;
                _stale = true;
            }
            if (list.Count != n)
            {
                _stale = true;
                return i + 1;
            }
            span = CollectionsMarshal.AsSpan(list);
        }
        if (!_stale) _seenChanges = changes;
        return i;
    }

    /// <summary>Forgets every entry: the next pass reads all nodes again.</summary>
    public void Clear()
    {
        Array.Clear(_nodes, 0, _count);
        _stale = true;
    }

    private void Fit(int n)
    {
        if (n > _nodes.Length)
        {
            int size = Math.Max(n, _nodes.Length * 2);
            Array.Resize(ref _nodes, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _shown, size);
        }
        // Entries past the end hold no node, so a shorter list keeps none of its old nodes alive.
        if (n < _count) Array.Clear(_nodes, n, _count - n);
        _count = n;
    }

    private void Load(int i, BaseViewObject node)
    {
        var rect = node.rect;
        _nodes[i] = node;
        _shown[i] = node.isActive;
        Measure(i, rect);
    }

    private void Measure(int i, Rect r)
    {
        ref var b = ref _bounds[i];
        b.CentreX = r.X + r.Width / 2f;
        b.CentreY = r.Y + r.Height / 2f;
        b.HalfWidth = MathF.Abs(r.Width) / 2f;
        b.HalfHeight = MathF.Abs(r.Height) / 2f;
        b.Empty = r.Width == 0f || r.Height == 0f;
    }
}
