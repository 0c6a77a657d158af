namespace Vesko;

/// <summary>
/// The out-parameter object: scripts may pass <c>System.Out</c> in the place of an out parameter;
/// wrappers skip it, and the out values come back as extra results either way.
/// </summary>
public sealed class OutValue
{
    public static readonly OutValue Instance = new();
    OutValue() { }
    public override string ToString() => "out";
}
