namespace Tavra;

/// <summary>
/// The engine's bookkeeping of live components: which callbacks to tick, who still waits for its first
/// frame, what is to be destroyed at the end of the frame. Every callback runs through <see cref="Call"/>,
/// which catches what escapes it.
/// </summary>
internal static class World
{
    private static readonly Callback[] TickedCallbacks =
        [Callback.FixedStep, Callback.Frame, Callback.LateFrame, Callback.Draw, Callback.GuiPass, Callback.AppPause, Callback.AppQuit];

    public static int TickListCount => TickedCallbacks.Length;

    private static readonly TickList[] TickLists = TickedCallbacks.Select((_, i) => new TickList(i)).ToArray();

    private static readonly Dictionary<Callback, TickList> Ticked =
        TickedCallbacks.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => TickLists[p.i]);

    // The callback a pass runs, without a new delegate each pass.
    private static readonly Dictionary<Callback, Action<Component>> TickCalls =
        TickedCallbacks.ToDictionary(c => c, c => (Action<Component>)(component =>
        {
            if (component.IsOn && component.HasStarted && !component.IsDestroyed) Call(component, c);
        }));

    /// <summary>A component turned on or off: its bits in the lists it is in follow.</summary>
    public static void SwitchTicks(Component c, int[] slots, bool on)
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] >= 0) TickLists[i].Set(slots[i], on);
    }

    private static readonly List<Component> PendingStarts = [];
    private static readonly List<EngineObject> PendingDestroys = [];
    private static bool compactNeeded;

    public static void Reset()
    {
        foreach (var list in TickLists) list.Clear();
        PendingStarts.Clear();
        PendingDestroys.Clear();
        compactNeeded = false;
        TreeOrdering.Changed();
        LiveComponents.Reset();
    }

    public static void Attach(SceneObject owner, Component component)
    {
        component.Owner = owner;
        component.TypeInfo = ComponentType.Of(component.GetType());
        owner.Components.Add(component);
    }

    public static Component AddComponent(SceneObject owner, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (owner.IsDestroyed) throw new InvalidOperationException("cannot add a component to a destroyed object");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a component type that can be made", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type) && owner.Transform.GetType() == type) return owner.Transform;
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new ArgumentException("cannot make " + type.FullName, nameof(type)));
        if (component is Transform transform)
        {
            // One transform an object: a new kind takes the old one's place in the tree.
            var old = owner.Transform;
            transform.Owner = owner;
            transform.TypeInfo = ComponentType.Of(type);
            transform.TakePlaceOf(old);
            owner.Components[owner.Components.IndexOf(old)] = transform;
            owner.Transform = transform;
            Renderer.RefreshCachesOf(owner);
            old.IsDestroyed = true;
        }
        else
        {
            Attach(owner, component);
        }
        Sync(component);
        return component;
    }

    public static void AddRoot(SceneObject obj, Scene scene)
    {
        obj.RootScene = scene;
        scene.Roots.Add(obj.Transform);
        TreeOrdering.Changed();
    }

    public static void RemoveRoot(SceneObject obj)
    {
        obj.RootScene?.Roots.Remove(obj.Transform);
        TreeOrdering.Changed();
    }

    /// <summary>The list the roots of <paramref name="obj"/>'s scene are kept in, as transforms.</summary>
    public static List<Transform> RootTransforms(SceneObject obj) => obj.RootScene!.Roots;

    /// <summary>Brings one component's callbacks in line with its object's active state and its enabled flag.</summary>
    public static void Sync(Component c)
    {
        if (c.IsDestroyed || c.Owner.Destroying) return;
        bool running = c.Owner.ActiveInTree;
        if (running && !c.IsAwake)
        {
            c.IsAwake = true;
            foreach (var (flag, list) in Ticked)
                if (c.TypeInfo.Has(flag)) list.Add(c);
            Call(c, Callback.Awake);
            if (c.IsDestroyed) return;
            running = c.Owner.ActiveInTree;
        }
        if (!running) RoutineRunner.StopAll(c);
        bool on = running && c.Enabled && c.IsAwake;
        if (on && !c.IsOn)
        {
            c.IsOn = true;
            Call(c, Callback.Enabled);
            if (!c.HasStarted && !c.StartQueued && c.IsOn)
            {
                c.StartQueued = true;
                PendingStarts.Add(c);
            }
        }
        else if (!on && c.IsOn)
        {
            c.IsOn = false;
            Call(c, Callback.Disabled);
        }
    }

    /// <summary>Syncs every component of the object and of everything below it.</summary>
    public static void SyncTree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Copies, as callbacks may add or remove components and children while we walk; rented, as pooled
        // objects (effects above all) are switched on and off many times a second.
        var components = obj.Components;
        int count = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++) Sync(copy[i]);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
        var children = obj.Transform.ChildList;
        int childCount = children.Count;
        if (childCount == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(childCount);
        children.CopyTo(kids);
        try
        {
            for (int i = 0; i < childCount; i++) SyncTree(kids[i].Owner);
        }
        finally
        {
            Array.Clear(kids, 0, childCount);
            System.Buffers.ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    /// <summary>Runs <see cref="Component.Start"/> for the components waiting for their first frame.</summary>
    public static void RunPendingStarts()
    {
        while (PendingStarts.Count > 0)
        {
            var batch = PendingStarts.ToArray();
            PendingStarts.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.HasStarted || !c.IsOn) continue;
                c.HasStarted = true;
                Call(c, Callback.Start);
            }
        }
    }

    /// <summary>Calls one per-frame callback on every started, enabled component that overrides it.</summary>
    public static void Tick(Callback callback)
    {
        var list = Ticked[callback];
        // Components added during the pass wait for their Start, so they are not ticked before it.
        list.ForEachOn(list.Count, TickCalls[callback]);
    }

    public static void SendPause(bool paused)
    {
        var list = Ticked[Callback.AppPause].Items;
        for (int i = 0, n = list.Count; i < n; i++)
            if (list[i].IsOn && !list[i].IsDestroyed) Call(list[i], Callback.AppPause, paused);
    }

    public static void SendQuit()
    {
        var list = Ticked[Callback.AppQuit].Items;
        for (int i = 0, n = list.Count; i < n; i++)
            if (list[i].IsOn && !list[i].IsDestroyed) Call(list[i], Callback.AppQuit);
    }

    public static void DestroyLater(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject o when !o.DestroyQueued:
                o.DestroyQueued = true;
                PendingDestroys.Add(o);
                break;
            case Transform t:
                EngineLog.Error("a transform cannot be destroyed on its own; destroy its object (" + t.Owner.Name + ")");
                break;
            case Component c when !c.DestroyQueued:
                c.DestroyQueued = true;
                PendingDestroys.Add(c);
                break;
        }
    }

    public static void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Transform t:
                EngineLog.Error("a transform cannot be destroyed on its own; destroy its object (" + t.Owner.Name + ")");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>The end-of-frame destruction of everything queued, including what those destructions queue.</summary>
    public static void RunPendingDestroys()
    {
        for (int i = 0; i < PendingDestroys.Count; i++) DestroyNow(PendingDestroys[i]);
        PendingDestroys.Clear();
        if (compactNeeded)
        {
            foreach (var list in TickLists) list.Compact();
            compactNeeded = false;
        }
    }

    // Lists for the trees being destroyed, kept for the next destruction (one a nesting level: a callback may
    // destroy other objects meanwhile): pooled copies are destroyed as the pool trims, and that is no reason to allocate.
    private static readonly Stack<List<SceneObject>> SpareTrees = new();

    private static void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Destroying) return;
        var tree = SpareTrees.Count > 0 ? SpareTrees.Pop() : [];
        try
        {
            CollectTree(obj, tree);
            foreach (var o in tree) o.Destroying = true;
            // Everything is told it is going off first, then that it is gone, parents before children.
            foreach (var o in tree) CallOnCopy(o.Components, going: true);
            foreach (var o in tree) CallOnCopy(o.Components, going: false);
            obj.Transform.DetachForDestroy();
            foreach (var o in tree)
            {
                foreach (var c in o.Components) Forget(c);
                o.IsDestroyed = true;
            }
            foreach (var o in tree) o.Transform.ForgetTreeLinks();
        }
        finally
        {
            tree.Clear();
            SpareTrees.Push(tree);
        }
    }

    // Tells an object's components they go off (going) or are gone, walking a copy, as callbacks may change the list.
    private static void CallOnCopy(List<Component> components, bool going)
    {
        int count = components.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = copy[i];
                if (going && c.IsOn && !c.IsDestroyed) { c.IsOn = false; Call(c, Callback.Disabled); }
                else if (!going && c.IsAwake && !c.IsDestroyed) Call(c, Callback.Destroyed);
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsOn) { c.IsOn = false; Call(c, Callback.Disabled); }
        if (c.IsAwake && !c.IsDestroyed) Call(c, Callback.Destroyed);
        if (c.IsDestroyed) return;
        c.Owner.Components.Remove(c);
        Forget(c);
    }

    private static void Forget(Component c)
    {
        c.IsDestroyed = true;
        c.IsOn = false;
        RoutineRunner.StopAll(c);
        DelayedCalls.Cancel(c, null);
        compactNeeded = true;
    }

    private static void CollectTree(SceneObject obj, List<SceneObject> tree)
    {
        tree.Add(obj);
        foreach (var child in obj.Transform.ChildList) CollectTree(child.Owner, tree);
    }

    /// <summary>Calls one callback; an exception escaping it is logged with its stack and goes no further.</summary>
    public static void Call(Component c, Callback callback, bool paused = false)
    {
        if (!c.TypeInfo.Has(callback)) return;
        try
        {
            c.Invoke(callback, paused);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }
}
