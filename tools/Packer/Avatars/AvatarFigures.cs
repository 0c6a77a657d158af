/*
 * Describes the sample figures as plain data, which AvatarGenerator turns into .glb models. Each
 * builder first adds the joints, then refers to them by index in boxes, marks and clips. Joint and
 * mark offsets are relative to the parent joint, but box centres are in the space of the whole
 * figure at rest, so moving a joint means moving its boxes as well. Clip tracks hold Euler angles
 * in degrees, one per key time.
 */
using Tavra;

namespace Packer;

/// <summary>
/// The sample avatars: one low-poly humanoid (20 joints, facing +z, its right hand at +x, about 1.8 units
/// tall) in two colour sets, with the mark nodes the world uses and four clips: idle (2 s, cubic keys),
/// walk (1 s), run (0.6 s), attack (1 s, step keys, a hit event at 0.5 s) and the seated idle and run a rider
/// plays on a mount. The female one also has the preview tool's sample actions, the attack's swing with one
/// event each: a camera shake, a flash behind the target, a thrown ball and a chain bouncing over the targets.
/// And one four-legged mount.
/// </summary>
public static class AvatarFigures
{
    /// <summary>
    /// A figure's name is also its file name: WriteAll adds ".glb" to it.
    /// </summary>
    public const string Female = "ava_model_nvzhu";
    public const string Male = "ava_model_nanzhu";
    public const string MountModel = "ava_model_zuoqi";

    // Colour roles of the boxes.
    private const int Skin = 0, Top = 1, Bottom = 2, Hair = 3, Shoes = 4;

    /// <summary>
    /// Each colour list is indexed by role, so its order matters: skin, top, bottom, hair, shoes
    /// for the humanoids, and coat, mane, hoof, belly for the mount.
    /// </summary>
    public static IReadOnlyList<Figure> All { get; } =
    [
        Humanoid(Female, [new(240, 200, 175), new(200, 45, 70), new(230, 110, 140), new(60, 35, 25), new(120, 30, 40)], sampleActions: true),
        Humanoid(Male, [new(225, 180, 150), new(45, 85, 200), new(90, 70, 50), new(35, 30, 30), new(40, 40, 45)], sampleActions: false),
        Mount(MountModel, [new(150, 95, 55), new(45, 30, 20), new(35, 30, 28), new(205, 175, 140)]),
    ];

