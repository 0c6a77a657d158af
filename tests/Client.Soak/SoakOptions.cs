/*
 * Turns the soak's arguments into one record, from which Program takes its random seed, its
 * stopping rule (a cycle count or wall minutes) and whether a differing counter ends the run at
 * once.
 */
using System.Globalization;

namespace Client.Soak;

/// <summary>The soak's command line: <c>--minutes N</c> of wall time or <c>--cycles N</c>, <c>--seed S</c>, and
/// <c>--keep-going</c> (report each counter that differs and go on, failing at the end).</summary>
public sealed record SoakOptions(double Minutes, int Cycles, int Seed, bool KeepGoing = false)
{
    public const string Usage = "usage: Client.Soak (--minutes N | --cycles N) [--seed S] [--keep-going]";

    /// <summary>
    /// Bad input throws ArgumentException, which Program.Main answers with the message, the usage
    /// and exit code 2; a repeated option keeps its last value.
    /// </summary>
    public static SoakOptions Parse(string[] args)
    {
        double minutes = 0;
        int cycles = 0, seed = 1;
        bool keepGoing = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read it as an option; when none is
            // left i stays put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--minutes":
                    // The negated comparison also refuses NaN, which parses as a number but is not
                    // above 0.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) || !(minutes > 0))
                        throw new ArgumentException("--minutes takes a number above 0");
                    break;
                case "--cycles":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out cycles) || cycles < 1)
                        throw new ArgumentException("--cycles takes a whole number of at least 1");
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                        throw new ArgumentException("--seed takes a whole number");
                    break;
                case "--keep-going":
                    keepGoing = true;
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }
        // Zero means not given, since neither option accepts it: both at zero or both above it
        // compare equal and are refused.
        if ((minutes > 0) == (cycles > 0)) throw new ArgumentException("give one of --minutes and --cycles");
        return new SoakOptions(minutes, cycles, seed, keepGoing);
    }
}
