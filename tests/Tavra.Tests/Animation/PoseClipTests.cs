/*
 * Checks keyframe curves, clip time wrapping and the JSON clip parser against numbers worked out
 * by hand. The theories take their rows from static tables or inline data, and Translation builds
 * the curves that are sampled directly or put into a one-second clip. The wrap test reaches the
 * clip through a ClipListPlayer state and reads the wrapped time from LocalTime. The parser tests
 * hand UTF-8 bytes to PoseClip.Parse and check either the clip it returns or the message of the
 * InvalidDataException.
 */
using System.Text;

namespace Tavra.Tests.Animation;

/// <summary>Curves sampled at, between and outside their keys; clip time wrapped by each mode; the clip file read and refused.</summary>
public sealed class PoseClipTests
{
    /// <summary>
    /// Step and linear keys take three floats each. Cubic keys take nine, in the order in-tangent,
    /// value, out-tangent, so two cubic keys need eighteen.
    /// </summary>
    private static PoseCurve Translation(KeyInterpolation interpolation, float[] times, float[] values) =>
        new("bone", PoseProperty.Translation, interpolation, times, values);

    /// <summary>
    /// Each row is interpolation, time and expected x. Linear at 1.5 s gives 10 + (4 - 10) * 0.5 =
    /// 7. Cubic at 0.25 s gives 10 * (3 * 0.0625 - 2 * 0.015625) = 1.5625.
    /// </summary>
    public static TheoryData<KeyInterpolation, float, float> Samples => new()
    {
        // Keys x = 0 at 0 s, x = 10 at 1 s, x = 4 at 2 s.
        { KeyInterpolation.Step, -1, 0 },
        { KeyInterpolation.Step, 0, 0 },
        { KeyInterpolation.Step, 0.5f, 0 },
        { KeyInterpolation.Step, 1, 10 },
        { KeyInterpolation.Step, 1.99f, 10 },
        { KeyInterpolation.Step, 3, 4 },
        { KeyInterpolation.Linear, -1, 0 },
        { KeyInterpolation.Linear, 0.25f, 2.5f },
        { KeyInterpolation.Linear, 1, 10 },
        { KeyInterpolation.Linear, 1.5f, 7 },
        { KeyInterpolation.Linear, 3, 4 },
        // Cubic with flat tangents: smoothstep between keys, 0.5 at the middle.
        { KeyInterpolation.Cubic, 0.5f, 5 },
        { KeyInterpolation.Cubic, 0.25f, 10 * (3 * 0.0625f - 2 * 0.015625f) },
        { KeyInterpolation.Cubic, 1, 10 },
        { KeyInterpolation.Cubic, 5, 4 },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_curve_holds_outside_its_keys_and_moves_between_them_by_its_interpolation(KeyInterpolation interpolation, float time, float expected)
    {
        float[] times = [0, 1, 2];
        // The same three keys in both layouts; with cubic the 10 and the 4 sit in the middle
        // triple of their key, between zero tangents.
        float[] values = interpolation == KeyInterpolation.Cubic
            ? [0, 0, 0, 0, 0, 0, 0, 0, 0, /**/ 0, 0, 0, 10, 0, 0, 0, 0, 0, /**/ 0, 0, 0, 4, 0, 0, 0, 0, 0]
            : [0, 0, 0, 10, 0, 0, 4, 0, 0];
        Assert.Equal(expected, Translation(interpolation, times, values).Sample(time).X, 4);
    }

    [Fact]
    public void Cubic_tangents_shape_the_piece_and_rotations_come_back_normalised()
    {
        // From 0 to 0 with an out-tangent of 4 per second: the curve rises, then comes back.
        var bump = Translation(KeyInterpolation.Cubic, [0, 1], [0, 0, 0, 0, 0, 0, 4, 0, 0, /**/ 0, 0, 0, 0, 0, 0, 0, 0, 0]);
        // The out-tangent's Hermite weight is t³ - 2t² + t, which is 0.125 at the middle; times 4
        // and the 1 s between the keys this gives 0.5.
        Assert.Equal(4 * (0.125f - 2 * 0.25f + 0.5f), bump.Sample(0.5f).X, 4);

        var q = Quaternion.FromEuler(0, 90, 0);
        // Rotation keys take four floats, x y z w; the first key is the identity.
        var rotation = new PoseCurve("", PoseProperty.Rotation, KeyInterpolation.Linear, [0, 1], [0, 0, 0, 1, q.X, q.Y, q.Z, q.W]);
        var half = rotation.Sample(0.5f);
        var expected = Quaternion.FromEuler(0, 45, 0);
        // Halfway between these two quaternions a plain componentwise blend has a length of only
        // about 0.92, so this fails if the result is not normalised.
        Assert.Equal(1, half.Length, 4);
        Assert.True(Quaternion.Angle(new Quaternion(half.X, half.Y, half.Z, half.W), expected) < 0.01f);
    }

    /// <summary>
    /// Rows are mode, time set on the state and expected local time, for a clip of 1 s. Loop takes
    /// -0.25 to 0.75; PingPong runs back in its second second, so 1.25 gives 2 - 1.25 = 0.75, and
    /// 2.25 is on the way forward again. The other modes clamp to the range 0 to 1.
    /// </summary>
    public static TheoryData<WrapMode, float, float> Wraps => new()
    {
        { WrapMode.Loop, 0.25f, 0.25f },
        { WrapMode.Loop, 2.25f, 0.25f },
        { WrapMode.Loop, -0.25f, 0.75f },
        { WrapMode.PingPong, 1.25f, 0.75f },
        { WrapMode.PingPong, 2.25f, 0.25f },
        { WrapMode.ClampForever, 5, 1 },
        { WrapMode.Once, 5, 1 },
        { WrapMode.Default, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void A_state_wraps_its_time_into_the_clip_by_its_mode(WrapMode wrap, float time, float local)
    {
        // No length is given; the clip's one second comes from its last key.
        var clip = new PoseClip("c", [Translation(KeyInterpolation.Linear, [0, 1], [0, 0, 0, 1, 0, 0])]);
        var player = new SceneObject("p").Add<ClipListPlayer>();
        player.AddClip(clip, "c");
        var state = player["c"]!;
        state.WrapMode = wrap;
        state.Time = time;
        Assert.Equal(local, state.LocalTime, 4);
    }

    [Fact]
    public void A_clip_file_reads_its_curves_length_wrap_mode_and_events()
    {
        var clip = PoseClip.Parse(Encoding.UTF8.GetBytes("""
            { "name": "wave", "length": 1.5, "wrapMode": "PingPong",
              "curves": [ { "path": "arm/hand", "property": "scale", "interpolation": "step", "times": [0, 1], "values": [1, 1, 1, 2, 2, 2] } ],
              "events": [ { "time": 1.2, "name": "Anim_Sound", "parameter": "wav_hi" }, { "time": 0.1, "name": "Anim_Null" } ] }
            """), "fallback");
        Assert.Equal(("wave", 1.5f, WrapMode.PingPong), (clip.Name, clip.Length, clip.WrapMode));
        Assert.Equal("arm/hand", clip.Curves[0].Path);
        // 1.2 s lies after the last key at 1 s but inside the stated length of 1.5 s, so the curve
        // holds 2.
        Assert.Equal(2, clip.Curves[0].Sample(1.2f).Y);
        // The file lists the event at 1.2 s first; the clip returns them in order of time.
        Assert.Equal([new ClipEvent(0.1f, "Anim_Null", ""), new ClipEvent(1.2f, "Anim_Sound", "wav_hi")], clip.Events);
    }

    /// <summary>
    /// Each row breaks one rule, and the second string must appear in the message. Two scale keys
    /// need six values, for example, so three are refused. Keep the rest of a new row valid, or
    /// another check may answer first.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "property": "turn", "times": [0], "values": [0, 0, 0] } ] }""", "property")]
    [InlineData("""{ "curves": [ { "property": "scale", "times": [0, 1], "values": [1, 1, 1] } ] }""", "values")]
    [InlineData("""{ "curves": [ { "property": "scale", "times": [1, 0], "values": [1, 1, 1, 1, 1, 1] } ] }""", "rise")]
    [InlineData("""{ "curves": [ { "property": "scale", "times": [-1], "values": [1, 1, 1] } ] }""", "negative")]
    [InlineData("""{ "wrapMode": "Sometimes" }""", "wrapMode")]
    [InlineData("""{ "events": [ { "time": -2, "name": "x" } ] }""", "negative")]
    [InlineData("""[1, 2]""", "object")]
    [InlineData("""{ "curves": [ """, "JSON")]
    public void A_bad_clip_file_is_refused_with_its_reason(string json, string reason)
    {
        // Assert.Throws wants this exact type, so the JSON that breaks off must also surface as
        // InvalidDataException and not as the JSON reader's own exception.
        var e = Assert.Throws<InvalidDataException>(() => PoseClip.Parse(Encoding.UTF8.GetBytes(json), "bad"));
        Assert.Contains(reason, e.Message);
    }
}
