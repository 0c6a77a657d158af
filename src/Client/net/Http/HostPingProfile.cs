namespace Client.Net;

/// <summary>
/// The fastest-address record of one host: its resolved addresses and the average echo time of each,
/// in the order they were stored. Each measurement has a generation, so that the pings of an abandoned
/// measurement cannot mix into a later one. All members are safe to use from any thread.
/// </summary>
public sealed class HostPingProfile(string host)
{
    private readonly object _lock = new();
    private readonly OrderedDictionary<string, int> _averages = new(StringComparer.Ordinal);
    private List<string>? _addresses;
    private int _generation;
    private bool _measuring;
    private volatile bool _finished;

    public string Host { get; } = host;

    /// <summary>The resolved addresses; null until resolved.</summary>
    public List<string>? Addresses
    {
        get { lock (_lock) return _addresses; }
    }

    /// <summary>Set when every address has its average.</summary>
    public bool IsFinished => _finished;

    public int AverageCount
    {
        get { lock (_lock) return _averages.Count; }
    }

    /// <summary>Stores the resolution (the first one wins when two threads resolve at once).</summary>
    public List<string> StoreAddresses(List<string> addresses)
    {
        lock (_lock) return _addresses ??= addresses;
    }

    /// <summary>Starts a measurement unless one runs; gives the generation to wait for.</summary>
    public bool TryBegin(out int generation)
    {
        lock (_lock)
        {
            if (_measuring || _finished)
            {
                generation = _generation;
                return false;
            }
            _averages.Clear();
            _measuring = true;
            generation = ++_generation;
            return true;
        }
    }

    /// <summary>Gives a measurement up, so that the next caller starts a new one.</summary>
    public void Abandon(int generation)
    {
        lock (_lock)
        {
            if (generation == _generation && !_finished) _measuring = false;
        }
    }

    /// <summary>Whether this measurement still runs (not finished, not abandoned or replaced).</summary>
    public bool IsMeasuring(int generation)
    {
        lock (_lock) return generation == _generation && _measuring;
    }

    public void StoreAverage(int generation, string address, int average)
    {
        lock (_lock)
        {
            if (generation == _generation && _measuring) _averages[address] = average;
        }
    }

    public void MarkFinished(int generation)
    {
        lock (_lock)
        {
            if (generation != _generation || !_measuring) return;
            _measuring = false;
            _finished = true;
        }
    }

    public List<KeyValuePair<string, int>> SnapshotAverages()
    {
        lock (_lock) return _averages.ToList();
    }
}
