namespace Client.Script;

/// <summary>The script side of the message bus.</summary>
public interface IMsgTranslator
{
    void passToMain(string strID, object? param);
    void passToMainDirect(string strID, object? param);
    void passToNet(string strID, object? param, int eventType);
    void passToNetDirect(string strID, object? param);
}
