namespace Client.Script;

/// <summary>What the script host needs of the hot-update service.</summary>
public interface IUpdateService
{
    /// <summary>Asks for a reinstallation of the installed scripts.</summary>
    void SetReinstall();

    /// <summary>The script holder the service calls back with its progress.</summary>
    IBaseLua? luaMgr { set; }
}
