/*
 * Works out which part of the ground plane a camera covers, as four world corners and a rectangle
 * whose Y axis is world Z. After init, calculateViewRect compares the camera's pose and the ground
 * height with the last ones, and on a change finds the depth at which the bottom and top of the
 * screen meet the ground. Corners turns those depths into world points. Translate moves the stored
 * result instead, for callers that shift the world or the camera by a known amount.
 */
using Client.Core;
using Tavra;

namespace Client.World;

/// <summary>
/// The patch of ground a camera sees: four corners and their bounding rectangle, cached until the camera
/// moves, turns or the ground height changes. The bottom edge is the screen's bottom; the other three sides
/// are inset when only a share of the screen is used. The shadow manager sizes its shadow camera with it.
/// </summary>
public sealed class CCameraViewPort
{
    public float _MaxDistance = 10f;
    public Camera? _Camera;
    public Transform? _CamTransform;
    public Vector3 _LastCamPos, _LastAngles;
    public float _LastHeight;
    public float _LastOrthSize;
    public Rect _ViewRect;
    public CRectPoly? _ViewPort;
    public float _ViewArea = 1f;

    private bool _computed;

    public void init(Camera? camera)
    {
        if (camera is null) return;
        _Camera = camera;
        _CamTransform = camera.Transform;
        _LastHeight = 0f;
        _ViewPort = new CRectPoly();
        _computed = false;
    }

    /// <summary>
    /// The limit takes part in perspective footprints only, and like the view area it counts from
    /// the next recompute; setting it does not cause one.
    /// </summary>
    public void setMaxDistance(float f) => _MaxDistance = f;

    public void setViewArea(float f) => _ViewArea = f;

    /// <summary>Recomputes the footprint over the ground plane y = Height when the camera or the height
    /// changed; false (nothing recomputed) otherwise.</summary>
    public bool calculateViewRect(float Height)
    {
        // False also means that init has not been given a camera or that the camera is gone, so a
        // caller can't read it as proof that the stored rectangle is filled.
        if (!_Camera.IsAlive() || _ViewPort is null) return false;
        var place = _CamTransform!.Position;
        var angles = _CamTransform.EulerAngles;
        if (_computed && (place - _LastCamPos).Length < 0.00001f && (angles - _LastAngles).Length < 0.00001f && Height == _LastHeight)
            return false;
        _LastCamPos = place;
        _LastAngles = angles;
        _LastHeight = Height;
        _computed = true;
        if (_Camera!.Orthographic) Orthographic(place, angles, Height);
        else Perspective(place, angles, Height);
        return true;
    }

    private void Corners(float near, float far)
    {
        var pixels = _Camera!.PixelRect;
        float w = pixels.Width, h = pixels.Height;
        // An area of 0.75 on a 1000 by 600 screen gives mx = 250 and my = 150: x runs from 250 to
        // 750 and the top lies at 450. The clamps keep a share above 1 or below 0 from giving a
        // margin outside the screen.
        float mx = MathF.Min(w, MathF.Max(0f, MathF.Truncate((1f - _ViewArea) * w)));
        float my = MathF.Min(h, MathF.Max(0f, MathF.Truncate((1f - _ViewArea) * h)));
        _ViewPort!.left_down = At(mx, 0f, near);
        _ViewPort.right_down = At(w - mx, 0f, near);
        _ViewPort.left_up = At(mx, h - my, far);
        _ViewPort.right_up = At(w - mx, h - my, far);
    }

    private Vector3 At(float x, float y, float depth)
    {
        var pixels = _Camera!.PixelRect;
        return _Camera.ScreenToWorld(new Vector3(pixels.X + x, pixels.Y + y, depth));
    }

