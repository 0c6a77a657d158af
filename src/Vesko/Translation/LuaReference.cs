namespace Vesko;

/// <summary>
/// A registry reference to a Lua value held by managed code. Released by Dispose or by the
/// finalizer; a release from a thread other than the owner's is queued and done by the owner.
/// </summary>
public abstract class LuaReference : IDisposable
{
    int _ref;

    protected LuaReference(LuaState state, int reference)
    {
        State = state;
        _ref = reference;
    }

    public LuaState State { get; }

    /// <summary>The registry reference, or LUA_NOREF once released.</summary>
    public int Reference => _ref;

    public bool IsAlive => _ref != LuaNative.LUA_NOREF && !State.IsClosed;

    internal int CheckedReference()
    {
        int r = _ref;
        if (r == LuaNative.LUA_NOREF || State.IsClosed)
            throw new ObjectDisposedException(GetType().Name, "The Lua reference was released or its state was closed.");
        return r;
    }

    /// <summary>Pushes the value onto the stack of L (which must be the owner's state or one of its threads).</summary>
    public void Push(IntPtr L)
    {
        int r = CheckedReference();
        State.CheckOwner();
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, r);
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    ~LuaReference() => Release();

    void Release()
    {
        int r = Interlocked.Exchange(ref _ref, LuaNative.LUA_NOREF);
        if (r != LuaNative.LUA_NOREF) State.ReleaseReference(r);
    }

    public override string ToString() => $"{GetType().Name}({_ref})";
}
