namespace Client.Core;

/// <summary>
/// Spin-locked queue of deferred calls: any thread posts, one owner drains. A batch runs
/// outside the lock; calls a throwing call leaves behind stay at the head of the next batch.
/// </summary>
public sealed class CFunctionLoop
{
    private readonly SpinLock _Lock = new();
    private CObjectPool<FunctionData>? _functionDataPool;
    private Queue<FunctionData>? _queueFunc;
    private List<FunctionData>? _queueTmpFunc;
    // Index of the next record of the batch to run; records before it have run.
    private int _batchNext;

    public void Init(float nowTime)
    {
        _Lock.Lock();
        _functionDataPool = new CObjectPool<FunctionData>(nowTime);
        _queueFunc = new Queue<FunctionData>();
        _queueTmpFunc = new List<FunctionData>();
        _batchNext = 0;
        _Lock.unLock();
    }

    /// <summary>Queued calls not yet taken into a batch; read without the lock, a hint only.</summary>
    public int Count => _queueFunc?.Count ?? 0;

    public void AddFunction(FUNCTION_CALL? call, object? objParam)
    {
        _Lock.Lock();
        try
        {
            if (_functionDataPool == null || _queueFunc == null)
                throw new InvalidOperationException("CFunctionLoop is not initialised or was released");
            var data = _functionDataPool.Get();
            data.FunctionCall = call;
            data.ObjParam = objParam;
            _queueFunc.Enqueue(data);
        }
        finally
        {
            _Lock.unLock();
        }
    }

    /// <summary>Runs every call queued before the batch was taken. Owner thread only.
    /// An exception from a call reaches the caller; the calls after it run first next time.</summary>
    public void Update(float nowTime, bool log)
    {
        var pool = _functionDataPool;
        var queue = _queueFunc;
        var batch = _queueTmpFunc;
        if (pool == null || queue == null || batch == null) return;

        _Lock.Lock();
        pool.CheckRelease(nowTime);
        if (queue.Count == 0 && _batchNext >= batch.Count)
        {
            _Lock.unLock();
            return;
        }
        while (queue.Count > 0) batch.Add(queue.Dequeue());
        _Lock.unLock();

        while (_batchNext < batch.Count)
        {
            var data = batch[_batchNext++];
            var call = data.FunctionCall;
            var param = data.ObjParam;
            data.FunctionCall = null;
            data.ObjParam = null;
            call?.Invoke(param);
        }

        _Lock.Lock();
        foreach (var data in batch) pool.Back(data);
        batch.Clear();
        _batchNext = 0;
        _Lock.unLock();
    }

    public void Clear()
    {
        _Lock.Lock();
        if (_functionDataPool != null && _queueFunc != null)
        {
            while (_queueFunc.Count > 0)
            {
                var data = _queueFunc.Dequeue();
                data.FunctionCall = null;
                data.ObjParam = null;
                _functionDataPool.Back(data);
            }
        }
        _Lock.unLock();
    }

    public void Release()
    {
        _Lock.Lock();
        _functionDataPool?.Release();
        _functionDataPool = null;
        _queueFunc?.Clear();
        _queueFunc = null;
        _queueTmpFunc?.Clear();
        _queueTmpFunc = null;
        _batchNext = 0;
        _Lock.unLock();
    }
}
