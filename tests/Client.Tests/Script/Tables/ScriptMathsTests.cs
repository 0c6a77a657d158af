/*
 * Checks the script maths types by working out a result twice, once with the engine's C# types and
 * once in a Lua chunk, and comparing the two. Function wraps an expression in a Lua function and
 * Run calls it through the typed Call, so arguments and results cross between C# and Lua on the
 * way. The Near overloads allow for single-precision rounding, and NearAngles also for the wrap at
 * 360 degrees. Later tests move values through members of the shared placed object, and the last
 * one measures managed allocation on that route.
 */
using Client.Script;
using Tavra;
using Vesko;

namespace Client.Tests.Script;

/// <summary>
/// The engine's maths library for scripts: its results against the engine's own maths, and vectors,
/// quaternions and colours crossing into engine calls and back as script values with fields.
/// </summary>
public class ScriptMathsTests : IDisposable
{
    private const float Tolerance = 1e-4f;

    private readonly LuaState _state;
    /// <summary>
    /// Also the script global "placed", so scripts and C# assertions look at the same object.
    /// </summary>
    private readonly SceneObject _placed = new("placed");

    public ScriptMathsTests()
    {
        _state = ScriptHost.CreateState(openBaseVesko: false, openTavra: true, "maths");
        WrapperRegistry.RegisterAll(_state);
        _state.SetGlobal("placed", _placed);
    }

    public void Dispose()
    {
        // The state goes first, while the object that its global refers to still exists.
        _state.Dispose();
        if (_placed.IsAlive()) _placed.DestroyNow();
    }

    /// <summary>
    /// The body is spliced in after "return", so it has to be an expression: "a + b" becomes
    /// "return function(a, b, c) return a + b end". The caller owns the resulting function and
    /// disposes it.
    /// </summary>
    private LuaFunction Function(string body) =>
        (LuaFunction)_state.DoString("return function(a, b, c) return " + body + " end", "=case", 1)[0]!;

    /// <summary>
    /// Compiles the body anew on each call and releases the function on return. Both arguments are
    /// passed even when the body reads one of them, as in "-a", and c stays nil. The type arguments
    /// decide how the values are carried across.
    /// </summary>
    private T Run<T1, T2, T>(string body, T1 a, T2 b)
    {
        using var f = Function(body);
        return f.Call<T1, T2, T>(a, b);
    }

