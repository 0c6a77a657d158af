/*
 * Runs a timed loop that picks one of two seed scripts, changes it and hands it to Check. Check
 * answers true for a record that read and false for a refusal, and lets everything else out as an
 * exception, which the loop counts and saves. A record that reads is first played by Play and then
 * converted to a table and back, with Describe giving the text that is compared. The engine is set
 * up once for the whole run, so Play has to clear away its objects before the next record.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Client.Core;
using Client.Cutscene;
using Client.World;
using Tavra;

// Mutated cut-scene records (bytes and tokens of two seeds) read as the player reads them. A record
// must either read or be refused with a format or data error; one that reads must index into tracks,
// have every vector text parse or be refused cleanly, write back to a table that reads the same, and
// play: its camera, item and avatar tracks (the avatars stand-ins, on a headless engine) take every key
// frame and update without throwing and without a position, angle or field of view that is not a number.
// Inputs that break this are written to the fixture folder.
int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
// Without an argument the seed comes from the clock. It is printed below, so it can be passed in
// again.
int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : Environment.TickCount;
string fixtures = args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "cutscene-fuzz-faults");
Console.WriteLine($"cut-scene record fuzz: {seconds} s, seed {seed}");
Engine.Reset(new VirtualTimeSource());
EngineLog.Output = TextWriter.Null;
var mutator = new Fuzz.Mutator(seed);
var random = new Random(seed);
// Together the two scripts use object types 1 to 7 and 11, and give times both as numbers and as
// text. The second one computes its camera keys in a loop: i = 1 gives key frame 3 and pos
// 100,0,-150, and i = 5 gives key frame 15.
string[] seeds =
[
    """
    return { id = 9001, time_line = 200, interval = 0.05, start_time = 0, desc = "sample",
      objects = {
        [1] = { path = "", name = "mask", obj_type = 7, key_frames = { { key_frame = 0, black_duration = 0.5 } } },
        [2] = { path = "ui_cg_title", name = "title", obj_type = 6, key_frames = {
          { key_frame = 10, pos = "0,0,0", scale = "100,100,100", to_scale = "120,120,120", scale_duration = 1, text = "t", text_duration = 8 },
          { key_frame = 30, to_pos = "0:-200:0", move_duration = "1.5", move_curve = "easeOutBounce", dir = "0,0,0", to_dir = "0,0,18000", rot_duration = 2 } } },
      } }
    """,
    """
    local k = {}
    for i = 1, 5 do k[i] = { key_frame = i * 3, pos = i .. "00,0," .. -i .. "50", view_field = 45, shake_duration = 0.2, shake_param = "0.5" } end
    return { id = "12", time_line = "40", interval = "0.1", start_time = "1", desc = "",
      objects = {
        [4] = { path = "ava_x", name = "self", obj_type = 1, key_frames = { { key_frame = 0, pos = "1,2,3", bring_fabao = 1, zuoqi_duration = 2 },
          { key_frame = 2, to_pos = "100,0,900", move_duration = 0.3, move_curve = "easeOutBounce", dir = "0,35000,0", to_dir = "0,100,0", rot_duration = 0.2 } } },
        [5] = { path = "", name = "camera", obj_type = 2, key_frames = k },
        [6] = { path = "ava_y", name = "npc", obj_type = 3, key_frames = { { pop_text = "hi", pop_x = 0.5, sound = "wav_a" } } },
        [7] = { path = "obj_z", name = "item", obj_type = 4, key_frames = { { curve_control_point = "0,500,0" },
          { key_frame = 4, pos = "0,0,0", to_pos = "500,0,0", curve_control_point = "0,500,0", move_duration = 0.4, to_dir = "0,9000,0", rot_duration = 0 } } },
        [8] = { path = "", name = "talk", obj_type = 5, key_frames = { {} } },
        [9] = { path = "", name = "other", obj_type = 11 },
      } }
    """,
];
// Picked for the edges of number and text reading: 1e400 overflows a double to infinity, 0/0 is
// not a number, 2147483648 is one past the largest int, and the vector texts have two and four
// parts instead of three.
string[] tokens = ["0", "-1", "1e400", "0/0", "2147483648", "\"\"", "\"1,2\"", "\"a\"", "true", "{}", "nil", "1.5", "\"0:0:0:0\"", "-0"];
var faults = 0;
long runs = 0, read = 0;
var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < seconds)
{
    runs++;
    string text = seeds[random.Next(seeds.Length)];
    // One round in three swaps a token, which tends to keep the script parsable; the others change
    // bytes. Decoding turns invalid UTF-8 into replacement characters, so the reader still gets a
    // proper string.
    text = random.Next(3) == 0 ? ReplaceToken(text) : Encoding.UTF8.GetString(mutator.Mutate(Encoding.UTF8.GetBytes(text)));
    try
    {
        if (Check(text)) read++;
    }
    catch (Exception e)
    {
        // The loop goes on after a fault, so one run can collect several. Files are named by run
        // number, and a later run into the same folder overwrites a file with the same number.
        faults++;
        Directory.CreateDirectory(fixtures);
        var file = Path.Combine(fixtures, "fault-" + runs.ToString(CultureInfo.InvariantCulture) + ".lua");
        File.WriteAllText(file, text);
        Console.WriteLine($"fault {e.GetType().Name}: {e.Message} -> {file}");
    }
}
Console.WriteLine($"cut-scene record fuzz: {runs} records, {read} read, {faults} faults");
// The exit code is 1 when there was a fault, so a calling script can tell.
return faults == 0 ? 0 : 1;

// A number, text or value swapped for one of the awkward ones.
string ReplaceToken(string text)
{
    // Collects the spans that follow an equals sign, up to the next comma, closing brace or line
    // end. In id = 9001, that is 9001, but in pos = "0,0,0" it is just the quote and first zero,
    // so that swap breaks the string open and tests the refusal.
    var places = new List<(int Start, int Length)>();
    for (int i = 0; i < text.Length; i++)
    {
        if (text[i] == '=')
        {
            int start = i + 1;
            while (start < text.Length && text[start] == ' ') start++;
            int end = start;
            while (end < text.Length && text[end] is not (',' or '}' or '\n')) end++;
            if (end > start) places.Add((start, end - start));
        }
    }
    // Needs a text with at least one filled span, which both seeds have; an empty list would throw
    // here.
    var (at, length) = places[random.Next(places.Count)];
    return text[..at] + tokens[random.Next(tokens.Length)] + text[(at + length)..];
}

// True when the record read; false when it was refused as the reader refuses; throws on a fault.
static bool Check(string text)
{
    CgRecord record;
    try
    {
        // Just the two exception types caught below count as a refusal. Another type leaves Check
        // and is recorded as a fault.
        record = new CgRecord(text);
    }
    catch (Exception e) when (e is FormatException or InvalidDataException)
    {
        return false;
    }
    // The finite test is needed beside the sign test because NaN < 0 is false.
    if (record.frameInterval < 0 || !float.IsFinite(record.frameInterval) || record.startTime < 0 || !float.IsFinite(record.startTime))
        throw new InvalidOperationException("a time that is negative or not finite was read");
    foreach (var info in record.objs)
    {
        CgBaseCtrl track = CgTrackTable.Create(info.type);
        track.info = info;
        track.Init();
        // Non-empty texts are tried whatever field they belong to, so a failed parse is expected;
        // what matters is that it fails with one of the two types named here.
        foreach (var frame in info.frames)
            foreach (var (_, value) in frame.ToTable())
                if (value is string s && s.Length > 0)
                    try { CgUtil.StringToVec3(s); } catch (Exception e) when (e is FormatException or ArgumentException) { }
    }
    // Comes before the description is taken, so a change that playing makes to the record is in
    // both texts and the comparison judges the conversion alone.
    Play(record);
    string before = Describe(record);
    record.ConvertToHashTable();
    var again = new CgRecord(-1) { data = record.data };
    again.ConvertToRecord();
    if (Describe(again) != before) throw new InvalidOperationException("the record read back differs:\n" + before + "\n---\n" + Describe(again));
    return true;
}

// The record's tracks played frame by frame; the avatar tracks get stand-in avatars (nothing loads here).
static void Play(CgRecord record)
{
    // Lists the scene objects to destroy in the finally block, which also runs when a track
    // throws.
    var made = new List<SceneObject>();
    var tracks = new List<CgBaseCtrl>();
    try
    {
        foreach (var info in record.objs)
        {
            CgBaseCtrl track = CgTrackTable.Create(info.type);
            // The other track types are built and initialised in Check but not played.
            if (track is not (CgCameraCtrl or CgItemCtrl or CgSelfCtrl or CgCharacterCtrl)) continue;
            track.info = info;
            track.Init();
            var stand = new SceneObject("fuzz_" + info.id);
            made.Add(stand);
            if (track is CgItemCtrl item) item.item = stand;
            else if (track is CgSelfCtrl self) self.cha = self.ava = stand.Add<CAvatar>();
            else if (track is CgCharacterCtrl character) character.cha = character.ava = stand.Add<CAvatar>();
            track.Start();
            if (track is CgCameraCtrl { cam: { } cam }) made.Add(cam.Owner);
            tracks.Add(track);
        }
        // The cap keeps a mutated, huge frame count from using up the run: a count of 40 plays
        // frames 0 to 41, and 200 stops at 120.
        int last = Math.Min(record.frameCount + 1, 120);
        for (int frame = 0; frame <= last; frame++)
            foreach (var track in tracks)
            {
                track.HandleFrame(frame);
                // The step is fixed at 0.05 s whatever interval the record gives.
                track.Update(0.05f);
                // Looked up again after each update, and null when the track has no object, in
                // which case the check is skipped.
                var t = track switch
                {
                    CgCameraCtrl c => c.cam?.Transform,
                    CgItemCtrl i => i.item?.Transform,
                    CgSelfCtrl s => s.ava?.Transform,
                    CgCharacterCtrl c => c.ava?.Transform,
                    _ => null,
                };
                if (t is not null && (NaN(t.Position) || NaN(t.EulerAngles)))
                    throw new InvalidOperationException($"object {track.info.id} at frame {frame}: place {t.Position}, angles {t.EulerAngles}");
                if (track is CgCameraCtrl { cam: { } camera } && float.IsNaN(camera.FieldOfView))
                    throw new InvalidOperationException($"object {track.info.id} at frame {frame}: field of view {camera.FieldOfView}");
            }
        foreach (var track in tracks) track.End();
    }
    finally
    {
        // An object may already be gone by now, hence the test before destroying it.
        foreach (var obj in made) if (obj.IsAlive()) obj.DestroyNow();
        FrameDriver.Step();
    }
}

static bool NaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

// Objects are ordered by id, fields by name and frames by their text, so a different order after
// the round trip is no difference. The R format and invariant culture make floats compare exactly
// and alike on each machine.
static string Describe(CgRecord r) =>
    string.Join("\n", new[] { $"{r.cgId} {r.frameCount} {r.frameInterval.ToString("R", CultureInfo.InvariantCulture)} {r.startTime.ToString("R", CultureInfo.InvariantCulture)} {r.desc}" }
        .Concat(r.objs.OrderBy(o => o.id).Select(o => o.id + " " + (int)o.type + " " + o.path + " " + o.name + ": "
            + string.Join(" | ", o.frames.Select(k => string.Join(",", k.ToTable().OrderBy(p => p.Key, StringComparer.Ordinal)
                .Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)))).Order(StringComparer.Ordinal)))));
