namespace Client.Resources;

/// <summary>One request of the source pool or the source counter.</summary>
public sealed class AssetLoadData
{
    public string StrBundleName = "";
    public string StrSourceName = "";
    public EVENT_ASSET_LOAD_CALL_BACK? CallBack;
    public int Param1;
    public object? Param2;
    /// <summary>The event that hands the copy to the main script state, instead of a callback.</summary>
    public string StrCallBackEvent = "";
    /// <summary>The copy is made later, two at a time.</summary>
    public bool BlCreateQueue;

    public void Release()
    {
        StrBundleName = "";
        StrSourceName = "";
        CallBack = null;
        Param1 = 0;
        Param2 = null;
        StrCallBackEvent = "";
        BlCreateQueue = false;
    }
}
