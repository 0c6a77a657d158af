/*
 * Builds the Lua source of two cut-scene records as text, each a chunk that returns one table.
 * Large is meant for timing the read, so it has many short key frames; Moving is meant for
 * playing, so it has few key frames with very long changes. Numbers are formatted with the
 * invariant culture, so the text is the same on any machine.
 */
using System.Globalization;
using System.Text;

namespace Cutscene.Bench;

/// <summary>The record texts the benchmark reads and plays.</summary>
internal static class RecordText
{
    /// <summary>200 UI objects of 50 key frames each: 10,000 key frames of ten keys.</summary>
    public static string Large()
    {
        var text = new StringBuilder("return { id = 1, time_line = 5000, interval = 0.05, start_time = 0, desc = \"bench\", objects = {\n");
        for (int o = 1; o <= 200; o++)
        {
            text.Append(CultureInfo.InvariantCulture, $"[{o}] = {{ path = \"ui_bench_item\", name = \"item {o}\", obj_type = 6, key_frames = {{\n");
            // Key frames rise in steps of 10: k = 49 gives key_frame 490 and a move from x 4900 to
            // 4950, well below time_line 5000.
            for (int k = 0; k < 50; k++)
                text.Append(CultureInfo.InvariantCulture,
                    $"{{ key_frame = {k * 10}, pos = \"{k * 100},{o * 10},0\", to_pos = \"{k * 100 + 50},0,0\", move_duration = 0.5, move_curve = \"easeInOutQuad\", scale = \"100,100,100\", to_scale = \"120,120,120\", scale_duration = \"0.25\", text = \"line {k}\", text_duration = 1 }},\n");
            text.Append("} },\n");
        }
        return text.Append("} }\n").ToString();
    }

    /// <summary>50 UI objects moving, turning and scaling for a long time over a mask that goes black and clear.</summary>
    public static string Moving()
    {
        var text = new StringBuilder("return { id = 2, time_line = 100000, interval = 0.05, start_time = 0, desc = \"bench\", objects = {\n");
        text.Append("[1] = { path = \"\", name = \"mask\", obj_type = 7, key_frames = { { key_frame = 0, black_duration = 0.1 }, { key_frame = 40, black_duration = 0.5 } } },\n");
        // Entry 1 is the mask, so 2 to 51 makes the 50 UI objects that the frame measurement
        // checks for.
        for (int o = 2; o <= 51; o++)
            text.Append(CultureInfo.InvariantCulture,
                $"[{o}] = {{ path = \"ui_bench_item\", name = \"item {o}\", obj_type = 6, key_frames = {{ {{ key_frame = 0, pos = \"0,{o * 10},0\", to_pos = \"100000,0,0\", move_duration = 1000, move_curve = \"easeInOutQuad\", dir = \"0,0,0\", to_dir = \"0,0,3600000\", rot_duration = 1000, scale = \"100,100,100\", to_scale = \"300,300,300\", scale_duration = 1000, text = \"item\", text_duration = 1000 }} }} }},\n");
        return text.Append("} }\n").ToString();
    }
}
