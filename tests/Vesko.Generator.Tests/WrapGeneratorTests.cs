/*
 * Runs WrapGenerator in memory over small C# sources and checks the text it emits. Run compiles a
 * source, lets the generator add its trees, and returns those trees as one string together with
 * the diagnostics left after filtering. The tests feed it the shared Sample or a source of their
 * own and search the string for fragments. No generated code is executed, so these tests cover its
 * shape and whether it compiles, not what it does in Lua.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Vesko.Generator;

namespace Vesko.Generator.Tests;

public class WrapGeneratorTests
{
    /// <summary>
    /// The asserts quote names, parameter positions and list contents from this source, so a
    /// changed or added member can break tests that never mention it.
    /// </summary>
    const string Sample = """
        using System;
        using Vesko;
        [assembly: VeskoWrap(typeof(Sample.Derived))]
        [assembly: VeskoWrap(typeof(Sample.Base), Exclude = new[] { "Hidden" })]
        [assembly: VeskoWrap(typeof(Sample.Point))]
        [assembly: VeskoWrap(typeof(Sample.Mode))]
        [assembly: VeskoWrap(typeof(Sample.Notify))]
        [assembly: VeskoWrap(typeof(Sample.Tools), Module = "Util", Name = "T")]
        namespace Sample
        {
            public enum Mode { Off, On = 3 }
            public delegate int Notify(string what, object? arg);
            public class Base
            {
                public int Count { get; set; }
                public readonly string Fixed = "f";
                public void Hidden() { }
                public virtual string Say(int n) => "";
                public string Say(string s, int times = 1) => s;
                public bool Try(out int v, ref double d) { v = 1; d *= 2; return true; }
                public int this[int i] { get => i; set { } }
                public event Notify Changed;
                public void Raise() => Changed?.Invoke("x", null);
                public void TakesSpan(ReadOnlySpan<byte> b) { }
                public static long Big(ulong u) => (long)u;
            }
            public class Derived : Base
            {
                public Derived(Mode m) { }
                public override string Say(int n) => "d";
                public Point Where(Point p, Notify cb) => p;
            }
            public struct Point
            {
                public double X, Y;
                public Point(double x, double y) { X = x; Y = y; }
                public double Length => Math.Sqrt(X * X + Y * Y);
                public void Scale(double k) { X *= k; Y *= k; }
            }
            public static class Tools { public static Mode Flip(Mode m) => m == Mode.On ? Mode.Off : Mode.On; }
        }
        """;

    /// <summary>
    /// Errors holds warnings as well as errors, from both the generator and the compiler.
    /// </summary>
    static (string Generated, IReadOnlyList<Diagnostic> Errors) Run(string source)
    {
        // The host lists the running framework's assembly paths in one string joined by the path
        // separator, so sources compile against the framework the tests run on.
        var refs = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
        refs.Add(MetadataReference.CreateFromFile(typeof(LuaState).Assembly.Location));
        // Nullable is enabled because Sample writes object?, which would otherwise raise a warning
        // that ends up in the problems.
        var compilation = CSharpCompilation.Create("Sample.Scripts", [CSharpSyntaxTree.ParseText(source)], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // The input compilation is left unchanged; output is a new one holding the source and the
        // generated trees.
        CSharpGeneratorDriver.Create(new WrapGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        // The first tree is the source itself and generated ones follow it, so skipping one keeps
        // Sample's own text out of the searches.
        var generated = string.Concat(output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        // Diagnosing output rather than the input makes a broken wrapper show up as a compile
        // problem. Two warnings about the source are let through: CS8618 for non-nullable members
        // left unset, such as Base.Changed, and CS0067 for unused events.
        var problems = generatorDiagnostics.Concat(output.GetDiagnostics())
            .Where(d => d.Severity >= DiagnosticSeverity.Warning && d.Id != "CS8618" && d.Id != "CS0067").ToList();
        return (generated, problems);
    }

    [Fact]
    public void GeneratedWrappersCompileCleanly()
    {
        var (generated, problems) = Run(Sample);
        // A wrapper that compiles with only a warning fails here too.
        Assert.Empty(problems);
        foreach (var wrap in new[] { "class BaseWrap", "class DerivedWrap", "class PointWrap", "class ModeWrap", "class NotifyWrap", "class ToolsWrap" })
            Assert.Contains(wrap, generated);
    }

    [Fact]
    public void ExcludedAndUncarriableMembersAreLeftOutAndNoReflectionIsUsed()
    {
        var (generated, _) = Run(Sample);
        // The quotes limit the match to a string literal, the form in which a name is handed to
        // Lua.
        Assert.DoesNotContain("\"Hidden\"", generated);
        // TakesSpan directly after the colon also shows that no other name is listed before it.
        Assert.Contains("Not reachable from scripts (types the binding cannot carry): TakesSpan", generated);
        Assert.DoesNotContain("System.Reflection", generated);
        Assert.DoesNotContain("GetMethod(", generated);
    }

    [Fact]
    public void BasesRegisterBeforeDerivedTypesUnderShortAndFullNames()
    {
        var (generated, _) = Run(Sample);
        // Cutting at RegisterAll keeps the text before it out of the order check.
        var all = generated[generated.IndexOf("RegisterAll", StringComparison.Ordinal)..];
        // Sample lists Derived before Base, so this order has to come from inheritance and not
        // from the attribute list.
        Assert.True(all.IndexOf("BaseWrap.Register", StringComparison.Ordinal) < all.IndexOf("DerivedWrap.Register", StringComparison.Ordinal));
        Assert.Contains("WrapRegistry.Add(\"DerivedWrap\", \"Sample.DerivedWrap\"", generated);
        Assert.Contains("DelegateFactory.Register<global::Sample.Notify>", generated);
        // Tools sets Module and Name in its attribute, and these take the place of its namespace
        // and type name.
        Assert.Contains("vesko_beginmodule(L, \"Util\")", generated);
        Assert.Contains("vesko_beginclass(L, \"T\"", generated);
    }

    [Fact]
    public void OverloadsDispatchByCountThenType()
    {
        var (generated, _) = Run(Sample);
        // Say(int) and Say(string) both take two Lua values with self: told apart by type
        Assert.Contains("IsNumber(L, 2)", generated);
        // Index 2 is the first argument because self sits at 1. Say(string, int) joins the
        // two-value group because times has a default and can be left out.
        Assert.Contains("IsStringOrNil(L, 2)", generated);
        // out and ref results come back after the return value
        Assert.Contains("out a0", generated);
        // The number is the parameter's position counted from zero: in Try(out v, ref d), v is a0
        // and d is a1.
        Assert.Contains("ref a1", generated);
    }

    [Fact]
    public void TrailingOptionalParametersTheBindingCannotCarryKeepTheirDefaults()
    {
        var (generated, problems) = Run("""
            using System;
            using Vesko;
            [assembly: VeskoWrap(typeof(Opt.Fetch))]
            namespace Opt
            {
                public class Fetch
                {
                    public static Fetch Get(string address, TimeSpan? timeout = null) => new Fetch();
                    public static void Wait(TimeSpan? timeout, int n = 1) { }
                }
            }
            """);
        Assert.Empty(problems);
        Assert.Contains("\"Get\"", generated);
        // Only the address is passed, so the C# compiler fills in timeout from its default.
        Assert.Contains("global::Opt.Fetch.Get(a0)", generated);
        // a parameter that must be given cannot be left out
        Assert.DoesNotContain("\"Wait\"", generated);
        // Wait's timeout has no default, and the default on n after it does not help, so the whole
        // method is dropped.
        Assert.Contains("Not reachable from scripts (types the binding cannot carry): Wait", generated);
    }

    [Fact]
    public void NothingIsGeneratedWithoutAList()
    {
        var (generated, problems) = Run("namespace Empty { public class A { } }");
        // Even a fixed header or helper emitted without a VeskoWrap attribute would fail this.
        Assert.Equal("", generated);
        Assert.Empty(problems);
    }
}