    /// <summary>
    /// Both humanoids share this skeleton, these boxes and these clips; only the colours and the
    /// extra sample actions differ.
    /// </summary>
    private static Figure Humanoid(string name, Color32[] colors, bool sampleActions)
    {
        var joints = new List<FigureJoint>();
        // Returns the index of the joint just added, which later calls use as the parent, so a
        // parent has to be added before its children.
        int Joint(string jointName, int parent, float x, float y, float z = 0)
        {
            joints.Add(new FigureJoint(jointName, parent, new Vector3(x, y, z)));
            return joints.Count - 1;
        }
        // Must stay the first joint: AvatarGenerator names node 0 as the scene's root and as the
        // skeleton.
        int root = Joint("root", -1, 0, 0);
        int hips = Joint("hips", root, 0, 0.95f);
        int spine = Joint("spine", hips, 0, 0.15f);
        int chest = Joint("chest", spine, 0, 0.2f);
        int neck = Joint("neck", chest, 0, 0.2f);
        int head = Joint("head", neck, 0, 0.08f);
        // Index 0 is the right side and 1 the left. Each arm holds upper arm, lower arm and hand;
        // each leg holds thigh, shin and foot. The clip builders depend on this order.
        var arms = new int[2][];
        var legs = new int[2][];
        // The sign mirrors x, so both sides come from the same numbers. The shoulder index is not
        // kept, as no clip turns that joint.
        foreach (var (side, sign) in new[] { ("R", 1f), ("L", -1f) })
        {
            int shoulder = Joint("shoulder_" + side, chest, 0.1f * sign, 0.15f);
            int upper = Joint("upperarm_" + side, shoulder, 0.12f * sign, 0);
            int lower = Joint("lowerarm_" + side, upper, 0, -0.28f);
            int hand = Joint("hand_" + side, lower, 0, -0.25f);
            arms[side == "R" ? 0 : 1] = [upper, lower, hand];
            int thigh = Joint("thigh_" + side, hips, 0.1f * sign, -0.05f);
            int shin = Joint("shin_" + side, thigh, 0, -0.42f);
            int foot = Joint("foot_" + side, shin, 0, -0.4f);
            legs[side == "R" ? 0 : 1] = [thigh, shin, foot];
        }

        // Centres follow from summed joint offsets. The chest joint, for example, lies at 0.95 +
        // 0.15 + 0.2 = 1.3, and its box is centred a little above, at 1.33.
        var boxes = new List<FigureBox>
        {
            new(hips, new Vector3(0, 0.93f, 0), new Vector3(0.32f, 0.18f, 0.2f), Bottom),
            new(spine, new Vector3(0, 1.12f, 0), new Vector3(0.3f, 0.2f, 0.18f), Top),
            new(chest, new Vector3(0, 1.33f, 0), new Vector3(0.38f, 0.26f, 0.22f), Top),
            new(neck, new Vector3(0, 1.51f, 0), new Vector3(0.08f, 0.06f, 0.08f), Skin),
            new(head, new Vector3(0, 1.65f, 0), new Vector3(0.2f, 0.22f, 0.22f), Skin),
            new(head, new Vector3(0, 1.78f, -0.02f), new Vector3(0.22f, 0.06f, 0.24f), Hair),
            // The nose shows which way the figure faces (+z).
            new(head, new Vector3(0, 1.64f, 0.12f), new Vector3(0.04f, 0.05f, 0.03f), Skin),
        };
        for (int s = 0; s < 2; s++)
        {
            // These repeat the joint offsets: 0.22 is shoulder 0.1 plus upper arm 0.12, and 0.1 is
            // the thigh's offset.
            float x = s == 0 ? 0.22f : -0.22f, lx = s == 0 ? 0.1f : -0.1f;
            var (upper, lower, hand) = (arms[s][0], arms[s][1], arms[s][2]);
            var (thigh, shin, foot) = (legs[s][0], legs[s][1], legs[s][2]);
            // The last argument names the neighbour to bend with. Geometry shares a corner half
            // and half between both joints when it lies within 0.1 of the joint where they meet.
            // The elbow rests at 1.45 - 0.28 = 1.17, this box's lower end, and the corners there
            // are about 0.064 away, so they blend.
            boxes.Add(new FigureBox(upper, new Vector3(x, 1.31f, 0), new Vector3(0.09f, 0.28f, 0.09f), Top, lower));
            // Names the upper arm in return. Geometry picks the child of the two joints, so both
            // boxes find the same elbow and bend together.
            boxes.Add(new FigureBox(lower, new Vector3(x, 1.045f, 0), new Vector3(0.08f, 0.25f, 0.08f), Skin, upper));
            boxes.Add(new FigureBox(hand, new Vector3(x, 0.87f, 0), new Vector3(0.07f, 0.1f, 0.07f), Skin));
            // The knee corners are about 0.092 from the joint, just inside the 0.1 limit. A square
            // thigh wider than about 0.14 would lose the blend and open at the knee.
            boxes.Add(new FigureBox(thigh, new Vector3(lx, 0.69f, 0), new Vector3(0.13f, 0.42f, 0.13f), Bottom, shin));
            boxes.Add(new FigureBox(shin, new Vector3(lx, 0.28f, 0), new Vector3(0.11f, 0.4f, 0.11f), Bottom, thigh));
            // Centred at 0.04 with height 0.08, so the sole is at y = 0. The box is moved towards
            // +z, where the toes point.
            boxes.Add(new FigureBox(foot, new Vector3(lx, 0.04f, 0.05f), new Vector3(0.11f, 0.08f, 0.22f), Shoes));
        }

        // Offsets start at the joint, so the marks follow its animation. The last one rests at
        // height 1.3 + 0.45 = 1.75, beside the head and slightly behind it.
        var marks = new FigureMark[]
        {
            new("mark_handpoint", arms[0][2], new Vector3(0, -0.06f, 0)),
            new("mark_Lhandpoint", arms[1][2], new Vector3(0, -0.06f, 0)),
            new("mark_firepoint", arms[0][2], new Vector3(0, -0.02f, 0.18f)),
            new("mark_fabaopoint", chest, new Vector3(0.22f, 0.45f, -0.05f)),
        };

        // Walk and run share one builder: a swing of 25 degrees over 1 s against 45 degrees over
        // 0.6 s.
        var clips = new List<FigureClip> { Idle(spine, chest, arms, head), Walk(arms, legs, 1f, 25, "1001_walk", spine), Walk(arms, legs, 0.6f, 45, "1001_run", spine), Attack(arms[0], chest) };
        if (sampleActions) clips.AddRange(SampleActions(arms[0], chest));
        // The seated clips last 2 s and 0.6 s, the same as the mount's idle and run, so rider and
        // mount loop in equal time.
        clips.Add(Seated("1001_idleM01", 2f, arms, legs, spine, 2f));
        clips.Add(Seated("1001_runM01", 0.6f, arms, legs, spine, 8f));
        return new Figure(name, joints.ToArray(), boxes.ToArray(), colors, marks, clips.ToArray());
    }

