using Client.Core;
using Client.Cutscene;
using Client.Resources;
using Client.Script;
using Client.Tests.Resources;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.Tests.Cutscene;

/// <summary>
/// The cut-scene player headless on a stepped virtual clock: the resource fixture's root with the
/// cut-scene layer under it, records read from the data folder's script folder, the stub bundles
/// holding "ui_cg_base" (two bars) and "ui_cg_title" (a text), a recording world and message bus.
/// </summary>
internal sealed class CgFixture : IDisposable
{
    public const double Frame = 1.0 / 45;
    public readonly ResourceFixture Resources = new();
    public readonly RecordingWorld World = new();
    public readonly RecordingMessages Messages = new();
    public readonly CgUiCamera UiCamera;
    private readonly string searchPattern;
    private readonly ICgWorld previousWorld = ICgWorld.Current;

    public CgFixture(bool withBase = true)
    {
        ICgWorld.Current = World;
        CMessageTranslator.getInstance().createLuaMsgDispatcher(Messages);
        searchPattern = Path.Combine(Resources.Core.DataFolder, "script") + "/?.lua";
        LuaFileUtils.Instance.AddSearchPath(searchPattern, true);
        if (withBase) AddBase();
        Resources.Stub.Add(CResourceManager.get_asset_path("ui_cg_title", ""), new StubTemplate("ui_cg_title", obj =>
        {
            obj.Add<RectTransform>().SizeDelta = new Vector2(400, 100);
            var child = new SceneObject("label");
            child.Add<RectTransform>().SetParent(obj.Transform, false);
            child.Add<CText>();
        }));
        UiCamera = CgUiLayer.PlaceUnder(Resources.Root);
    }

    public void AddBase() =>
        Resources.Stub.Add(CResourceManager.get_asset_path("ui_cg_base", ""), new StubTemplate("ui_cg_base", obj =>
        {
            obj.Add<RectTransform>();
            foreach (var name in new[] { "bar_top", "bar_bottom" })
            {
                var bar = new SceneObject(name);
                bar.Add<RectTransform>().SetParent(obj.Transform, false);
                bar.Add<CanvasImage>().Color = Color.Black;
            }
        }));

    /// <summary>The errors logged since the fixture was made.</summary>
    public string Errors => DebugConsole.msg_error;

    public List<string> EngineLog => Resources.Core.EngineLog;

    public CgManager Manager => CgManager.instance;
    public CgTimeManager Clock => Manager.timeMgr;
    public CgScreenMask Mask => CgScreenMask.getInstance()!;
    public CgSkipCtrl SkipButton => CgSkipCtrl.getInstance()!;

    /// <summary>Writes the record of a cut-scene where the script search list finds it.</summary>
    public void WriteRecord(int id, string lua)
    {
        var path = Path.Combine(Resources.Core.DataFolder, "script", CgRecord.FileName(id));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, lua);
    }

    /// <summary>A record with the given timeline and objects (Lua table fields, without the outer braces).</summary>
    public static string Record(int id, int timeLine, double interval, double startTime = 0, string objects = "") =>
        FormattableString.Invariant($"return {{ id = {id}, time_line = {timeLine}, interval = {interval}, start_time = {startTime}, desc = \"\", objects = {{ {objects} }} }}");

    /// <summary>Runs engine frames of <paramref name="seconds"/> each.</summary>
    public void Frames(int count, double seconds = Frame) => Resources.Frames(count, seconds);

    /// <summary>The frames the clock executes from now on, with the engine frame count at each.</summary>
    public List<(int Frame, int EngineFrame)> WatchFrames()
    {
        var seen = new List<(int, int)>();
        Clock.frameCb += f => seen.Add((f, Time.FrameCount));
        return seen;
    }

    public void Dispose()
    {
        LuaFileUtils.Instance.RemoveSearchPath(searchPattern);
        CMessageTranslator.release();
        ICgWorld.Current = previousWorld;
        Resources.Dispose();
    }
}
