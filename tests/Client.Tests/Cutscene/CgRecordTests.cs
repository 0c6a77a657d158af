/*
 * Checks how a cut-scene record goes from Lua text to a CgRecord with its objects and key frames,
 * and back to a table. Text reaches a record in two ways: handed straight to the constructor, or
 * written under a number through the fixture and loaded by that number. The tests settle what
 * stays when a value fails to convert, how a missing or endless record plays as empty, and how
 * loosely table values turn into numbers and texts. Key frame classes are round-tripped one by
 * one, and Describe gives an order-free text for comparing two whole records.
 */
using Client.Core;
using Client.Cutscene;
using Tavra;

namespace Client.Tests.Cutscene;

public sealed class CgRecordTests : IDisposable
{
    private readonly CgFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Numeric fields appear both as numbers and as texts, key_frames both as a list and under the
    /// string key "a", and the types 0 and 8 lie outside the known kinds.
    /// </summary>
    private const string Sample = """
        return {
          id = 77, time_line = "40", interval = 0.05, start_time = "1.5", desc = "two objects",
          objects = {
            [3] = { path = "ui_cg_title", name = "title", obj_type = 6, key_frames = {
              { key_frame = 4, pos = "150,0,-250", dir = "0:18000:0", scale_duration = "0.5", text = "hello" },
              { pos = "1,2,3" },
            } },
            [5] = { path = "", name = "mask", obj_type = 7, key_frames = { a = { key_frame = 0, black_duration = 1 } } },
            [8] = { path = "x", name = "none", obj_type = 0, key_frames = { { key_frame = 1 } } },
            [9] = { path = "y", name = "later", obj_type = 8 },
          },
        }
        """;

    [Fact]
    public void A_record_reads_its_timeline_its_objects_and_their_key_frames()
    {
        var record = new CgRecord(Sample);
        Assert.Equal((77, 40, 0.05f, 1.5f, "two objects"), (record.cgId, record.frameCount, record.frameInterval, record.startTime, record.desc));
        var byId = record.objs.ToDictionary(o => o.id);
        // An object's id is its key in the objects table, as no id field stands inside it. The ids
        // are sorted first, so the order of objs is left open.
        Assert.Equal([3, 5, 8, 9], byId.Keys.Order());
        var ui = byId[3];
        Assert.Equal((CgObjType.UI, "ui_cg_title", "title"), (ui.type, ui.path, ui.name));
        var first = ui.frames.Cast<CgUiInfo>().Single(k => k.idx == 4);
        // The text "0.5" reads as the number 0.5, and the absent to_pos reads as an empty text,
        // not null.
        Assert.Equal(("150,0,-250", "0:18000:0", 0.5f, "hello", ""), (first.pos, first.dir, first.scale_duration, first.text, first.to_pos));
        // A key frame without "key_frame" applies at frame 0.
        Assert.Contains(ui.frames, k => k.idx == 0 && ((CgUiInfo)k).pos == "1,2,3");
        Assert.Equal(1f, ((CgMaskInfo)byId[5].frames.Single()).black_duration);
        // Kinds outside 1 to 7 stay, with no key frames.
        Assert.Empty(byId[8].frames);
        Assert.Empty(byId[9].frames);
    }

