using Update.KillTest;

// "host DATA PACKAGE ASSET_URL": runs the start package's update once and prints its result.
// Without arguments: the kill test itself (prints "kill test: runs=20 old=N new=N mixed=N").
if (args.Length > 0 && args[0] == "host")
    return UpdateHost.Run(args[1], args[2], args[3]);
return await KillDriver.RunAsync(args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20);
