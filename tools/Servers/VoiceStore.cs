using System.Security.Cryptography;

namespace Servers;

/// <summary>
/// The voice service's store, in memory: it grants message keys to the application id and key it was
/// started with, keeps at most <see cref="MaxRecordings"/> uploaded recordings (the oldest dropped) under
/// random ids of 32 hex digits, each with the text that came beside it, and serves them and their text
/// by id. Ids are only ever looked up, never read as paths; a recording above <see cref="MaxBytes"/> is refused.
/// </summary>
public sealed class VoiceStore
{
    public const int MaxRecordings = 256;
    public const int MaxBytes = 1024 * 1024;
    private const int MaxKeys = 1024;

    private readonly Dictionary<string, (byte[] Bytes, string Text)> recordings = new(StringComparer.Ordinal);
    private readonly Queue<string> order = new();
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);
    private readonly Queue<string> keyOrder = new();

    /// <summary>The application id and key that are granted message keys; none when either is empty.</summary>
    public string AppId { get; set; } = "";

    public string AppKey { get; set; } = "";

    /// <summary>How long every answer is held back (to test time-outs).</summary>
    public TimeSpan Stall { get; set; } = TimeSpan.Zero;

    public int Count
    {
        get { lock (recordings) return recordings.Count; }
    }

    /// <summary>The bytes of the recordings kept.</summary>
    public long HeldBytes
    {
        get { lock (recordings) return recordings.Values.Sum(r => (long)r.Bytes.Length); }
    }

    /// <summary>A new message key for the right application id and key; null otherwise.</summary>
    public string? GrantKey(string? appId, string? appKey)
    {
        if (AppId.Length == 0 || AppKey.Length == 0 || !Same(appId, AppId) || !Same(appKey, AppKey)) return null;
        string key = NewId();
        lock (keys)
        {
            keys.Add(key);
            keyOrder.Enqueue(key);
            while (keyOrder.Count > MaxKeys) keys.Remove(keyOrder.Dequeue());
        }
        return key;
    }

    public bool HasKey(string? key)
    {
        if (key is null) return false;
        lock (keys) return keys.Contains(key);
    }

    /// <summary>Keeps a recording and its text; its new id.</summary>
    public string Add(byte[] bytes, string text)
    {
        if (bytes.Length > MaxBytes) throw new ArgumentException("a recording is at most " + MaxBytes + " bytes");
        string id = NewId();
        lock (recordings)
        {
            recordings[id] = (bytes, text);
            order.Enqueue(id);
            while (order.Count > MaxRecordings) recordings.Remove(order.Dequeue());
        }
        return id;
    }

    public bool TryGet(string? id, out byte[] bytes, out string text)
    {
        lock (recordings)
        {
            if (id != null && recordings.TryGetValue(id, out var entry))
            {
                (bytes, text) = entry;
                return true;
            }
        }
        bytes = [];
        text = "";
        return false;
    }

    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    // Secrets are compared in constant time.
    private static bool Same(string? given, string expected) =>
        given != null && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(expected));
}
