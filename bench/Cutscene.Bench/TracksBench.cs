/*
 * Times the track controllers against a hand-written loop that does the same work on the same
 * transforms. Run builds 20 character tracks and a camera track, warms both sides up, then times
 * them in turn and returns medians, their ratio and the bytes per frame. HandleFrame(0) goes
 * before each pass, because it sets the start and target values that both RunTracks and RunByHand
 * work from. The engine is global state, so Run resets it at the start and again on the way out.
 */
using System.Diagnostics;
using Client.Core;
using Client.Cutscene;
using Client.World;
using Tavra;

namespace Cutscene.Bench;

/// <summary>
/// tracks-ratio and tracks-bytes: 20 character tracks moving (eased) and turning and a camera track moving on
/// a curve and shaking, 300 engine frames after their key frame, against a hand loop that does the same
/// easing, curve, shake and blends on the same transforms with the easing functions called directly.
/// Rounds interleaved, medians; the bytes are the managed bytes of the tracks' updates a frame.
/// </summary>
public static class TracksBench
{
    private const int Characters = 20;
    /// <summary>
    /// 300 frames of 1/45 s are about 6.67 s, two thirds of the 10 s changes below, so no move,
    /// turn or shake ends inside a pass.
    /// </summary>
    private const int Frames = 300;
    private const float Delta = 1f / 45;
    private const string Curve = "easeInOutQuad";

    public static (double Ratio, long Bytes, double OursMs, double HandMs) Run(int rounds)
    {
        var clock = new VirtualTimeSource();
        Engine.Reset(clock);
        EngineLog.Output = TextWriter.Null;
        try
        {
            var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
            main.Transform.Position = new Vector3(0, 8, 7);
            var characters = new List<CgCharacterCtrl>();
            for (int i = 0; i < Characters; i++)
            {
                var track = new CgCharacterCtrl { info = new CgBaseInfo { id = i, path = "bench", type = CgObjType.CHARACTER } };
                // Track i starts at x = i * 100 and moves 1000 along z while it turns 18,000
                // degrees about y. RunByHand has the 10 s durations and the easing written in, so
                // change them there too.
                track.info.frames.Add(new CgCharacterInfo
                {
                    idx = 0, pos = i * 100 + ",0,0", to_pos = i * 100 + ",0,1000", move_duration = 10, move_curve = Curve,
                    dir = "0,0,0", to_dir = "0,18000,0", rot_duration = 10,
                });
                track.Init();
                // An avatar of its own, as the first key frame would load it.
                var avatar = new SceneObject("bench_ava_" + i).Add<CAvatar>();
                avatar.Transform.SetParent(CgManager.instance.Transform, false);
                // RunByHand reads the transform through ava, so it must be set before the first
                // pass.
                track.cha = track.ava = avatar;
                characters.Add(track);
            }
            var camera = new CgCameraCtrl { info = new CgBaseInfo { id = 99, type = CgObjType.CAMERA } };
            camera.info.frames.Add(new CgCameraInfo
            {
                idx = 0, pos = "0,300,-800", to_pos = "800,200,0", curve_control_point = "800,600,-800", move_duration = 10, move_curve = Curve,
                shake_duration = 10, shake_param = 0.3f, view_field = 45,
            });
            camera.Init();
            camera.Start();
            // The camera comes last in the list, and RunByHand also moves it after the characters.
            var tracks = new List<CgBaseCtrl>(characters) { camera };

            // Both sides run until the tiered compiler has optimised them (calls and loops counted, then a
            // pause for the background compile), so the rounds compare steady code.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1500)
            {
                foreach (var track in tracks) track.HandleFrame(0);
                RunTracks(tracks);
                // The hand loop needs this as well: it copies its start and target values out of
                // the tracks.
                foreach (var track in tracks) track.HandleFrame(0);
                RunByHand(characters, camera);
                if (warm.ElapsedMilliseconds > 600) Thread.Sleep(50);
            }
            long bytes = 0;
            var ours = new List<double>();
            var hand = new List<double>();
            // One round more than asked for: round 0 runs both sides but is thrown away, so rounds
            // = 21 leaves 21 samples a side.
            for (int r = 0; r < rounds + 1; r++)
            {
                for (int side = 0; side < 2; side++)
                {
                    // Round 1 runs the hand loop first, round 2 the tracks first, so neither side
                    // gains from its place in the order.
                    bool oursNow = (r + side) % 2 == 0;
                    foreach (var track in tracks) track.HandleFrame(0);
                    var watch = Stopwatch.StartNew();
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    if (oursNow) RunTracks(tracks);
                    else RunByHand(characters, camera);
                    // Read before the elapsed time is turned into a number, so the count covers
                    // just the pass itself. It counts this thread's allocations only.
                    long used = GC.GetAllocatedBytesForCurrentThread() - before;
                    double ms = watch.Elapsed.TotalMilliseconds;
                    if (r == 0) continue;
                    (oursNow ? ours : hand).Add(ms);
                    // Keeps the worst round. The division is whole, so a pass that allocates fewer
                    // than 300 bytes in total counts as 0 a frame.
                    if (oursNow) bytes = Math.Max(bytes, used / Frames);
                }
            }
            // A change that had finished would leave the tracks with less work than the hand loop,
            // and the ratio would mean nothing.
            if (!characters[0].m_isMove || !camera.m_isShake) throw new InvalidOperationException("the changes ended before the frames ran out");
            return (Median(ours) / Median(hand), bytes, Median(ours), Median(hand));
        }
        finally
        {
            // Runs when the check above throws too, so the virtual clock does not stay behind in
            // the engine.
            Engine.Reset();
        }
    }

