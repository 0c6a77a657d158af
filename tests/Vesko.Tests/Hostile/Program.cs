namespace Vesko.Tests.Hostile;

/// <summary>The test assembly's entry: the test host never calls it; the hostile-script child process does.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == HostileRunner.ChildSwitch)
            return HostileRunner.RunChild(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
        return 0;
    }
}
