using System.Globalization;
using System.Text;
using Client.Core;
using Client.Script;
using Tavra;
using static Client.Cutscene.TableConvert;

namespace Client.Cutscene;

/// <summary>
/// One cut-scene's record: the timeline (last frame, seconds per frame, delay before frame 0) and its
/// objects with their key frames. Read from the script file "cfg/cg/cg_&lt;id&gt;.lua", a Lua chunk that
/// returns the record table, run by the sandboxed table reader. A missing file leaves the record empty;
/// a record that fails to convert keeps what was read before the failure, with the reason logged.
/// </summary>
public sealed class CgRecord
{
    public const string FolderPrefix = "cfg/cg/cg_";

    public int cgId = -1;
    public int frameCount;
    public float frameInterval;
    public string desc = "";
    public float startTime;
    public List<CgBaseInfo> objs = new();
    public Dictionary<string, object?> data = new(StringComparer.Ordinal);

    /// <summary>Reads the record file of the id; failures are logged and leave what was read.</summary>
    public CgRecord(int id)
    {
        cgId = id;
        ReadFromLua();
    }

    /// <summary>Reads a record from its text; every failure reaches the caller.</summary>
    public CgRecord(string text)
    {
        data = MyEditor.UnSerialLuaString(text) ?? throw new InvalidDataException("the cut-scene record text was refused (see the log)");
        ConvertToRecord();
    }

    /// <summary>The script name of a cut-scene's record.</summary>
    public static string FileName(int id) => FolderPrefix + id.ToString(CultureInfo.InvariantCulture) + ".lua";

    public void ReadFromLua()
    {
        if (cgId == -1) return;
        string file = FileName(cgId);
        try
        {
            // A missing file is reported by the reader (and asks for a repair of the installation).
            byte[]? bytes = LuaFileUtils.Instance.ReadFileByte(file, true);
            if (bytes is null) return;
            var table = MyEditor.UnSerialLuaString(Encoding.UTF8.GetString(bytes));
            if (table is null)
            {
                DebugConsole.LogError("the cut-scene record " + file + " was refused; it plays as empty");
                return;
            }
            data = table;
            ConvertToRecord();
        }
        catch (Exception e)
        {
            DebugConsole.LogError("the cut-scene record " + file + " did not convert: " + e.Message + "; what was read before plays");
            EngineLog.Exception(e);
        }
    }

    /// <summary>Fills the fields and the objects from <see cref="data"/>; stops at the first fault with what was read kept.</summary>
    public void ConvertToRecord()
    {
        cgId = ToInt(Required(data, "id"), "id");
        frameCount = ToInt(Required(data, "time_line"), "time_line");
        frameInterval = Seconds(ToFloat(Required(data, "interval"), "interval"), "interval");
        startTime = Seconds(ToFloat(Required(data, "start_time"), "start_time"), "start_time");
        desc = ToText(Required(data, "desc"), "desc");
        foreach (var (key, value) in Table(data, "objects"))
        {
            var objectTable = value as Dictionary<string, object?> ?? throw new FormatException($"object {key} is not a table");
            var info = new CgBaseInfo
            {
                id = ToInt(key, "objects key"),
                path = ToText(Required(objectTable, "path"), "path"),
                name = ToText(Required(objectTable, "name"), "name"),
                type = (CgObjType)ToInt(Required(objectTable, "obj_type"), "obj_type"),
            };
            if (CgBaseInfo.NewFrame(info.type) is not null)
                foreach (var (frameKey, frameValue) in Table(objectTable, "key_frames"))
                {
                    var frame = CgBaseInfo.NewFrame(info.type)!;
                    frame.Init(frameValue as Dictionary<string, object?>
                        ?? throw new FormatException($"key frame {frameKey} of object {info.id} is not a table"));
                    info.frames.Add(frame);
                }
            objs.Add(info);
        }
    }

    /// <summary>Rebuilds <see cref="data"/> from the fields and the objects (key frames keyed 1, 2, 3 and so on).</summary>
    public void ConvertToHashTable()
    {
        data = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["id"] = (double)cgId,
            ["time_line"] = (double)frameCount,
            ["interval"] = (double)frameInterval,
            ["start_time"] = (double)startTime,
            ["desc"] = desc,
        };
        var objects = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var info in objs)
        {
            var frames = new Dictionary<string, object?>(StringComparer.Ordinal);
            int n = 0;
            foreach (var frame in info.frames)
                if (frame is not null) frames.Add((++n).ToString(CultureInfo.InvariantCulture), frame.ToTable());
            // Added, never replaced: two objects of one id are a fault of the record.
            objects.Add(info.id.ToString(CultureInfo.InvariantCulture), new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                ["path"] = info.path,
                ["name"] = info.name,
                ["obj_type"] = (double)(int)info.type,
                ["key_frames"] = frames,
            });
        }
        data["objects"] = objects;
    }

    // A negative or endless time would stop the clock for ever or run it backwards.
    private static float Seconds(float value, string key) =>
        value >= 0 && float.IsFinite(value) ? value : throw new FormatException($"\"{key}\" is {value.ToString("R", CultureInfo.InvariantCulture)}, not a length of time");
}