    private void Orthographic(Vector3 place, Vector3 angles, float ground)
    {
        float h = MathF.Abs(place.Y - ground);
        // Tilt away from looking straight down. The view's centre meets the ground at h / cos(a),
        // and the screen edges differ from it by s * tan(a). With h = 10, a pitch of 60 and s = 5
        // the tilt is 30, so the depths are 11.55 - 2.89 = 8.66 and 14.43. From 90 degrees on
        // there is no such point and the far clip stands in.
        float a = MathF.Abs(90f - angles.X);
        float s = _Camera!.OrthographicSize, far = _Camera.FarClip;
        float near = far, farDepth = far;
        if (a < 90f)
        {
            float rad = a * MathUtil.DegToRad;
            near = MathF.Min(h / MathF.Cos(rad) - s * MathF.Tan(rad), far);
            farDepth = MathF.Min(h / MathF.Cos(rad) + s * MathF.Tan(rad), far);
        }
        _LastOrthSize = s;
        Corners(near, farDepth);
        _ViewRect = new Rect(_ViewPort!.left_down.X, _ViewPort.left_down.Z,
            _ViewPort.right_up.X - _ViewPort.left_down.X, _ViewPort.right_up.Z - _ViewPort.left_down.Z);
    }

    private void Perspective(Vector3 place, Vector3 angles, float ground)
    {
        float h = MathF.Abs(place.Y - ground);
        float p = angles.X, half = _Camera!.FieldOfView / 2f;
        float cosHalf = MathF.Cos(half * MathUtil.DegToRad);
        // Angle between the ray through the bottom edge and the vertical. h / cos(a1) is the
        // length along that ray, and cosHalf turns it into depth along the view axis, which
        // Corners needs. With h = 10, pitch 45 and a field of view of 60, a1 = 15 gives 8.97,
        // while the top edge with a2 = 75 gives 33.46 and is cut to _MaxDistance.
        float a1 = MathF.Abs(90f - p - half);
        float near = a1 < 90f ? MathF.Min(h / MathF.Cos(a1 * MathUtil.DegToRad) * cosHalf, _MaxDistance) : _MaxDistance;
        float a2 = MathF.Abs(90f - p + half);
        float far = a2 < 90f ? MathF.Min(h / MathF.Cos(a2 * MathUtil.DegToRad) * cosHalf, _MaxDistance) : _MaxDistance;
        Corners(near, far);
        var q = _ViewPort!;
        // A turned camera can have its extremes at any of the corners, so all four are compared.
        float xMin = MathF.Min(MathF.Min(q.left_down.X, q.right_down.X), MathF.Min(q.left_up.X, q.right_up.X));
        float xMax = MathF.Max(MathF.Max(q.left_down.X, q.right_down.X), MathF.Max(q.left_up.X, q.right_up.X));
        float zMin = MathF.Min(MathF.Min(q.left_down.Z, q.right_down.Z), MathF.Min(q.left_up.Z, q.right_up.Z));
        float zMax = MathF.Max(MathF.Max(q.left_down.Z, q.right_down.Z), MathF.Max(q.left_up.Z, q.right_up.Z));
        _ViewRect = Rect.FromMinMax(xMin, zMin, xMax, zMax);
    }

    public Rect getViewRect() => _ViewRect;

    public CRectPoly? getViewPort() => _ViewPort;

    public Camera? getCam() => _Camera;

    /// <summary>
    /// Feeding this vector to Translate with MoveCam off brings the footprint under the camera
    /// again: last X 0 and present X 3 give -3, and Translate subtracts it, a shift of +3.
    /// </summary>
    public Vector3 getTranslateVector() => _CamTransform is null ? Vector3.Zero : _LastCamPos - _CamTransform.Position;

    /// <summary>Shifts the footprint by -v without recomputing it (and the camera too when asked).</summary>
    public void Translate(Vector3 v, bool MoveCam)
    {
        _ViewPort?.Translate(v);
        _ViewRect.X -= v.X;
        _ViewRect.Y -= v.Z;
        // The remembered position moves along, so when the camera is moved too the next
        // calculateViewRect finds no change and keeps the shifted footprint.
        _LastCamPos -= v;
        if (MoveCam && _CamTransform is not null) _CamTransform.Position -= v;
    }
}
