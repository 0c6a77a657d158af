namespace Client.Platform;

/// <summary>
/// The platform's activity as the bridge sees it: methods called by name with text arguments. A method
/// is known by its name and its number of arguments.
/// </summary>
public interface IPlatformActivity
{
    bool HasMethod(string name, int argumentCount);

    /// <summary>Runs the method; a failure raises its error.</summary>
    void Call(string name, IReadOnlyList<string> arguments);
}
