namespace Client.Resources;

/// <summary>One waiting request of the prioritised loader.</summary>
public sealed class SouceLoadData
{
    public string StrBundleName = "";
    public string StrSourceName = "";
    public EVENT_CALL_BACK_INT? CallBack;
    public int Param;
    public string StrCallBackEvent = "";
    /// <summary>The asset type to load; null means a scene-object template.</summary>
    public Type? type;
    public string strTag = "";

    /// <summary>Forgets every reference (the value stays).</summary>
    public void Release()
    {
        StrBundleName = "";
        StrSourceName = "";
        CallBack = null;
        StrCallBackEvent = "";
        type = null;
        strTag = "";
    }
}
