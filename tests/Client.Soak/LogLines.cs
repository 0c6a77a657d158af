using System.Text;

namespace Client.Soak;

/// <summary>
/// Stands for the engine's log output: keeps the lines of the current cycle (any thread may write) so
/// the driver can wait for the game's own lines, and passes error lines on to the console.
/// </summary>
public sealed class LogLines : TextWriter
{
    private readonly object gate = new();
    private readonly StringBuilder partial = new();
    private readonly List<string> lines = new();
    private readonly TextWriter errors;

    public LogLines(TextWriter errors) => this.errors = errors;

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        lock (gate)
        {
            if (value == '\n')
            {
                var line = partial.ToString().TrimEnd('\r');
                partial.Clear();
                lines.Add(line);
                if (line.StartsWith("Exception", StringComparison.Ordinal)) errors.WriteLine("client: " + line);
            }
            else partial.Append(value);
        }
    }

    public override void Write(string? value)
    {
        if (value == null) return;
        foreach (var c in value) Write(c);
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    /// <summary>How many lines of this cycle start so.</summary>
    public int Count(string start)
    {
        lock (gate) return lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>The last lines of this cycle, for a failure's report.</summary>
    public string Tail(int count)
    {
        lock (gate) return string.Join("\n", lines.TakeLast(count));
    }

    /// <summary>Forgets the lines so far (a new cycle begins).</summary>
    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}
