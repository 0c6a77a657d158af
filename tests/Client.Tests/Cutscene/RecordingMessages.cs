/*
 * Records messages for tests to compare: both ways of posting to the main script append to one
 * list in call order, while messages to the net side are ignored.
 */
using Client.Script;

namespace Client.Tests.Cutscene;

/// <summary>The message dispatcher, keeping what is posted to the main script.</summary>
internal sealed class RecordingMessages : IMsgTranslator
{
    public readonly List<(string Id, object? Param)> Main = new();

    public void passToMain(string strID, object? param) => Main.Add((strID, param));

    public void passToMainDirect(string strID, object? param) => Main.Add((strID, param));

    public void passToNet(string strID, object? param, int eventType)
    {
    }

    public void passToNetDirect(string strID, object? param)
    {
    }

    public List<string> Ids => Main.Select(m => m.Id).ToList();
}
