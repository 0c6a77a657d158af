namespace Client.Resources;

/// <summary>A class-object pool that keeps nothing: every lookup gives nothing.</summary>
public sealed class CClassObjectPool
{
    private static CClassObjectPool? _instance;

    public static CClassObjectPool getInstance() => _instance ??= new CClassObjectPool();

    public void init()
    {
    }

    public object? getClass(Type type) => null;

    public void backPool(object obj)
    {
    }
}
