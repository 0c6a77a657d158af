namespace Client.Core;

/// <summary>
/// Queue of reusable objects that halves its idle queue at a fixed interval. Objects come back
/// as they were given back (no reset). Not locked: owners shared between threads lock it.
/// </summary>
public sealed class CObjectPool<T> where T : class, new()
{
    private readonly Queue<T> _queObjectPool = new();
    private float _flReleaseSpaceTime = 15f;
    private float _flNextReleaseTime;

    public CObjectPool(float nowTime)
    {
        _flNextReleaseTime = nowTime + _flReleaseSpaceTime;
    }

    public float flReleaseSpaceTime
    {
        get => _flReleaseSpaceTime;
        set => _flReleaseSpaceTime = value;
    }

    public int Count => _queObjectPool.Count;

    public T Get() => _queObjectPool.Count > 0 ? _queObjectPool.Dequeue() : new T();

    public void Back(T value) => _queObjectPool.Enqueue(value);

    /// <summary>Halves the idle queue once per call when the mark has come; the mark then
    /// moves one interval on from itself, so after a long pause each call halves again.</summary>
    public void CheckRelease(float time)
    {
        if (time < _flNextReleaseTime) return;
        int keep = _queObjectPool.Count / 2;
        while (_queObjectPool.Count > keep) _queObjectPool.Dequeue();
        _flNextReleaseTime += _flReleaseSpaceTime;
    }

    public void Release() => _queObjectPool.Clear();
}