    private static FigureClip Idle(int spine, int chest, int[][] arms, int head)
    {
        // In every track the last key equals the first, so the loop closes without a jump.
        // AvatarGenerator writes zero tangents for cubic keys, so the motion eases to a stop at
        // each one.
        float[] t = [0, 1, 2];
        return new FigureClip("1001_idle", 2, KeyInterpolation.Cubic, WrapMode.Loop,
        [
            new FigureTrack(spine, t, [new(0, 0, 0), new(3, 0, 0), new(0, 0, 0)]),
            new FigureTrack(chest, t, [new(0, 0, 0), new(-2, 0, 0), new(0, 0, 0)]),
            new FigureTrack(head, t, [new(0, -4, 0), new(0, 4, 0), new(0, -4, 0)]),
            new FigureTrack(arms[0][0], t, [new(0, 0, 6), new(0, 0, 9), new(0, 0, 6)]),
            new FigureTrack(arms[1][0], t, [new(0, 0, -6), new(0, 0, -9), new(0, 0, -6)]),
        ], []);
    }

    /// <summary>A walk cycle (a run with a shorter length, a wider swing and a lean).</summary>
    private static FigureClip Walk(int[][] arms, int[][] legs, float length, float swing, string name, int spine)
    {
        // Five keys at the quarters of the cycle. Each value list below needs five entries to
        // match.
        float[] t = [0, length * 0.25f, length * 0.5f, length * 0.75f, length];
        // With sign 1 and amount 25 the x angles are 25, 0, -25, 0, 25. Sign -1 gives the same
        // motion half a cycle later.
        Vector3[] Swing(float sign, float amount) => [new(sign * amount, 0, 0), new(0, 0, 0), new(-sign * amount, 0, 0), new(0, 0, 0), new(sign * amount, 0, 0)];
        // Only the sign of the phase counts: positive bends the knee at the first quarter,
        // otherwise at the third. Opposite signs therefore make the knees take turns, each as its
        // own thigh passes through zero.
        Vector3[] Bend(float phase, float amount) =>
            phase > 0 ? [new(0, 0, 0), new(amount, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0)]
                      : [new(0, 0, 0), new(0, 0, 0), new(0, 0, 0), new(amount, 0, 0), new(0, 0, 0)];
        // The swing decides the lean: 25 for the walk gives 3 degrees, 45 for the run gives 12.
        float lean = swing > 30 ? 12 : 3;
        // Each arm swings against the leg on its side, at nine tenths of the angle. The knees bend
        // by 1.4 times the swing, 35 degrees in the walk and 63 in the run, and the elbows stay
        // bent between 0.5 and 0.8 times the swing.
        return new FigureClip(name, length, KeyInterpolation.Linear, WrapMode.Loop,
        [
            new FigureTrack(legs[0][0], t, Swing(-1, swing)),
            new FigureTrack(legs[1][0], t, Swing(1, swing)),
            new FigureTrack(legs[0][1], t, Bend(1, swing * 1.4f)),
            new FigureTrack(legs[1][1], t, Bend(-1, swing * 1.4f)),
            new FigureTrack(arms[0][0], t, Swing(1, swing * 0.9f)),
            new FigureTrack(arms[1][0], t, Swing(-1, swing * 0.9f)),
            new FigureTrack(arms[0][1], t, [new(-swing * 0.8f, 0, 0), new(-swing * 0.5f, 0, 0), new(-swing * 0.8f, 0, 0), new(-swing * 0.5f, 0, 0), new(-swing * 0.8f, 0, 0)]),
            new FigureTrack(arms[1][1], t, [new(-swing * 0.8f, 0, 0), new(-swing * 0.5f, 0, 0), new(-swing * 0.8f, 0, 0), new(-swing * 0.5f, 0, 0), new(-swing * 0.8f, 0, 0)]),
            new FigureTrack(spine, t, [new(lean, 0, 0), new(lean, 0, 0), new(lean, 0, 0), new(lean, 0, 0), new(lean, 0, 0)]),
        ], []);
    }

