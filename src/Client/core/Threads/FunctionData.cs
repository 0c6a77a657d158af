namespace Client.Core;

/// <summary>One deferred call of a <see cref="CFunctionLoop"/>; pooled by the loop.</summary>
public sealed class FunctionData
{
    public FUNCTION_CALL? FunctionCall;
    public object? ObjParam;
}
