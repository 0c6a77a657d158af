using System.Globalization;
using Client.Platform;

namespace Client.Net;

// Platform check points: "id:player:value" texts handed to the platform, in the order raised.
public sealed partial class CHttpHelper
{
    public const string CHECK_POINT_METHOD = "sendCheckPointByOrv";

    public static void SendInformationPoint(string funcid) => SendInformationPoint(funcid, "0", " ");

    public static void SendInformationPoint(string funcid, string playerid) => SendInformationPoint(funcid, playerid, " ");

    public static void SendInformationPoint(string funcid, string playerid, string funcvalue) =>
        SDKEnter.pushCallStack(CHECK_POINT_METHOD, funcid + ":" + playerid + ":" + funcvalue, null);

    public static void SendInformationPoint(float funcid) => SendInformationPoint(Number(funcid), "0", " ");

    public static void SendInformationPoint(float funcid, string playerid) => SendInformationPoint(Number(funcid), playerid, " ");

    public static void SendInformationPoint(float funcid, string playerid, string funcvalue) =>
        SendInformationPoint(Number(funcid), playerid, funcvalue);

    public static void SendInformationPoint(float funcid, string playerid, float funcvalue) =>
        SendInformationPoint(Number(funcid), playerid, Number(funcvalue));

    /// <summary>One field of a report text: name, ":", value and a line break.</summary>
    public static string GetCheckPointParam(string fieldName, string value) => fieldName + ":" + value + "\r\n";

    // Up to seven significant digits: 3.1 as 3.1, 17 as 17.
    private static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
