using Vesko;

[assembly: VeskoWrap(typeof(Vesko.Bench.BenchCalc))]

namespace Vesko.Bench;

/// <summary>The C# code both bindings call.</summary>
public sealed class BenchCalc
{
    public double Bias = 1;
    public static double Add(double a, double b) => a + b;
    public double Mul(double a, double b) => a * b + Bias;
}
