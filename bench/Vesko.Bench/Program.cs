/*
 * Times four kinds of Lua/C# call on up to four sides and prints times, allocations and ratios.
 * Started with the child switch, the process only serves NLua batches to its parent. Otherwise it
 * fixes a batch size per side and row in calls, the round loop collects results in ns and bytes
 * through Add, and the closing section reduces those lists with Median, Ratios and Spread.
 * Calibration has to come before the rounds, since each measurement looks up its batch size.
 */
using System.Globalization;
using Vesko.Bench;

// Four rows, four sides: this binding, NLua (in a child process), the limit (the same calls
// through the classic C API, in this process) and the managed limit (the same calls with C# on the
// far side of the raw API, no binding in between, in this process). Rounds interleave the sides, the order turning
// each round; each figure is a median over the rounds, each ratio the median of the rounds'
// ratios with its spread (25th to 75th percentile).
if (args.Contains(PeerProcess.ChildSwitch)) return PeerProcess.Serve();

bool quick = args.Contains("--quick");
double batchMs = quick ? 10 : 40;
// Odd round counts make the median a measured value, not an average of two: with 11 rounds it is
// the sixth smallest.
int warmup = quick ? 2 : 3, rounds = quick ? 11 : 31;

// The key selects the row in Has and Run, and also travels to the child as one field of a
// space-separated line, so it must not contain a space.
var rows = new (string Key, string What)[]
{
    ("a", "Lua loop calls a static C# method (2 numbers)"),
    ("b", "Lua loop calls an instance method on a userdata"),
    ("c", "C# calls a Lua function by reference (2 in, 1 out)"),
    ("d", "C# sets a global to an object and reads it back"),
};

// Created first because both limit sides install their functions in this state and take their
// reference to the Lua function "add" from it.
using var vesko = new VeskoRows();
var limit = LimitRows.TryCreate(vesko.State, out var missing);
var managed = new ManagedLimitRows(vesko.State);
// The constructor blocks until the child reports READY, so its startup falls outside the
// measurements.
using var nlua = new PeerProcess();

// Each side gets its own count, so a fast side makes more calls in about the same time; results
// stay comparable because they are per call.
var calls = new Dictionary<(string, string), int>();
foreach (var (key, _) in rows)
{
    calls[("vesko", key)] = Batch.Calibrate(vesko, key, batchMs);
    calls[("nlua", key)] = nlua.Calibrate(key, batchMs);
    if (limit != null && limit.Has(key)) calls[("limit", key)] = Batch.Calibrate(limit, key, batchMs);
    if (managed.Has(key)) calls[("managed", key)] = Batch.Calibrate(managed, key, batchMs);
}

var ns = new Dictionary<(string, string), List<double>>();
var bytes = new Dictionary<(string, string), List<double>>();
// Appends one round's result to both lists, creating them on first use, so an absent key means the
// side never ran that row.
void Add(string side, string key, (double Ns, double Bytes) m)
{
    if (!ns.TryGetValue((side, key), out var n)) ns[(side, key)] = n = [];
    if (!bytes.TryGetValue((side, key), out var b)) bytes[(side, key)] = b = [];
    n.Add(m.Ns);
    b.Add(m.Bytes);
}

Console.WriteLine($"{(quick ? "quick" : "full")} run: {rounds} rounds of about {batchMs} ms a side and row, after {warmup} warm-up rounds");
for (int round = 0; round < warmup + rounds; round++)
{
    foreach (var (key, _) in rows)
    {
        var order = new List<string> { "vesko", "nlua", "limit", "managed" };
        // Moves the first side to the end round % 4 times: round 1 starts with nlua and ends with
        // vesko, and round 4 is back to the initial order.
        for (int t = 0; t < round % order.Count; t++) { order.Add(order[0]); order.RemoveAt(0); }
        foreach (var side in order)
        {
            (double, double) m;
            if (side == "vesko") m = Batch.Measure(vesko, key, calls[("vesko", key)]);
            else if (side == "nlua") { nlua.Run(key, calls[("nlua", key)]); m = nlua.Last; }
            else if (side == "limit" && limit != null && limit.Has(key)) m = Batch.Measure(limit, key, calls[("limit", key)]);
            else if (side == "managed" && managed.Has(key)) m = Batch.Measure(managed, key, calls[("managed", key)]);
            else continue;
            // Warm-up rounds do the full work but are not recorded.
            if (round >= warmup) Add(side, key, m);
        }
    }
}

