namespace Client.Update;

/// <summary>One progress report handed to the scripts; pooled, handed back with CGameUpdate.UpdateFinish.</summary>
public sealed class ProgressInfo
{
    public int RetCode;
    public int TotalProgress;
    public int FileProgress;
    public string FileName = "";
    public string Error = "";
}
