namespace Revurar;

/// <summary>
/// The last error texts of the calling thread: one for zip reading, one for deciphering and patching.
/// Callers read them right after the failing call on the same thread, so they are thread-local.
/// </summary>
internal static class LastError
{
    [ThreadStatic] private static string? zipError;
    [ThreadStatic] private static string? error;

    public static string Zip => zipError ?? "";
    public static string General => error ?? "";

    public static void SetZip(string text) => zipError = text;
    public static void Set(string text) => error = text;
}
