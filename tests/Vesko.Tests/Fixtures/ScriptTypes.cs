/*
 * Declares the C# types that the tests expose to Lua scripts and, through assembly attributes,
 * asks for a wrapper for each of them. Calculator gathers the kinds of call a binding has to
 * carry, Shape and Circle add inheritance, and the two delegates let C# call a Lua function.
 * Secret is excluded by name, so renaming that method means changing the attribute too. Test
 * scripts rely on exact results from here, so a changed default or formula can fail a case
 * elsewhere.
 */
using Vesko;
using Vesko.Tests.Fixtures;

[assembly: VeskoWrap(typeof(Shape))]
[assembly: VeskoWrap(typeof(Circle))]
[assembly: VeskoWrap(typeof(Calculator), Exclude = ["Secret"])]
[assembly: VeskoWrap(typeof(Message))]
[assembly: VeskoWrap(typeof(TestVector))]
[assembly: VeskoWrap(typeof(Colour))]
[assembly: VeskoWrap(typeof(ValueCallback))]
[assembly: VeskoWrap(typeof(PairCallback))]
[assembly: VeskoWrap(typeof(Picker), Module = "Game")]

namespace Vesko.Tests.Fixtures;

public enum Colour { Red = 1, Green = 2, Blue = 4 }

public delegate void ValueCallback(object? value);

public delegate int PairCallback(int a, string b);

/// <summary>A plain class hierarchy for inheritance, properties and identity.</summary>
public class Shape
{
    public string Name { get; set; } = "shape";
    public virtual double Area() => 0;
    /// <summary>
    /// One count for the whole process, and Circle objects add to it too because their constructor
    /// runs Shape's first; compare differences, not totals.
    /// </summary>
    public static int Created;
    public Shape() => Created++;
    public Colour Tint { get; set; } = Colour.Red;
}

public class Circle : Shape
{
    public Circle(double radius) { Radius = radius; Name = "circle"; }
    public double Radius;
    public override double Area() => Math.PI * Radius * Radius;
}

/// <summary>Overloads, out/ref results, statics, 64-bit numbers, callbacks, events.</summary>
public class Calculator
{
    public double Total;
    public static double Add(double a, double b) => a + b;
    public double Accumulate(double v) => Total += v;
    public int Divide(int a, int b) => a / b;
    public static bool Positive(float v) => v > 0;

    public string Describe(int n) => "int " + n;
    public string Describe(string s) => "string " + s;
    public string Describe(Shape s) => "shape " + s.Name;
    public string Describe(int a, int b) => "two " + (a + b);

    /// <summary>
    /// Both out values are set whatever the result: 7 gives half 3, note "odd" and false.
    /// </summary>
    public bool TryHalve(int n, out int half, out string note)
    {
        half = n / 2;
        note = n % 2 == 0 ? "even" : "odd";
        return n % 2 == 0;
    }

    public void Twice(ref double v) => v *= 2;

    public static long Big(long v) => v + 1;

    /// <summary>
    /// The "huge strings" case in HostileCases counts the six characters of "hello ": a name of
    /// 2^24 characters must give a length of 2^24 + 6.
    /// </summary>
    public string Greet(string name, string greeting = "hello") => greeting + " " + name;

    public object? Echo(object? o) => o;

    public int CallBack(PairCallback f) => f(20, "x");

    public ValueCallback? Stored;
    public void Fire(object? v) => Stored?.Invoke(v);

    public event ValueCallback? Changed;
    public void Change(object? v) => Changed?.Invoke(v);

    public void Secret() { }

    public List<int> Numbers { get; } = [10, 20, 30];
    public Message[] Batch { get; set; } = [];

    public TestVector Scale(TestVector v, double k) => new(v.x * k, v.y * k, v.z * k);

    public static void Throw(string message) => throw new InvalidOperationException(message);
}

/// <summary>A value record: constructor, readable and writable fields.</summary>
public struct Message(object? msg, string id)
{
    public object? msg = msg;
    public string id = id;
}

/// <summary>A vector of the test project: crosses as a Lua table through a converter.</summary>
public struct TestVector(double x, double y, double z)
{
    public double x = x, y = y, z = z;
    public readonly double Length => Math.Sqrt(x * x + y * y + z * z);
}

/// <summary>Lives in a module table.</summary>
public static class Picker
{
    /// <summary>
    /// The cast checks nothing, so 3 gives a Colour without a name.
    /// </summary>
    public static Colour Pick(int i) => (Colour)i;
}
