namespace Client.Script;

/// <summary>A control whose input the user changed; the UI subsystem implements it.</summary>
public interface IUpdateControl
{
}
