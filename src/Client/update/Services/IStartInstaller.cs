using System.Collections;

namespace Client.Update;

/// <summary>
/// The start-up object's reinstall of the start package (a component on the object "CGameStart"):
/// takes "start.zip" out of the installed package, installs it and goes on from the version list.
/// </summary>
public interface IStartInstaller
{
    IEnumerator InstallStartLuaFile();
}
