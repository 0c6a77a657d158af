namespace Tavra;

/// <summary>
/// Blends the states of one player into its joints: each clip's curves are bound once to the joints
/// under the player's object (by path), then every frame the enabled states with weight add their
/// samples, and each joint takes the weighted mean (where the weights sum to less than 1 the rest is
/// its current pose). Its arrays are kept, so a steady frame allocates nothing.
/// </summary>
internal sealed class PoseMixer
{
    private struct Slot
    {
        public Transform Joint;
        public Vector3 Translation, Scale;
        public Vector4 Rotation;
        public float TranslationWeight, RotationWeight, ScaleWeight;
    }

    private readonly Dictionary<PoseClip, int[]> bindings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Transform, int> slotOf = new(ReferenceEqualityComparer.Instance);
    private Slot[] slots = new Slot[16];
    private int slotCount;

    /// <summary>Forgets the bindings (the joints are found again on the next sample).</summary>
    public void Rebind()
    {
        bindings.Clear();
        slotOf.Clear();
        Array.Clear(slots);
        slotCount = 0;
    }

    public void Begin()
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            s.TranslationWeight = s.RotationWeight = s.ScaleWeight = 0;
            s.Translation = s.Scale = default;
            s.Rotation = default;
        }
    }

    public void Add(Transform root, PoseClip clip, float time, float weight)
    {
        if (weight <= 0) return;
        var map = Bind(root, clip);
        var curves = clip.Curves;
        for (int c = 0; c < map.Length; c++)
        {
            int slot = map[c];
            if (slot < 0) continue;
            ref var s = ref slots[slot];
            var curve = curves[c];
            var v = curve.Sample(time);
            switch (curve.Property)
            {
                case PoseProperty.Translation:
                    s.Translation += new Vector3(v.X, v.Y, v.Z) * weight;
                    s.TranslationWeight += weight;
                    break;
                case PoseProperty.Scale:
                    s.Scale += new Vector3(v.X, v.Y, v.Z) * weight;
                    s.ScaleWeight += weight;
                    break;
                default:
                    // Quaternions q and -q are one rotation: add each on the side of what is there.
                    if (s.RotationWeight > 0 && Vector4.Dot(s.Rotation, v) < 0) v = -v;
                    s.Rotation += v * weight;
                    s.RotationWeight += weight;
                    break;
            }
        }
    }

    public void End()
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref var s = ref slots[i];
            var joint = s.Joint;
            if (!joint.IsAlive()) continue;
            if (s.TranslationWeight > 0)
            {
                var t = s.Translation / s.TranslationWeight;
                if (s.TranslationWeight < 1) t = Vector3.LerpUnclamped(joint.LocalPosition, t, s.TranslationWeight);
                joint.LocalPosition = t;
            }
            if (s.RotationWeight > 0)
            {
                var r = s.Rotation;
                if (s.RotationWeight < 1)
                {
                    var q = joint.LocalRotation;
                    var current = new Vector4(q.X, q.Y, q.Z, q.W);
                    if (Vector4.Dot(current, r) < 0) current = -current;
                    r += current * (1 - s.RotationWeight);
                }
                Apply(joint, PoseProperty.Rotation, r);
            }
            if (s.ScaleWeight > 0)
            {
                var sc = s.Scale / s.ScaleWeight;
                if (s.ScaleWeight < 1) sc = Vector3.LerpUnclamped(joint.LocalScale, sc, s.ScaleWeight);
                joint.LocalScale = sc;
            }
        }
    }

    /// <summary>Sets one property of a joint from a sampled value.</summary>
    public static void Apply(Transform joint, PoseProperty property, Vector4 v)
    {
        switch (property)
        {
            case PoseProperty.Translation:
                joint.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case PoseProperty.Scale:
                joint.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            default:
                float length = MathF.Sqrt(Vector4.Dot(v, v));
                joint.LocalRotation = length > 1e-12f ? new Quaternion(v.X / length, v.Y / length, v.Z / length, v.W / length) : Quaternion.Identity;
                break;
        }
    }

    /// <summary>Binds a clip now, so that switching to it later allocates nothing.</summary>
    public void Prepare(Transform root, PoseClip clip) => Bind(root, clip);

    private int[] Bind(Transform root, PoseClip clip)
    {
        if (bindings.TryGetValue(clip, out var map)) return map;
        var curves = clip.Curves;
        map = new int[curves.Count];
        for (int c = 0; c < map.Length; c++)
        {
            string path = curves[c].Path;
            var joint = path.Length == 0 ? root : root.FindChild(path);
            if (joint is null)
            {
                map[c] = -1;
                continue;
            }
            if (!slotOf.TryGetValue(joint, out int slot))
            {
                if (slotCount == slots.Length) Array.Resize(ref slots, slots.Length * 2);
                slot = slotCount++;
                slots[slot].Joint = joint;
                slotOf[joint] = slot;
            }
            map[c] = slot;
        }
        bindings[clip] = map;
        return map;
    }
}