    /// <summary>
    /// Each part is divided by 100, so 18000 becomes 180. A colon separates as well as a comma, and
    /// a fourth number is ignored.
    /// </summary>
    [Theory]
    [InlineData("150,0,-250", 1.5f, 0f, -2.5f)]
    [InlineData("0:18000:0", 0f, 180f, 0f)]
    [InlineData("100,200,300,77", 1f, 2f, 3f)]
    public void Vector_texts_are_hundredths(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), CgUtil.StringToVec3(text));

    /// <summary>
    /// Bad text throws instead of giving a zero vector. ThrowsAny leaves the exception type open,
    /// so a caller should not count on a particular one.
    /// </summary>
    [Theory]
    [InlineData("100,200")]
    [InlineData("")]
    [InlineData("1,x,3")]
    public void A_text_of_fewer_than_three_numbers_is_no_vector(string text) =>
        Assert.ThrowsAny<Exception>(() => CgUtil.StringToVec3(text));

    /// <summary>Each conversion fault: what was read before it stays, the rest is not read.</summary>
    [Theory]
    [InlineData("interval = -0.05", 0, 10, 0f)]
    [InlineData("interval = 1/0", 0, 10, 0f)]
    [InlineData("start_time = -1", 0, 10, 0.05f)]
    [InlineData("time_line = 12.5", 0, 0, 0f)]
    [InlineData("time_line = true", 0, 0, 0f)]
    public void A_record_value_that_fails_stops_the_conversion_and_keeps_what_was_read(string change, int objects, int frameCount, float interval)
    {
        // The key is what stands before the first space, so a change must be written as "key =
        // value". The log is searched for it below.
        var key = change[..change.IndexOf(' ')];
        // Keeps the table in a local, overwrites one field and returns it: "local r = {...}",
        // "r.interval = 1/0", "return r". Lua evaluates the change, so the conversion meets
        // infinity there and not the text "1/0".
        var text = "local r = " + CgFixture.Record(1, 10, 0.05).Replace("return ", "") + "\nr." + change + "\nreturn r";
        f.WriteRecord(1, text);
        var record = new CgRecord(1);
        // The expected values fix the reading order: time_line, then interval, then start_time. A
        // bad interval still leaves the 10 frames, and a bad start_time leaves both 10 and 0.05.
        Assert.Equal((objects, frameCount, interval), (record.objs.Count, record.frameCount, record.frameInterval));
        Assert.Contains(f.Resources.Core.EngineLog, l => l.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_frame_value_that_fails_half_way_keeps_the_objects_read_before_it()
    {
        // "0,5" is no number, so object 2 fails while it is being read and is not added. Object 3
        // is then never reached, which leaves the finished object 1 alone.
        f.WriteRecord(2, CgFixture.Record(2, 5, 0.1, objects: """
            [1] = { path = "", name = "ok", obj_type = 7, key_frames = { { key_frame = 2, black_duration = 1 } } },
            [2] = { path = "", name = "bad", obj_type = 7, key_frames = { { key_frame = 3, black_duration = "0,5" } } },
            [3] = { path = "", name = "after", obj_type = 7, key_frames = { } },
            """));
        var record = new CgRecord(2);
        Assert.Equal((2, 5, 0.1f), (record.cgId, record.frameCount, record.frameInterval));
        Assert.Equal("ok", Assert.Single(record.objs).name);
        Assert.Contains(f.Resources.Core.EngineLog, l => l.Contains("black_duration", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_or_refused_record_plays_as_empty_and_says_so()
    {
        var missing = new CgRecord(404);
        // The number asked for is kept as cgId even though nothing could be read.
        Assert.Equal((404, 0, 0f, 0f, 0), (missing.cgId, missing.frameCount, missing.frameInterval, missing.startTime, missing.objs.Count));
        Assert.Contains("cfg/cg/cg_404", f.Errors);
        // This script never returns by itself, so the constructor has to cut it short, log the
        // record's name and come back with an empty record.
        f.WriteRecord(405, "while true do end");
        var endless = new CgRecord(405);
        Assert.Equal((0, 0), (endless.frameCount, endless.objs.Count));
        Assert.Contains("cg_405", f.Errors);
        // Text handed in directly is stricter than a numbered record: a result that is not a table
        // throws instead of playing as empty.
        Assert.Throws<InvalidDataException>(() => new CgRecord("return 5"));
    }

    [Fact]
    public void Writing_a_record_back_to_a_table_and_reading_it_again_gives_the_same_fields()
    {
        var record = new CgRecord(Sample);
        record.ConvertToHashTable();
        var objects = (Dictionary<string, object?>)record.data["objects"]!;
        // Key frames are written under the text keys "1", "2" and so on. The key "a" of the
        // sample's object 5 is therefore not kept.
        Assert.Equal(["1", "2"], ((Dictionary<string, object?>)((Dictionary<string, object?>)objects["3"]!)["key_frames"]!).Keys.Order());
        // No record is written for -1, so what is compared below has to come from data through
        // ConvertToRecord.
        var again = new CgRecord(-1) { data = record.data };
        again.ConvertToRecord();
        Assert.Equal((record.cgId, record.frameCount, record.frameInterval, record.startTime, record.desc),
            (again.cgId, again.frameCount, again.frameInterval, again.startTime, again.desc));
        Assert.Equal(Describe(record), Describe(again));
    }

    [Fact]
    public void Every_key_frame_class_writes_every_key_it_reads()
    {
        // Stays empty: further down it serves as a table without keys for the camera.
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (CgObjType type in Enum.GetValues<CgObjType>())
        {
            var frame = CgBaseInfo.NewFrame(type)!;
            var keys = frame.ToTable().Keys.ToList();
            // Texts for text keys, whole numbers elsewhere: each field gets a value of its own.
            var table = keys.Select((k, i) => (k, v: frame.ToTable()[k] is string ? (object)("t" + i) : (double)(i + 1)))
                .ToDictionary(p => p.k, p => (object?)p.v, StringComparer.Ordinal);
            // Values differ by position, such as "t0" for a text key at 0 and 2 for a number at 1.
            // Two keys that shared one field would therefore break the comparison.
            frame.Init(table);
            Assert.Equal(table, frame.ToTable());
            Assert.Equal(table, frame.Clone().ToTable());
        }
        Assert.Equal(60, new CgCameraInfo().view_field);
        var camera = new CgCameraInfo();
        camera.Init(values);
        // Init overwrites the default of 60 with 0 when the key is absent, so the default holds
        // only for a frame that was never filled from a table.
        Assert.Equal(0, camera.view_field);
        Assert.Contains("zuoqi_duration", new CgSelfInfo().ToTable().Keys);
        // The exact key counts make a field added to or dropped from a class show up here, where
        // the loop above would simply follow along.
        Assert.Equal(27, new CgSelfInfo().ToTable().Count);
        Assert.Equal(26, new CgCharacterInfo().ToTable().Count);
        Assert.Empty(new CgDailogInfo().ToTable());
    }

    [Fact]
    public void Table_lookups_take_values_through_their_text()
    {
        // Numbers are doubles, as they come from Lua. 12.0 has the text "12" and parses as an int,
        // while 12.5 keeps its fraction and is refused.
        var table = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["n"] = 12.0, ["s"] = "-7", ["f"] = "2.25", ["d"] = 0.5, ["half"] = 12.5, ["word"] = "x", ["table"] = new Dictionary<string, object?>(),
        };
        Assert.Equal((12, -7, 0), (TableConvert.IntParse(table, "n"), TableConvert.IntParse(table, "s"), TableConvert.IntParse(table, "absent")));
        Assert.Equal((2.25f, 0.5f, 12f, 0f), (TableConvert.FloatParse(table, "f"), TableConvert.FloatParse(table, "d"),
            TableConvert.FloatParse(table, "n"), TableConvert.FloatParse(table, "absent")));
        Assert.Equal(("12", "0.5", "x", ""), (TableConvert.String(table, "n"), TableConvert.String(table, "d"),
            TableConvert.String(table, "word"), TableConvert.String(table, "absent")));
        Assert.Throws<FormatException>(() => TableConvert.IntParse(table, "half"));
        Assert.Throws<FormatException>(() => TableConvert.IntParse(table, "f"));
        Assert.Throws<FormatException>(() => TableConvert.FloatParse(table, "word"));
        // A nested table has no text to give, so it throws, unlike an absent key, which gives an
        // empty text.
        Assert.Throws<FormatException>(() => TableConvert.String(table, "table"));
    }

    /// <summary>
    /// Sorts objects by id, keys by name and the finished key frame texts among themselves, so
    /// neither table order nor key frame order can make equal records differ.
    /// </summary>
    private static string Describe(CgRecord record) => string.Join("\n", record.objs.OrderBy(o => o.id).Select(o =>
        o.id + " " + o.type + " " + o.path + " " + o.name + ": " + string.Join(" | ", o.frames.Select(k =>
            string.Join(",", k.ToTable().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value))).Order())));
}
