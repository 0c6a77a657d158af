using Update.KillTest;

// "host DATA PACKAGE ASSET_URL": runs the start package's update once and prints its result;
// "scene-host DATA PACKAGE ASSET_URL": the update scene's download loop over the base package's zips.
// Without arguments: both kill tests ("kill test: runs=20 old=N new=N mixed=N", then
// "kill test (update scene): runs=20 old=N new=N mixed=N").
if (args.Length > 0 && args[0] == "host")
    return UpdateHost.Run(args[1], args[2], args[3]);
if (args.Length > 0 && args[0] == "scene-host")
    return SceneUpdateHost.Run(args[1], args[2], args[3]);
var runs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20;
var start = await KillDriver.RunAsync(runs);
var scene = await SceneKillDriver.RunAsync(runs);
return start == 0 && scene == 0 ? 0 : 1;
