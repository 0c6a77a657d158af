using Tavra;
using System.Globalization;

namespace Client.Desktop;

/// <summary>The executable's own options: <c>--frames N</c>, <c>--screenshot FILE</c>, <c>--headless</c>,
/// <c>--resource-demo</c> (with <c>--headless</c>: a run of the resource modules on the sample package),
/// <c>--until-log TEXT</c> (the run ends 30 frames after the first log line holding TEXT, and fails when
/// <c>--frames N</c> pass without one), <c>--scene N</c> (start with the scene of build index N instead of scene 0),
/// <c>--input FILE</c> (touches read from a file in place of the mouse and touches, headless too),
/// <c>--demo NAME</c> (the sample game opens that demo view of its demo bar at the login),
/// <c>--audio-out FILE</c> (sound goes to the null output, its mix written to FILE as 16-bit stereo WAV).</summary>
public sealed record DesktopOptions(int Frames, string? Screenshot, bool Headless, IReadOnlyList<string> Rest, bool ResourceDemo = false,
    string? UntilLog = null)
{
    /// <summary>The build index of the first scene; null: scene 0, the start scene.</summary>
    public int? Scene { get; init; }

    /// <summary>The touches of <c>--input FILE</c>, read and checked while parsing; null: the real devices.</summary>
    public InputScript? Input { get; init; }

    /// <summary>The demo view the sample game opens at the login ("text", ...); null: none. The scripts know the names.</summary>
    public string? Demo { get; init; }

    /// <summary>The file the mix is written to (the null output then plays in place of the device); null: none.</summary>
    public string? AudioOut { get; init; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        int frames = -1;
        string? screenshot = null;
        bool headless = false;
        bool resourceDemo = false;
        string? untilLog = null;
        int? scene = null;
        InputScript? input = null;
        string? demo = null;
        string? audioOut = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                        throw new ArgumentException("option --frames needs a positive whole number after it");
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException("option --screenshot needs a file after it");
                    screenshot = args[++i];
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--until-log":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                        throw new ArgumentException("option --until-log needs the text of a log line after it");
                    untilLog = args[++i];
                    break;
                case "--scene":
                    if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                        throw new ArgumentException("option --scene needs a build index (a whole number, 0 or more) after it");
                    scene = index;
                    i++;
                    break;
                case "--input":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException("option --input needs a file of \"frame finger x y\" lines after it");
                    input = InputScript.Load(args[++i]);
                    break;
                case "--demo":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException("option --demo needs the name of a demo view after it (text, ...)");
                    demo = args[++i];
                    break;
                case "--audio-out":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        throw new ArgumentException("option --audio-out needs a file after it");
                    audioOut = args[++i];
                    break;
                case "--resource-demo":
                    resourceDemo = true;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        if (screenshot is not null && headless) throw new ArgumentException("--screenshot needs the window; it cannot go with --headless");
        // The shot is taken of the last of N frames; a run that ends only when the window closes would write none.
        if (screenshot is not null && frames < 0) throw new ArgumentException("--screenshot writes the last of --frames N frames; give --frames too");
        if (resourceDemo && !headless) throw new ArgumentException("--resource-demo runs without the window; give --headless too");
        if (untilLog is not null && resourceDemo) throw new ArgumentException("--until-log watches the game's run; it cannot go with --resource-demo");
        return new DesktopOptions(frames, screenshot, headless, rest, resourceDemo, untilLog) { Scene = scene, Input = input, Demo = demo, AudioOut = audioOut };
    }
}