    /// <summary>
    /// The hit event falls on the key at 0.5 s, where Swing changes from the raised arm to the
    /// strike.
    /// </summary>
    private static FigureClip Attack(int[] arm, int chest) => Swing("1001_attack", arm, chest, new ClipEvent(0.5f, "Anim_Hit", "efx_null;1"));

    /// <summary>The preview tool's sample actions: the swing with one event of another kind each.</summary>
    private static IEnumerable<FigureClip> SampleActions(int[] arm, int chest) =>
    [
        Swing("1001_shake", arm, chest, new ClipEvent(0.5f, "Anim_Shake", "0.3;0.05;0.02")),
        Swing("1001_flash", arm, chest, new ClipEvent(0.3f, "Anim_Flash", "efx_null;1")),
        Swing("1001_dip", arm, chest, new ClipEvent(0.5f, "Anim_Dip", "0.5;efx_null;efx_null;2;1")),
        Swing("1001_chainbounce", arm, chest, new ClipEvent(0.5f, "Anim_ChainBounce", "efx_null;efx_null;")),
    ];

    /// <summary>
    /// Step keys hold a pose until the next key: arm raised from 0.25 s, strike from 0.5 s, rest
    /// from 0.8 s. The final key repeats the rest pose to carry the tracks to the full second. The
    /// event's time does not move the poses, so an event at 0.3 s falls while the arm is raised.
    /// </summary>
    private static FigureClip Swing(string name, int[] arm, int chest, ClipEvent clipEvent)
    {
        float[] t = [0, 0.25f, 0.5f, 0.8f, 1];
        return new FigureClip(name, 1, KeyInterpolation.Step, WrapMode.Once,
        [
            new FigureTrack(arm[0], t, [new(0, 0, 0), new(-150, 0, 0), new(-60, 0, 0), new(0, 0, 0), new(0, 0, 0)]),
            new FigureTrack(arm[1], t, [new(0, 0, 0), new(-30, 0, 0), new(0, 0, 0), new(0, 0, 0), new(0, 0, 0)]),
            new FigureTrack(chest, t, [new(0, 0, 0), new(0, -20, 0), new(8, 25, 0), new(0, 0, 0), new(0, 0, 0)]),
        ], [clipEvent]);
    }

