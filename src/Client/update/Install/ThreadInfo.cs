namespace Client.Update;

/// <summary>What a worker of the package steps is handed.</summary>
public struct ThreadInfo
{
    public string ZipFilePath;
    public string DestFolder;
    public string? FileName;
    public string DownLoadUrl;
    public CGameFile.HANDLE_PROGRESS? ProgressFunc;
    public string PackPath;
    public int keyType;
}
