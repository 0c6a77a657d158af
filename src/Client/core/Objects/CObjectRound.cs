/*
 * Get leaves each object in the list, so a caller may still hold one when its turn returns.
 */
namespace Client.Core;

/// <summary>A fixed round of objects handed out in turn.</summary>
public sealed class CObjectRound<T> where T : class, new()
{
    private readonly List<T> _listObjectPool = new();
    private int _nowIndex = -1;

    public CObjectRound(int count)
    {
        for (int i = 0; i < count; i++) _listObjectPool.Add(new T());
    }

    public T? Get()
    {
        if (_listObjectPool.Count == 0) return null;
        // With three objects the index runs -1, 0, 1, 2, then 0 again.
        _nowIndex = _nowIndex < 0 || _nowIndex >= _listObjectPool.Count - 1 ? 0 : _nowIndex + 1;
        return _listObjectPool[_nowIndex];
    }

    public void Release()
    {
        // Nothing refills the list, so Get returns null from here on.
        _listObjectPool.Clear();
        _nowIndex = -1;
    }
}
