using System.Diagnostics;
using System.Globalization;

namespace Client.Desktop.Tests;

/// <summary>Levels of a stretch of a WAV file as sox's "stats" measures them (dB; -inf for silence).</summary>
public sealed record SoxStats(double PeakDb, double RmsDb, double Seconds)
{
    /// <summary>sox's figures for <paramref name="from"/> seconds on (to the end, or for <paramref name="length"/> seconds).</summary>
    public static SoxStats Of(string wav, double from = 0, double? length = null)
    {
        var start = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { wav, "-n", "trim", Invariant(from) }) start.ArgumentList.Add(a);
        if (length is { } l) start.ArgumentList.Add(Invariant(l));
        start.ArgumentList.Add("stats");
        using var sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start");
        string text = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        Assert.True(sox.ExitCode == 0, "sox failed: " + text);
        return new SoxStats(Field(text, "Pk lev dB"), Field(text, "RMS lev dB"), Field(text, "Length s"));
    }

    /// <summary>The length of the whole file in seconds.</summary>
    public static double Length(string wav) => Of(wav).Seconds;

    public bool IsSilent => double.IsNegativeInfinity(PeakDb) || PeakDb < -90;

    private static string Invariant(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static double Field(string text, string name)
    {
        var line = text.Split('\n').FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal))
            ?? throw new InvalidDataException("sox printed no \"" + name + "\": " + text);
        var first = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
        return first == "-inf" ? double.NegativeInfinity : double.Parse(first, CultureInfo.InvariantCulture);
    }
}