    /// <summary>
    /// The sample mount: a four-legged low-poly beast (facing +z, about 1.6 units tall at the head) with the
    /// rider's seat "mark_backpointM" low on its body, so a seated rider's hips rest on its back; clips idle
    /// (2 s, a slow head nod) and run (0.6 s, a gallop).
    /// </summary>
    private static Figure Mount(string name, Color32[] colors)
    {
        // The mount's own roles, which index its four-colour list. The class-level roles share
        // these numbers but mean other parts.
        const int Coat = 0, Mane = 1, Hoof = 2, Belly = 3;
        var joints = new List<FigureJoint>();
        int Joint(string jointName, int parent, float x, float y, float z = 0)
        {
            joints.Add(new FigureJoint(jointName, parent, new Vector3(x, y, z)));
            return joints.Count - 1;
        }
        // First for the same reason as in Humanoid: node 0 is taken as the root.
        int root = Joint("root", -1, 0, 0);
        int body = Joint("body", root, 0, 0.95f);
        int neck = Joint("neck", body, 0, 0.15f, 0.6f);
        int head = Joint("head", neck, 0, 0.45f, 0.2f);
        int tail = Joint("tail", body, 0, 0.1f, -0.75f);
        var boxes = new List<FigureBox>
        {
            new(body, new Vector3(0, 0.95f, 0), new Vector3(0.5f, 0.45f, 1.4f), Coat),
            new(body, new Vector3(0, 0.74f, 0), new Vector3(0.44f, 0.06f, 1.2f), Belly),
            new(neck, new Vector3(0, 1.3f, 0.72f), new Vector3(0.24f, 0.5f, 0.26f), Coat),
            new(neck, new Vector3(0, 1.36f, 0.6f), new Vector3(0.08f, 0.5f, 0.16f), Mane),
            new(head, new Vector3(0, 1.58f, 0.95f), new Vector3(0.22f, 0.22f, 0.46f), Coat),
            new(tail, new Vector3(0, 0.9f, -0.86f), new Vector3(0.1f, 0.45f, 0.1f), Mane),
        };
        var legs = new List<int>();
        // The nesting gives right front, right back, left front, left back, and the run clip
        // relies on that order in the legs list.
        foreach (var (side, x) in new[] { ("R", 0.17f), ("L", -0.17f) })
            foreach (var (end, z) in new[] { ("F", 0.5f), ("B", -0.5f) })
            {
                int upper = Joint("leg" + end + "_" + side, body, x, -0.15f, z);
                int lower = Joint("shin" + end + "_" + side, upper, 0, -0.4f);
                // Only the upper joints are kept, because the run turns the whole leg from the
                // body and leaves the shins at their rest angle.
                legs.Add(upper);
                // Spans 0.39 to 0.81 in height and the shin box 0.03 to 0.41, so the two overlap
                // by 0.02 around the knee at 0.4.
                boxes.Add(new FigureBox(upper, new Vector3(x, 0.6f, z), new Vector3(0.14f, 0.42f, 0.16f), Coat, lower));
                boxes.Add(new FigureBox(lower, new Vector3(x, 0.22f, z), new Vector3(0.11f, 0.38f, 0.12f), Coat, upper));
                boxes.Add(new FigureBox(lower, new Vector3(x, 0.04f, z), new Vector3(0.13f, 0.08f, 0.14f), Hoof));
            }
        // The seat rests at 0.95 - 0.7 = 0.25. A humanoid whose root is placed there has its hips
        // at 0.25 + 0.95 = 1.2, just above the back's top at 0.95 + 0.225 = 1.175. Changing either
        // figure's hip or body height means changing this offset.
        var marks = new[] { new FigureMark("mark_backpointM", body, new Vector3(0, -0.7f, -0.1f)) };
        float[] t = [0, 1, 2];
        var idle = new FigureClip("1001_idle", 2, KeyInterpolation.Cubic, WrapMode.Loop,
        [
            new FigureTrack(neck, t, [new(0, 0, 0), new(8, 0, 0), new(0, 0, 0)]),
            new FigureTrack(tail, t, [new(10, 0, 0), new(10, 0, 8), new(10, 0, 0)]),
        ], []);
        float[] g = [0, 0.15f, 0.3f, 0.45f, 0.6f];
        // Sign 1 turns a leg through 35, 0, -35, 0, 35 degrees, and -1 is half a cycle behind.
        Vector3[] Gallop(float sign) => [new(sign * 35, 0, 0), new(0, 0, 0), new(-sign * 35, 0, 0), new(0, 0, 0), new(sign * 35, 0, 0)];
        var run = new FigureClip("1001_run", 0.6f, KeyInterpolation.Linear, WrapMode.Loop,
        [
            new FigureTrack(legs[0], g, Gallop(1)),
            new FigureTrack(legs[1], g, Gallop(-1)),
            new FigureTrack(legs[2], g, Gallop(-1)),
            new FigureTrack(legs[3], g, Gallop(1)),
            new FigureTrack(neck, g, [new(-6, 0, 0), new(4, 0, 0), new(-6, 0, 0), new(4, 0, 0), new(-6, 0, 0)]),
        ], []);
        return new Figure(name, joints.ToArray(), boxes.ToArray(), colors, marks, [idle, run]);
    }

    /// <summary>A rider's seated pose on the mount: legs astride, hands forward on the reins (idle), or bobbing (run).</summary>
    private static FigureClip Seated(string name, float length, int[][] arms, int[][] legs, int spine, float bob)
    {
        float[] t = [0, length * 0.5f, length];
        // Repeats one angle at all three keys, since a track needs one value for each time.
        // Everything held this way stays still, and only the spine moves.
        Vector3[] Hold(Vector3 v) => [v, v, v];
        return new FigureClip(name, length, KeyInterpolation.Linear, WrapMode.Loop,
        [
            new FigureTrack(legs[0][0], t, Hold(new(-35, 0, 28))),
            new FigureTrack(legs[1][0], t, Hold(new(-35, 0, -28))),
            new FigureTrack(legs[0][1], t, Hold(new(50, 0, 0))),
            new FigureTrack(legs[1][1], t, Hold(new(50, 0, 0))),
            new FigureTrack(arms[0][0], t, Hold(new(-40, 0, 8))),
            new FigureTrack(arms[1][0], t, Hold(new(-40, 0, -8))),
            new FigureTrack(arms[0][1], t, Hold(new(-30, 0, 0))),
            new FigureTrack(arms[1][1], t, Hold(new(-30, 0, 0))),
            new FigureTrack(spine, t, [new(0, 0, 0), new(bob, 0, 0), new(0, 0, 0)]),
        ], []);
    }
}