    /// <summary>
    /// The margin is relative for large values and absolute for small ones: 0.0001 for an expected
    /// 0.5, but 0.02 for an expected 200. NaN on either side fails, because a comparison with NaN
    /// is false.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= Tolerance * MathF.Max(1f, MathF.Abs(expected)), $"{what}: expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Near(expected.X, actual.X, what + " x");
        Near(expected.Y, actual.Y, what + " y");
        Near(expected.Z, actual.Z, what + " z");
    }

    /// <summary>
    /// Compares component by component, so q and -q count as different here although they are one
    /// rotation: the script has to arrive at the engine's sign as well.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, string what)
    {
        Near(expected.X, actual.X, what + " x");
        Near(expected.Y, actual.Y, what + " y");
        Near(expected.Z, actual.Z, what + " z");
        Near(expected.W, actual.W, what + " w");
    }

    // Angles in [0, 360): 359.99 and 0.01 are close. Near looking straight up or down the engine's
    // single precision reads x only to a few hundredths of a degree.
    private static void NearAngles(Vector3 expected, Vector3 actual, string what)
    {
        for (int i = 0; i < 3; i++)
        {
            // The shorter way round the circle is what counts: for 359.99 and 0.01, d is 359.98
            // and 360 - d is 0.02, which is within 0.05. This needs both angles in range, since a
            // difference above 360 would make 360 - d negative.
            float d = MathF.Abs(expected[i] - actual[i]);
            Assert.True(MathF.Min(d, 360f - d) < 0.05f, $"{what} [{i}]: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void VectorFunctionsGiveTheEngineResults()
    {
        // An ordinary pair, then the edge cases: a zero vector, which has no direction; a vector
        // only 0.000003 long; and two opposite vectors, 180 degrees apart.
        var vectors = new[]
        {
            (new Vector3(1.5f, -2f, 0.25f), new Vector3(-0.5f, 3f, 4f)),
            (new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 1f)),
            (new Vector3(3e-6f, 0f, 0f), new Vector3(0f, 0f, -7f)),
            (new Vector3(1f, 0f, 0f), new Vector3(-1f, 0f, 0f)),
        };
        foreach (var (a, b) in vectors)
        {
            string at = $"{a} {b}";
            Near(a + b, Run<Vector3, Vector3, Vector3>("a + b", a, b), "add " + at);
            Near(a - b, Run<Vector3, Vector3, Vector3>("a - b", a, b), "sub " + at);
            Near(-a, Run<Vector3, Vector3, Vector3>("-a", a, b), "unm " + at);
            Near(a * 2.5f, Run<Vector3, Vector3, Vector3>("a * 2.5", a, b), "scale " + at);
            Near(2.5f * a, Run<Vector3, Vector3, Vector3>("2.5 * a", a, b), "scale left " + at);
            Near(a / 4f, Run<Vector3, Vector3, Vector3>("a / 4", a, b), "div " + at);
            Near(a.Length, Run<Vector3, Vector3, float>("a:Length()", a, b), "length " + at);
            Near(a.LengthSquared, Run<Vector3, Vector3, float>("a:LengthSquared()", a, b), "length squared " + at);
            Near(a.Normalized(), Run<Vector3, Vector3, Vector3>("a:Normalized()", a, b), "normalized " + at);
            Near(Vector3.Dot(a, b), Run<Vector3, Vector3, float>("Vector3.Dot(a, b)", a, b), "dot " + at);
            Near(Vector3.Cross(a, b), Run<Vector3, Vector3, Vector3>("Vector3.Cross(a, b)", a, b), "cross " + at);
            Near(Vector3.Lerp(a, b, 0.3f), Run<Vector3, Vector3, Vector3>("Vector3.Lerp(a, b, 0.3)", a, b), "lerp " + at);
            Near(Vector3.Lerp(a, b, 1.7f), Run<Vector3, Vector3, Vector3>("Vector3.Lerp(a, b, 1.7)", a, b), "lerp clamped " + at);
            // At 1.7 the two forms of Lerp must part. For the first pair x runs from 1.5 to -0.5:
            // the clamped form stops at -0.5, the unclamped one goes on to 1.5 - 2 * 1.7 = -1.9.
            Near(Vector3.LerpUnclamped(a, b, 1.7f), Run<Vector3, Vector3, Vector3>("Vector3.LerpUnclamped(a, b, 1.7)", a, b), "lerp unclamped " + at);
            Near(Vector3.Distance(a, b), Run<Vector3, Vector3, float>("Vector3.Distance(a, b)", a, b), "distance " + at);
            Near(Vector3.Angle(a, b), Run<Vector3, Vector3, float>("Vector3.Angle(a, b)", a, b), "angle " + at);
            Near(Vector3.SignedAngle(a, b, Vector3.Up), Run<Vector3, Vector3, float>("Vector3.SignedAngle(a, b, Vector3.Up)", a, b), "signed angle " + at);
            Near(Vector3.Project(a, b), Run<Vector3, Vector3, Vector3>("Vector3.Project(a, b)", a, b), "project " + at);
            // The mirror normal is brought to unit length on both sides; b is non-zero in all four
            // pairs, so it has a direction.
            Near(Vector3.Reflect(a, b.Normalized()), Run<Vector3, Vector3, Vector3>("Vector3.Reflect(a, b:Normalized())", a, b), "reflect " + at);
            Near(Vector3.MoveToward(a, b, 1f), Run<Vector3, Vector3, Vector3>("Vector3.MoveToward(a, b, 1)", a, b), "move toward " + at);
            Near(Vector3.ClampLength(a, 1f), Run<Vector3, Vector3, Vector3>("Vector3.ClampLength(a, 1)", a, b), "clamp length " + at);
            // No tolerance for these two: the script's == has to agree with the engine's operator,
            // and tostring has to give the same characters as ToString.
            Assert.Equal(a == b, Run<Vector3, Vector3, bool>("a == b", a, b));
            Assert.Equal(a.ToString(), Run<Vector3, Vector3, string>("tostring(a)", a, b));
        }
        // 3.000001f and 3f are different floats, so this holds only if the script's == accepts a
        // small difference.
        Assert.True(Run<Vector3, Vector3, bool>("a == b", new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3.000001f)));

        var p = new Vector2(3f, -4f);
        var q = new Vector2(-1f, 0.5f);
        Near(Vector2.Angle(p, q), Run<Vector2, Vector2, float>("Vector2.Angle(a, b)", p, q), "2d angle");
        Near(Vector2.SignedAngle(p, q), Run<Vector2, Vector2, float>("Vector2.SignedAngle(a, b)", p, q), "2d signed angle");
        // In two dimensions the cross product is a single number, so it is read as a float and not
        // as a vector.
        Near(Vector2.Cross(p, q), Run<Vector2, Vector2, float>("Vector2.Cross(a, b)", p, q), "2d cross");
        Assert.Equal(p.Normalized() * 2f, Run<Vector2, Vector2, Vector2>("a:Normalized() * 2", p, q));
        Assert.Equal(p.ToString(), Run<Vector2, Vector2, string>("tostring(a)", p, q));
        var w = new Vector4(1f, -2f, 3f, 0.5f);
        Assert.Equal(Vector4.Lerp(w, Vector4.One, 0.25f), Run<Vector4, Vector4, Vector4>("Vector4.Lerp(a, b, 0.25)", w, Vector4.One));
        Near(w.Length, Run<Vector4, Vector4, float>("a:Length()", w, w), "4d length");
    }

    [Fact]
    public void QuaternionFunctionsFollowTheEngineConvention()
    {
        // With x at 90, -90 or 270 degrees, y and z turn about the same axis, so many angle
        // triples give one rotation and the script has to pick the engine's. The last two rows but
        // one and the last mix in angles such as 370 and -20 that the read-back must bring into
        // [0, 360).
        var eulers = new[]
        {
            new Vector3(0f, 0f, 0f), new Vector3(30f, 45f, 60f), new Vector3(0f, 90f, 0f), new Vector3(90f, 0f, 0f),
            new Vector3(-90f, 10f, 0f), new Vector3(270f, 180f, 45f), new Vector3(10f, 370f, -20f), new Vector3(179f, -33f, 301f),
        };
        var v = new Vector3(0.3f, -1.2f, 2f);
        foreach (var e in eulers)
        {
            var expected = Quaternion.FromEuler(e);
            // FromEuler takes three numbers where Euler, below, takes one vector; both must give
            // the same quaternion. The second argument only fills Run's signature.
            var fromScript = Run<Vector3, Vector3, Quaternion>("Quaternion.FromEuler(a.x, a.y, a.z)", e, e);
            Near(expected, fromScript, $"from euler {e}");
            Near(expected, Run<Vector3, Vector3, Quaternion>("Quaternion.Euler(a)", e, e), $"euler of a vector {e}");
            // From here on the script is handed the engine's quaternion and not its own, so an
            // error in the script's FromEuler would not spread into the other comparisons.
            NearAngles(expected.EulerAngles, Run<Quaternion, Vector3, Vector3>("a:ToEulerAngles()", expected, e), $"euler read-back {e}");
            Near(expected * v, Run<Quaternion, Vector3, Vector3>("a * b", expected, v), $"rotate {e}");
            Near(expected.Rotate(v), Run<Quaternion, Vector3, Vector3>("a:Rotate(b)", expected, v), $"rotate method {e}");
            // A second rotation that changes with e: (30, 45, 60) gives (45, 15, 30).
            var other = Quaternion.FromEuler(e.Y, 15f, e.X);
            // Rotations do not commute in general, so a script that multiplied in the other order
            // would show up here.
            Near(expected * other, Run<Quaternion, Quaternion, Quaternion>("a * b", expected, other), $"product {e}");
            Near(Quaternion.Inverse(expected), Run<Quaternion, Quaternion, Quaternion>("Quaternion.Inverse(a)", expected, other), $"inverse {e}");
            Near(Quaternion.Angle(expected, other), Run<Quaternion, Quaternion, float>("Quaternion.Angle(a, b)", expected, other), $"angle {e}");
            Near(Quaternion.Slerp(expected, other, 0.4f), Run<Quaternion, Quaternion, Quaternion>("Quaternion.Slerp(a, b, 0.4)", expected, other), $"slerp {e}");
            Assert.Equal(expected == other, Run<Quaternion, Quaternion, bool>("a == b", expected, other));
        }

        // Left-handed: a quarter turn about y takes forward to right; about x takes forward to down.
        Near(Vector3.Right, Run<Vector3, Vector3, Vector3>("Quaternion.FromEuler(0, 90, 0) * a", Vector3.Forward, Vector3.Zero), "y quarter turn");
        Near(Vector3.Down, Run<Vector3, Vector3, Vector3>("Quaternion.FromEuler(90, 0, 0) * a", Vector3.Forward, Vector3.Zero), "x quarter turn");
        // q and -q are one rotation.
        Assert.True(Run<Quaternion, Quaternion, bool>("a == b", new Quaternion(0f, 0.6f, 0f, 0.8f), new Quaternion(0f, -0.6f, 0f, -0.8f)));
        // Not of unit length (its squared length is 1 + 4 + 0.25 = 5.25), so the script has to
        // treat such an axis just as the engine does.
        var axis = new Vector3(1f, 2f, -0.5f);
        Near(Quaternion.FromAngleAxis(75f, axis), Run<Vector3, Vector3, Quaternion>("Quaternion.FromAngleAxis(75, a)", axis, axis), "angle axis");
        Near(Quaternion.FromTo(axis, Vector3.Up), Run<Vector3, Vector3, Quaternion>("Quaternion.FromTo(a, b)", axis, Vector3.Up), "from to");
        // Between opposite directions any axis at right angles will do, so the two quaternions may
        // rightly differ. Only the vector they produce is compared.
        Near(Quaternion.FromTo(Vector3.Up, Vector3.Down) * Vector3.Up, Run<Vector3, Vector3, Vector3>("Quaternion.FromTo(a, b) * a", Vector3.Up, Vector3.Down), "from to opposite");
        Assert.Equal(Quaternion.Identity.ToString(), Run<Vector3, Vector3, string>("tostring(Quaternion.Identity)", axis, axis));
    }

    [Fact]
    public void ColourFunctionsGiveTheEngineResults()
    {
        // Blue is 1.2 and alpha -0.1, so Lerp, the products and the conversion to Color32 are also
        // compared on channels outside [0, 1].
        var a = new Color(0.2f, 0.5f, 1.2f, -0.1f);
        var b = new Color(0.9f, 0.1f, 0.4f);
        Assert.Equal(Color.Lerp(a, b, 0.3f), Run<Color, Color, Color>("Color.Lerp(a, b, 0.3)", a, b));
        Assert.Equal(a * b, Run<Color, Color, Color>("a * b", a, b));
        // The factor stands on the left in the script and on the right in C#, which checks
        // number-first multiplication against the engine's colour-first result.
        Assert.Equal(a * 0.5f, Run<Color, Color, Color>("0.5 * a", a, b));
        Assert.Equal(a + b, Run<Color, Color, Color>("a + b", a, b));
        Near(b.Grayscale, Run<Color, Color, float>("b:Grayscale()", a, b), "grayscale");
        Assert.Equal((Color32)a, Run<Color, Color, Color32>("a:ToColor32()", a, b));
        Assert.Equal((Color32)b, Run<Color, Color, Color32>("b:ToColor32()", a, b));
        Assert.Equal(b.ToString(), Run<Color, Color, string>("tostring(b)", a, b));
        Assert.Equal(Color.Yellow, Run<Color, Color, Color>("Color.Yellow", a, b));
        var c32 = new Color32(255, 128, 0, 64);
        Assert.Equal((Color)c32, Run<Color32, Color32, Color>("a:ToColor()", c32, c32));
        Assert.Equal(Color32.Lerp(c32, new Color32(0, 0, 255), 0.5f), Run<Color32, Color32, Color32>("Color32.Lerp(a, b, 0.5)", c32, new Color32(0, 0, 255)));
        Assert.Equal(c32.ToString(), Run<Color32, Color32, string>("tostring(a)", c32, c32));
    }

    [Fact]
    public void AScriptVectorSetsATransformAndReadsBackAsAScriptVector()
    {
        // Vector3.New and calling Vector3 itself both make a vector here, and the sum is (1.5, -2,
        // 1.25). These values are exact in single precision, so they can be compared without a
        // tolerance.
        var results = _state.DoString("""
            local v = Vector3.New(1.5, -2, 0.25) + Vector3(0, 0, 1)
            placed.Transform.Position = v
            local p = placed.Transform.Position
            return getmetatable(p) == Vector3, p.x, p.y, p.z, tostring(p), p == v, rawequal(p, v)
            """, "=position", 7);
        Assert.Equal(new Vector3(1.5f, -2f, 1.25f), _placed.Transform.Position);
        // p == v compares by value and holds, while rawequal is false: the read gave a new object,
        // not the one that was assigned.
        Assert.Equal(new object?[] { true, 1.5, -2.0, 1.25, "(1.50, -2.00, 1.25)", true, false }, results);

        // A vector from the engine is a copy: changing it changes nothing until it is set again.
        _state.DoString("""
            local p = placed.Transform.Position
            p.x = 100
            assert(placed.Transform.Position.x == 1.5)
            placed.Transform.LocalScale = p * 2
            """, "=copy");
        // Only the script's copy became (100, -2, 1.25), and twice that is what reaches the scale.
        Assert.Equal(new Vector3(200f, -4f, 2.5f), _placed.Transform.LocalScale);

        // Engine methods take and give script vectors; a table of the wrong shape is a clear error.
        Assert.Equal("150,-200,125", _state.DoString("return CgUtil.Vec3ToString(placed.Transform.Position)", "=method", 1)[0]);
        // A plain table with x, y and z passes as a vector without the Vector3 metatable. The text
        // is in hundredths, so 1.5 becomes 150.
        Assert.Equal("150,-200,0", _state.DoString("return CgUtil.Vec3ToString({ x = 1.5, y = -2, z = 0 })", "=plain", 1)[0]);
        // Here z is missing, so the assignment is refused, and the message has to name the type
        // that was wanted.
        var error = Assert.Throws<LuaScriptException>(() => _state.DoString("placed.Transform.Position = { x = 1, y = 2 }", "=bad"));
        Assert.Contains("Vector3", error.LuaMessage);
    }

    [Fact]
    public void AQuaternionMakesTheRoundTripThroughATransform()
    {
        // The rotation is read back once as a quaternion and once as angles, so that the script's
        // own ToEulerAngles (results 5 to 7) can be set against the engine's EulerAngles (results
        // 2 to 4).
        var results = _state.DoString("""
            placed.Transform.Rotation = Quaternion.FromEuler(10, 200, 330)
            local q = placed.Transform.Rotation
            local e = placed.Transform.EulerAngles
            local r = q:ToEulerAngles()
            return getmetatable(q) == Quaternion, getmetatable(e) == Vector3, e.x, e.y, e.z, r.x, r.y, r.z,
                   q == Quaternion.Euler(e), placed.Transform.Forward == q * Vector3.Forward
            """, "=rotation", 10);
        var expected = Quaternion.FromEuler(10f, 200f, 330f);
        Assert.Equal(expected, _placed.Transform.Rotation);
        Assert.Equal(true, results[0]);
        Assert.Equal(true, results[1]);
        var engineAngles = _placed.Transform.EulerAngles;
        // Lua numbers arrive as boxed doubles, and a boxed double can only be unboxed as a double,
        // hence the two casts.
        NearAngles(engineAngles, new Vector3((float)(double)results[2]!, (float)(double)results[3]!, (float)(double)results[4]!), "engine read-back");
        NearAngles(engineAngles, new Vector3((float)(double)results[5]!, (float)(double)results[6]!, (float)(double)results[7]!), "script read-back");
        // The engine's angles, turned back into a quaternion by the script, must give the rotation
        // they came from.
        Assert.Equal(true, results[8]);
        Assert.Equal(true, results[9]);
    }

    [Fact]
    public void ColoursCrossThroughEngineMembersAndMethods()
    {
        var camera = _placed.Add<Camera>();
        _state.SetGlobal("camera", camera);
        // Alpha is left out of the first colour and must come back as 1. toColor32 reads hex pairs
        // in the order r, g, b, a: FF is 255, 80 is 128, 00 is 0 and C0 is 192.
        var results = _state.DoString("""
            camera.ClearColor = Color(0.25, 0.5, 0.75)
            local c = camera.ClearColor
            local c32 = CgUtil.toColor32("FF8000C0")
            return getmetatable(c) == Color, c.r, c.a, tostring(c), getmetatable(c32) == Color32, c32.r, c32.g, c32.b, c32.a
            """, "=colour", 9);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 1f), camera.ClearColor);
        Assert.Equal(new object?[] { true, 0.25, 1.0, "RGBA(0.250, 0.500, 0.750, 1.000)", true, 255.0, 128.0, 0.0, 192.0 }, results);
    }

    [Fact]
    public void StatesWithoutTheEngineLibrariesGetPlainTablesAndTheBaseScriptBuildsOnVectors()
    {
        // With both flags off there are no maths tables, yet a Vector3 passed from C# still has to
        // arrive with its x, y and z.
        using var plain = ScriptHost.CreateState(openBaseVesko: false, openTavra: false, "plain");
        Assert.Null(plain.GetGlobal("Vector3"));
        // "and" gives its second operand only when the first is true, so one result covers both
        // checks: 1 + 2 + 3 = 6 without a metatable, false with one.
        using var f = (LuaFunction)plain.DoString("return function(v) return getmetatable(v) == nil and v.x + v.y + v.z end", "=t", 1)[0]!;
        Assert.Equal(6.0, f.Call<Vector3, double>(new Vector3(1f, 2f, 3f)));

        using var based = ScriptHost.CreateState(openBaseVesko: true, openTavra: true, "based");
        // The reader has to be in place before Start, so that the base script can be read.
        based.ScriptReader = BaseScript.Read;
        based.Start();
        // extents is half of the second argument: (2, 4, 6) gives (1, 2, 3). Its metatable shows
        // that Bounds works with the library's vectors and not with some of its own.
        Assert.Equal(new object?[] { true, "(1.00, 2.00, 3.00)" },
            based.DoString("local b = Bounds.New(Vector3(0, 0, 0), Vector3(2, 4, 6)) return getmetatable(b.extents) == Vector3, tostring(b.extents)", "=bounds", 2));
    }

    [Fact]
    public void TheTypedPathCarriesVectorsWithoutManagedAllocation()
    {
        // Both functions are made before the measurement starts, so compiling them is not counted.
        using var identity = Function("a");
        var v = new Vector3(1f, 2f, 3f);
        var q = Quaternion.FromEuler(10f, 20f, 30f);
        // A function called on the spot lets statements stand where Function expects one
        // expression. It reaches a as an upvalue and returns nothing. Each pass covers a vector
        // write, a vector read and a quaternion read and write.
        using var loop = Function("""
            (function()
              local t = placed.Transform
              for i = 1, 2000 do
                t.Position = a
                local p = t.Position
                t.Rotation = t.Rotation
              end
            end)()
            """);
        // The body leaves v and q as they were, since identity returns its first argument, so
        // running it again measures the same work.
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 2000; i++)
            {
                // Each result is the next argument, so a loss in the crossing would add up over
                // 2000 rounds; the check on v below shows that there is none.
                v = identity.Call<Vector3, Vector3, Vector3>(v, v);
                q = identity.Call<Quaternion, Quaternion, Quaternion>(q, q);
            }
            loop.Invoke(v);
        });

        // Exactly zero is required: even one boxed vector in the whole run would fail this.
        Assert.Equal(0, allocated);
        Assert.Equal(new Vector3(1f, 2f, 3f), v);
        Assert.Equal(v, _placed.Transform.Position);
    }
}