    /// <summary>
    /// Goes frame by frame and through the tracks within each frame, as an engine would, not one
    /// track to its end.
    /// </summary>
    private static void RunTracks(List<CgBaseCtrl> tracks)
    {
        for (int f = 0; f < Frames; f++)
            for (int i = 0; i < tracks.Count; i++) tracks[i].Update(Delta);
    }

    // The same arithmetic written out: eased move, linear turn, quadratic curve, bounce shake.
    private static void RunByHand(List<CgCharacterCtrl> characters, CgCameraCtrl camera)
    {
        var oPos = new Vector3[characters.Count];
        var toPos = new Vector3[characters.Count];
        var oDir = new Vector3[characters.Count];
        var toDir = new Vector3[characters.Count];
        var transforms = new Transform[characters.Count];
        for (int i = 0; i < characters.Count; i++)
        {
            // The values are copied out once, so the frame loop reads plain arrays and not the
            // controllers.
            transforms[i] = characters[i].ava!.Transform;
            (oPos[i], toPos[i], oDir[i], toDir[i]) = (characters[i].m_oPos, characters[i].m_toPos, characters[i].m_oDir, characters[i].m_toDir);
        }
        var cam = camera.cam!.Transform;
        var (cFrom, cControl, cTo) = (camera.m_oPos, camera.m_ctrlPos, camera.m_toPos);
        float shakeX = camera.m_oPosX, shakeY = camera.m_oPosY, shakeParam = camera.m_shake_param;
        float passed = 0;
        for (int f = 0; f < Frames; f++)
        {
            passed += Delta;
            // The 10 is the duration of the move, turn and shake. One p serves them all only while
            // those three are equal; it ends near 0.667 here.
            float p = MathF.Min(passed / 10f, 1f);
            for (int i = 0; i < transforms.Length; i++)
            {
                var (a, b) = (oPos[i], toPos[i]);
                transforms[i].Position = new Vector3(EasingCurve.easeInOutQuad(a.X, b.X, p), EasingCurve.easeInOutQuad(a.Y, b.Y, p), EasingCurve.easeInOutQuad(a.Z, b.Z, p));
                transforms[i].EulerAngles = oDir[i] + (toDir[i] - oDir[i]) * p;
            }
            float e = EasingCurve.easeInOutQuad(0f, 1f, p);
            cam.Position = CgUtil.Vec3LineToCurve(cFrom, cControl, cTo, e);
            // The shake starts over at half of the change: p = 0.6 gives x = 0.1.
            float x = p % 0.5f;
            float bounce = EasingCurve.easeInBounce(0f, 1f, x);
            // The shake replaces x and y and keeps only the z that the curve has just set, so the
            // curve has to be written first.
            cam.Position = new Vector3(shakeX, shakeY + 2f * (bounce - x) * shakeParam, cam.Position.Z);
        }
    }

    /// <summary>
    /// Sorts a copy and takes the middle: index 2 of 5 values, or the upper of the two middle ones
    /// for an even count. An empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
