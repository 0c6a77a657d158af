/*
 * Holds the keyframe data of one animation and reads it from JSON text. Parse checks the bytes,
 * walks the document, turns its entries into PoseCurve and ClipEvent values through the private
 * readers, and hands them to the constructor, which settles the length and sorts the events.
 * Malformed values that the readers refuse surface as InvalidDataException. A finished clip keeps
 * no playback state: time, weight and wrapping live in ClipState, and blending in PoseMixer, while
 * SampleInto poses joints directly without either.
 */
using System.Text.Json;

namespace Tavra;

/// <summary>
/// An animation clip: curves by joint path (translation, rotation, scale), a length, a wrap mode and
/// timed events. Made by the model reader from a model's animations, or read from an ".anim.json" asset
/// (<see cref="Parse"/>). Clips are shared by every copy of a model and never change after they are made.
/// </summary>
public sealed class PoseClip
{
    /// <summary>
    /// Caps the event list as well as the curve list.
    /// </summary>
    public const int MaxCurves = 65536;
    public const int MaxKeys = 1 << 20;

    /// <summary>
    /// A negative or non-finite length means "take the latest key time": curves ending at 1.5 and 2
    /// with length -1 give 2, and no curves give 0. An explicit 0 is kept, and a given length may
    /// be shorter or longer than the keys.
    /// </summary>
    public PoseClip(string name, IReadOnlyList<PoseCurve> curves, float length = -1, WrapMode wrapMode = WrapMode.Default, IReadOnlyList<ClipEvent>? events = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(curves);
        Name = name;
        Curves = curves.ToArray();
        float end = 0;
        foreach (var c in Curves) end = MathF.Max(end, c.EndTime);
        Length = length >= 0 && float.IsFinite(length) ? length : end;
        WrapMode = wrapMode;
        // OrderBy is a stable sort, so events at the same time keep the order they were given in.
        Events = (events ?? []).OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>
    /// ClipState uses this only when its own mode is Default. If both are Default, the time is
    /// clamped to the clip and the state stops at the end.
    /// </summary>
    public WrapMode WrapMode { get; }

    /// <summary>
    /// The order must stay fixed, because PoseMixer caches its joint bindings by index into this
    /// list.
    /// </summary>
    public IReadOnlyList<PoseCurve> Curves { get; }

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events { get; }

    /// <summary>Poses the joints under <paramref name="root"/> at <paramref name="time"/> (no wrapping, no blending).</summary>
    public void SampleInto(Transform root, float time)
    {
        // Paths are looked up again on each call, with no cached binding. Values overwrite the
        // pose, so if two curves drive the same property of one joint, the later one wins.
        foreach (var curve in Curves)
        {
            var joint = curve.Path.Length == 0 ? root : root.FindChild(curve.Path);
            // A path that finds no joint is skipped, so a clip can still pose a model that lacks
            // some of its joints.
            if (joint is null) continue;
            PoseMixer.Apply(joint, curve.Property, curve.Sample(time));
        }
    }

    public override string ToString() => $"clip {Name} ({Length:0.###} s, {Curves.Count} curves)";

    /// <summary>
    /// Reads an ".anim.json" clip: {"name", "length", "wrapMode", "curves": [{"path", "property":
    /// "translation"|"rotation"|"scale", "interpolation": "step"|"linear"|"cubic", "times", "values"}],
    /// "events": [{"time", "name", "parameter"}]}, in the engine's own axes.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not such a clip.</exception>
    public static PoseClip Parse(byte[] bytes, string fallbackName)
    {
        if (bytes.Length > 64 * 1024 * 1024) throw new InvalidDataException("an animation is at most 64 MiB");
        // JsonDocument can accept bad UTF-8 inside a string and fail only when that string is
        // read, with a different exception type, so the bytes are checked first.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new InvalidDataException("not UTF-8 text");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not valid JSON: " + e.Message);
        }
        // Elements are unusable once the document is disposed, so the strings and numbers are
        // copied out within this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an animation is a JSON object");
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
            float length = root.TryGetProperty("length", out var l) ? Finite(l, "length") : -1;
            // The -1 above stands for an absent length, so a negative length in the text is
            // refused rather than taken as absent.
            if (root.TryGetProperty("length", out _) && length < 0) throw new InvalidDataException("\"length\" is negative");
            var wrap = WrapMode.Default;
            // Enum.TryParse also accepts numbers in quotes, so IsDefined is needed to refuse one
            // that matches no member.
            if (root.TryGetProperty("wrapMode", out var w))
                if (w.ValueKind != JsonValueKind.String || !Enum.TryParse(w.GetString(), false, out wrap) || !Enum.IsDefined(wrap))
                    throw new InvalidDataException("\"wrapMode\" is none of Default, Once, Clamp, Loop, PingPong, ClampForever");
            var curves = new List<PoseCurve>();
            if (root.TryGetProperty("curves", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxCurves) throw new InvalidDataException("\"curves\" is not a list of at most " + MaxCurves);
                int index = 0;
                foreach (var c in list.EnumerateArray()) curves.Add(Curve(c, index++));
            }
            var events = new List<ClipEvent>();
            if (root.TryGetProperty("events", out var ev)) events = ReadEvents(ev);
            return new PoseClip(name, curves, length, wrap, events);
        }
    }

    /// <summary>Events as models and animation files store them: a list of {"time", "name", "parameter"}.</summary>
    internal static List<ClipEvent> ReadEvents(JsonElement list)
    {
        // Events may come in any order here, since the constructor sorts them. Time and name are
        // required; a missing or non-string parameter becomes empty text.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxCurves) throw new InvalidDataException("\"events\" is not a list");
        var events = new List<ClipEvent>();
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException("an event is not an object");
            float time = e.TryGetProperty("time", out var t) ? Finite(t, "event time") : throw new InvalidDataException("an event has no \"time\"");
            if (time < 0) throw new InvalidDataException("an event time is negative");
            string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new InvalidDataException("an event has no \"name\"");
            string parameter = e.TryGetProperty("parameter", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
            events.Add(new ClipEvent(time, name, parameter));
        }
        return events;
    }

    private static PoseCurve Curve(JsonElement c, int index)
    {
        if (c.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"curve {index} is not an object");
        string path = c.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
        // A missing or non-string property becomes null and reaches the throwing arm, whereas
        // interpolation below falls back to linear.
        var property = (c.TryGetProperty("property", out var pr) && pr.ValueKind == JsonValueKind.String ? pr.GetString() : null) switch
        {
            "translation" => PoseProperty.Translation,
            "rotation" => PoseProperty.Rotation,
            "scale" => PoseProperty.Scale,
            _ => throw new InvalidDataException($"curve {index}: \"property\" is none of translation, rotation, scale"),
        };
        var interpolation = (c.TryGetProperty("interpolation", out var ip) && ip.ValueKind == JsonValueKind.String ? ip.GetString() : "linear") switch
        {
            "step" => KeyInterpolation.Step,
            "linear" => KeyInterpolation.Linear,
            "cubic" => KeyInterpolation.Cubic,
            _ => throw new InvalidDataException($"curve {index}: \"interpolation\" is none of step, linear, cubic"),
        };
        var times = Numbers(c, "times", index);
        var values = Numbers(c, "values", index);
        try
        {
            // PoseCurve checks the value count and the rising key times, and keeps these arrays
            // without copying them.
            return new PoseCurve(path, property, interpolation, times, values);
        }
        catch (ArgumentException e)
        {
            // ArgumentException appends " (Parameter 'values')" to its message; the split drops
            // that and keeps only the reason.
            throw new InvalidDataException($"curve {index}: {e.Message.Split(" (Parameter")[0]}");
        }
    }

    private static float[] Numbers(JsonElement c, string property, int index)
    {
        // Twelve is the most numbers a key can need: a cubic rotation has three values of four
        // numbers. The count is checked before the array is allocated.
        if (!c.TryGetProperty(property, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxKeys * 12)
            throw new InvalidDataException($"curve {index}: \"{property}\" is not a list of numbers");
        var result = new float[list.GetArrayLength()];
        int i = 0;
        foreach (var v in list.EnumerateArray()) result[i++] = Finite(v, property);
        return result;
    }

    /// <summary>
    /// Finiteness is tested after narrowing to float, so 1e39, which is finite as a double but
    /// infinite as a float, is refused.
    /// </summary>
    private static float Finite(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Number && float.IsFinite((float)v.GetDouble()) ? (float)v.GetDouble() : throw new InvalidDataException($"\"{what}\" is not a finite number");
}