static double Median(IEnumerable<double> values) => Percentile(values, 0.5);
static double Percentile(IEnumerable<double> values, double p)
{
    var v = values.OrderBy(x => x).ToArray();
    if (v.Length == 0) return double.NaN;
    // Interpolates between sorted neighbours: 11 values at p = 0.25 give i = 2.5, halfway between
    // v[2] and v[3]. A whole i makes lo equal hi, and the value is taken as is.
    double i = p * (v.Length - 1);
    int lo = (int)Math.Floor(i), hi = (int)Math.Ceiling(i);
    return v[lo] + (v[hi] - v[lo]) * (i - lo);
}
// Pairs values by position, which is sound because both sides add one value per measured round.
// Dividing within a round cancels slowness that hit both sides. The result is empty if either side
// lacks the row.
List<double> Ratios(string top, string bottom, string key) =>
    ns.TryGetValue((top, key), out var t) && ns.TryGetValue((bottom, key), out var b) ? t.Zip(b, (x, y) => x / y).ToList() : [];
string Spread(List<double> r, string format) => r.Count == 0 ? "missing" :
    string.Format(CultureInfo.InvariantCulture, "{0:" + format + "} ({1:" + format + "}..{2:" + format + "})", Median(r), Percentile(r, 0.25), Percentile(r, 0.75));

Console.WriteLine();
Console.WriteLine("row  what                                                 vesko ns  B/call    nlua ns  B/call   limit ns managed ns   speed-up over nlua    vesko over limit      vesko over managed");
var speedups = new List<string>();
var overLimit = new List<string>();
var overManaged = new List<string>();
foreach (var (key, what) in rows)
{
    // Direct indexing works because vesko and nlua are measured for every row; the limit sides may
    // be absent and use TryGetValue.
    double v = Median(ns[("vesko", key)]), n = Median(ns[("nlua", key)]);
    double vb = Median(bytes[("vesko", key)]), nb = Median(bytes[("nlua", key)]);
    string l = ns.TryGetValue(("limit", key), out var lv) ? Median(lv).ToString("0.0", CultureInfo.InvariantCulture) : "-";
    string ml = ns.TryGetValue(("managed", key), out var mv) ? Median(mv).ToString("0.0", CultureInfo.InvariantCulture) : "-";
    // nlua is on top here, so above 1 means vesko is faster; in the two ratios below, above 1
    // means vesko is slower.
    var up = Ratios("nlua", "vesko", key);
    var over = Ratios("vesko", "limit", key);
    var overM = Ratios("vesko", "managed", key);
    // Row d has no limit counterpart and shows "-" even when the C library could not be built;
    // "missing" is kept for rows that would have had one.
    string overText = limit == null && key != "d" ? "missing" : key == "d" ? "-" : Spread(over, "0.00");
    Console.WriteLine(FormattableString.Invariant(
        $"{key}    {what,-52} {v,8:0.0} {vb,7:0} {n,10:0.0} {nb,7:0} {l,10} {ml,10}   {Spread(up, "0.0"),-21} {overText,-21} {(key == "d" ? "-" : Spread(overM, "0.00"))}"));
    speedups.Add(FormattableString.Invariant($"{key}={Median(up):0.0}"));
    if (key != "d") overLimit.Add(limit == null ? $"{key}=missing" : FormattableString.Invariant($"{key}={Median(over):0.00}"));
    if (key != "d") overManaged.Add(FormattableString.Invariant($"{key}={Median(overM):0.00}"));
}
Console.WriteLine();
Console.WriteLine("What differs: NLua runs its own Lua 5.4 in a child process, this binding and the limit share one LuaJIT state here.");
Console.WriteLine("Rows a and b loop in Lua (one batch is one call from C#); c and d loop in C#. B/call counts managed bytes only.");
Console.WriteLine(limit == null ? $"Limit rows missing: {missing}" : "Limits: a C function through the classic API (a), a C method on a userdata (b), a C host loop of lua_pcall (c).");
Console.WriteLine("Managed limits: [UnmanagedCallersOnly] functions pushed as plain C functions, no trampoline (a, b), a C# loop of raw API calls (c).");
Console.WriteLine("Targets: vesko over limit a, b at most 1.5 and c at most 1.25; vesko over managed limit at most 1.2; speed-up over nlua a 25, b 12, c 6, d 3 at least; 0 B/call on a to d.");
Console.WriteLine("vesko speed-up over nlua: " + string.Join(" ", speedups));
Console.WriteLine("vesko over limit: " + string.Join(" ", overLimit));
Console.WriteLine("vesko over managed limit: " + string.Join(" ", overManaged));
return 0;
