using Client.Core;
using Tavra;

namespace Client.Resources;

/// <summary>The two recycling pools of layer A: load records of the prioritised loader and counter
/// records of the loader and the source counter.</summary>
public sealed class CDatatPoolManager
{
    private CObjectPool<SouceLoadData>? _freeLoadData;
    private CObjectPool<SourceCounterData>? _sourceCounterData;

    public static CDatatPoolManager getInstance() => CSingleton<CDatatPoolManager>.getInstance(initNew);

    private static void initNew(object instance) => ((CDatatPoolManager)instance).CreatePools();

    private void CreatePools()
    {
        var now = (float)Time.RealSinceStart;
        _freeLoadData = new CObjectPool<SouceLoadData>(now);
        _sourceCounterData = new CObjectPool<SourceCounterData>(now);
    }

    // After Release the pools are made again on next use, so a restart finds them working.
    public CObjectPool<SouceLoadData> freeLoadData
    {
        get
        {
            if (_freeLoadData == null) CreatePools();
            return _freeLoadData!;
        }
    }

    public CObjectPool<SourceCounterData> sourceCounterData
    {
        get
        {
            if (_sourceCounterData == null) CreatePools();
            return _sourceCounterData!;
        }
    }

    public void SetLoaderSpaceTime(float time) => freeLoadData.flReleaseSpaceTime = time;

    public void SetSourceCounterSpaceTime(float time) => sourceCounterData.flReleaseSpaceTime = time;

    public void CheckDestroyData()
    {
        var now = (float)Time.RealSinceStart;
        freeLoadData.CheckRelease(now);
        sourceCounterData.CheckRelease(now);
    }

    public void Release()
    {
        _freeLoadData?.Release();
        _sourceCounterData?.Release();
        _freeLoadData = null;
        _sourceCounterData = null;
    }
}
