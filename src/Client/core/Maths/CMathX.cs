using System.Globalization;
using Tavra;

namespace Client.Core;

/// <summary>
/// Stateless vector, distance and angle helpers, mostly for the scripts. y is up; the ground plane
/// is x and z. Euler angles returned here lie in [0, 360); angles between vectors are 0 to 180 degrees.
/// </summary>
public static class CMathX
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ---- scaling and offsets ----

    public static Vector3 FixIntVector(float x, float y, float z, float fixFactor, Vector3 offset) =>
        new((int)(x * fixFactor) + offset.X, (int)(y * fixFactor) + offset.Y, (int)(z * fixFactor) + offset.Z);

    public static Vector3 FixIntVector(float x, float y, float z, Vector3 fixFactor, Vector3 offset) =>
        new((int)(x * fixFactor.X) + offset.X, (int)(y * fixFactor.Y) + offset.Y, (int)(z * fixFactor.Z) + offset.Z);

    public static Vector3 FixFloatVector(float x, float y, float z, float fixFactor, Vector3 offset) =>
        new((x - offset.X) * fixFactor, (y - offset.Y) * fixFactor, (z - offset.Z) * fixFactor);

    public static Vector3 FixFloatVector(float x, float y, float z, Vector3 fixFactor, Vector3 offset) =>
        new((x - offset.X) * fixFactor.X, (y - offset.Y) * fixFactor.Y, (z - offset.Z) * fixFactor.Z);

    public static Vector3 VectorTranslator(Vector3 vec, float fScaleSize, float fOffset) =>
        VectorTranslator(vec.X, vec.Y, vec.Z, fScaleSize, fOffset);

    public static Vector3 VectorTranslator(float x, float y, float z, float fScaleSize, float fOffset) =>
        new((x + fOffset) * fScaleSize, (y + fOffset) * fScaleSize, (z + fOffset) * fScaleSize);

    public static Vector3 VectorTranslator(Vector3 vec, float fScaleSize, Vector3 vOffset) =>
        new((vec.X + vOffset.X) * fScaleSize, (vec.Y + vOffset.Y) * fScaleSize, (vec.Z + vOffset.Z) * fScaleSize);

    public static float NumberTranslator(float num, float fScaleSize, float fOffset) => (num + fOffset) * fScaleSize;

    // ---- vector texts ----

    /// <summary>The first three decimal floats of param split at split; the zero vector when there are fewer.</summary>
    public static Vector3 GetVector(string? param, string split)
    {
        if (string.IsNullOrEmpty(param)) return Vector3.Zero;
        string[] pieces = param.Split(split, StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length < 3) return Vector3.Zero;
        return new Vector3(ParseFloat(pieces[0]), ParseFloat(pieces[1]), ParseFloat(pieces[2]));
    }

    /// <summary>"x;y;z" in the shortest general form of at most seven digits: (1.5, 0, -2) is "1.5;0;-2".</summary>
    public static string SerializeVector(Vector3 vec) =>
        vec.X.ToString("G7", Invariant) + ";" + vec.Y.ToString("G7", Invariant) + ";" + vec.Z.ToString("G7", Invariant);

    /// <summary>
    /// Reads "x;y;z". Null gives the zero vector and a text of at most one piece gives (1, 1, 1), the
    /// neutral scale the callers expect; two pieces are refused.
    /// </summary>
    public static Vector3 UnSerializeVector(string? data)
    {
        if (data is null) return Vector3.Zero;
        string[] pieces = data.Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (pieces.Length <= 1) return Vector3.One;
        if (pieces.Length == 2)
            throw new ArgumentOutOfRangeException(nameof(data), $"'{data}' holds two numbers, a vector needs 3");
        return new Vector3(ParseFloat(pieces[0]), ParseFloat(pieces[1]), ParseFloat(pieces[2]));
    }

    private static float ParseFloat(string piece) =>
        float.TryParse(piece, NumberStyles.Float, Invariant, out float value)
            ? value
            : throw new FormatException($"'{piece}' is not a decimal number");

    // ---- avatars and the screen ----

    /// <summary>
    /// The point under the interface camera that covers worldPos on screen: projected to the screen by
    /// the main camera, depth included, and carried back into the world by uiCam.
    /// </summary>
    public static Vector3 GetUIPos(Camera uiCam, Vector3 worldPos)
    {
        if (!uiCam.IsAlive()) throw new ArgumentNullException(nameof(uiCam), "GetUIPos needs an interface camera");
        Camera main = Camera.Main ?? throw new InvalidOperationException("GetUIPos needs a main camera, and there is none");
        return uiCam.ScreenToWorld(main.WorldToScreen(worldPos));
    }

    /// <summary>
    /// The point at fraction t (clamped to [0, 1]) of the gap between the two avatars' capsules,
    /// measured from cAvatar's centre along the line to tAvatar.
    /// </summary>
    public static Vector3 getActionPosition(IActionAvatar? cAvatar, IActionAvatar? tAvatar, float t)
    {
        if (cAvatar is null || tAvatar is null)
        {
            DebugConsole.LogError("getActionPosition(); param is null");
            return Vector3.Zero;
        }
        Vector3 c = cAvatar.CharacterPosition;
        Vector3 p = tAvatar.CharacterPosition;
        float gap = (p - c).Length - cAvatar.BoundRadius - tAvatar.BoundRadius;
        return c + (p - c).Normalized() * MathUtil.Clamp01(t) * gap;
    }

    public static float GetScreemDistance(float _from_x, float _from_y, float _to_x, float _to_y)
    {
        float dx = _from_x - _to_x, dy = _from_y - _to_y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Strictly inside the screen rectangle; a point on its edge is outside.</summary>
    public static bool GetIfInRectArea(Vector2 _pos, Rect _rect) =>
        _rect.X < _pos.X && _pos.X < _rect.X + _rect.Width && _rect.Y < _pos.Y && _pos.Y < _rect.Y + _rect.Height;

    // ---- random rotations ----

    public static Vector3 RandomDirection() => new(0f, EngineRandom.Range(0f, 360f), 0f);

    /// <summary>Three random angles, x, y and z in that order of draws.</summary>
    public static Vector3 RandomEularY()
    {
        float x = EngineRandom.Range(0f, 360f);
        float y = EngineRandom.Range(0f, 360f);
        float z = EngineRandom.Range(0f, 360f);
        return new Vector3(x, y, z);
    }

    // ---- distances and closeness ----

    public static float DistanceOfHorizontal(Vector3 _from, Vector3 _to)
    {
        float dx = _from.X - _to.X, dz = _from.Z - _to.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float DistanceOfVertical(Vector3 _from, Vector3 _to) => MathF.Abs(_from.Y - _to.Y);

    /// <summary>Squared distance over all three axes; the cameras take below 0.01 as arrived.</summary>
    public static float DistanceSquare(Vector3 _from, Vector3 _to) => Vector3.DistanceSquared(_from, _to);

    public static float Distance(Vector3 _from, Vector3 _to) => Vector3.Distance(_from, _to);

    /// <summary>Within a square of half-side Distance on the ground plane; height does not matter.</summary>
    public static bool isReach(Vector3 LeftPos, Vector3 RightPos, float Distance) =>
        MathF.Max(MathF.Abs(LeftPos.X - RightPos.X), MathF.Abs(LeftPos.Z - RightPos.Z)) < Distance;

    /// <summary>
    /// How far apart two rotations are: the sum over x, y and z of the shortest angle between the
    /// two angles, in degrees (0 to 540). It never goes negative, so "below a small gap" means arrived.
    /// </summary>
    public static float GapValueBetweenEuler(Vector3 _eularA, Vector3 _eularB) =>
        AngleGap(_eularA.X, _eularB.X) + AngleGap(_eularA.Y, _eularB.Y) + AngleGap(_eularA.Z, _eularB.Z);

    private static float AngleGap(float a, float b)
    {
        float gap = MathF.Abs((a - b) % 360f);
        return gap > 180f ? 360f - gap : gap;
    }

    /// <summary>The point offset short of _to on the way from _form; _form itself when offset exceeds the distance.</summary>
    public static Vector3 DesirePoint(Vector3 _form, Vector3 _to, float offset)
    {
        if (offset > Distance(_form, _to)) return _form;
        return _to + Direction(_to, _form) * offset;
    }

    public static Vector3 GetCenter(Vector3 from, Vector3 to) => (from + to) / 2f;

    // ---- directions and angles ----

    /// <summary>The unit vector from _from to _to; zero when the points are 0.00001 or less apart.</summary>
    public static Vector3 Direction(Vector3 _from, Vector3 _to) => (_to - _from).Normalized();

    public static float Angle(Vector3 _from, Vector3 _to, Vector3 _direction) => Vector3.Angle(_to - _from, _direction);

    /// <summary>Cosine of the angle between the two directions; 0 when either is zero.</summary>
    public static float Vector3Dot(Vector3 vecA, Vector3 vecB) => Vector3.Dot(vecA.Normalized(), vecB.Normalized());

    public static Vector3 VectorFormTo(Quaternion _quat, Vector3 _vector) => _quat * _vector;

    public static Vector3 GetEulerAngle(Vector3 form, Vector3 to) => LookAngles(to - form);

    public static Vector3 EularAngle(Vector3 _direction) => _direction == Vector3.Zero ? Vector3.Zero : LookAngles(_direction);

    public static Vector3 EularAngle(Vector3 _from, Vector3 _to) => EularAngle(Direction(_from, _to));

    public static Vector3 GetEualrAngleFormDirection(Vector3 _direction) => EularAngle(_direction);

    /// <summary>(0, -a, 0) with a the angle between the flattened direction and +z: always between -180 and 0.</summary>
    public static Vector3 EularOfHorizontal(Vector3 _from, Vector3 _to)
    {
        float a = Vector3.Angle(new Vector3(_to.X - _from.X, 0f, _to.Z - _from.Z), Vector3.Forward);
        return new Vector3(0f, -a, 0f);
    }

    /// <summary>
    /// Euler angles of the rotation that turns +z into the direction with +y kept upward:
    /// yaw from +z toward +x, pitch positive when looking down, no roll.
    /// </summary>
    private static Vector3 LookAngles(Vector3 direction)
    {
        double x = direction.X, y = direction.Y, z = direction.Z;
        double yaw = Math.Atan2(x, z) * (180.0 / Math.PI);
        double pitch = Math.Atan2(-y, Math.Sqrt(x * x + z * z)) * (180.0 / Math.PI);
        return new Vector3(Wrap360(pitch), Wrap360(yaw), 0f);
    }

    private static float Wrap360(double degrees)
    {
        float wrapped = (float)(degrees < 0 ? degrees + 360.0 : degrees);
        return wrapped >= 360f ? 0f : wrapped; // a hair below zero rounds up to 360
    }
}
