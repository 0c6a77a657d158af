/*
 * Exercises the wrappers of the fixture classes from the script side: calls, overloads,
 * inheritance, events, delegates, collections, value types and errors. xUnit builds a new instance
 * for each test, so the constructor gives each one a fresh state with the wrappers registered, and
 * Dispose closes it. Most tests evaluate a Lua expression and compare the converted result, with
 * Lua numbers arriving as doubles. Callbacks and releases from other threads wait until the test
 * calls RunPosted on the owning thread.
 */
using Vesko.Tests.Fixtures;
using static Vesko.LuaNative;

namespace Vesko.Tests;

public class WrapperTests : IDisposable
{
    readonly LuaState _s;

    public WrapperTests()
    {
        TestVectorConverter.Install();
        _s = new LuaState();
        // Registration has to sit between beginmodule and endmodule; with a null name the classes
        // become globals such as Calculator.
        VeskoApi.vesko_beginmodule(_s.L, null);
        VeskoWraps.RegisterAll(_s);
        VeskoApi.vesko_endmodule(_s.L);
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Takes one expression and gives its first result. Code that needs statements is wrapped in a
    /// function called on the spot, as in "(function() ... end)()".
    /// </summary>
    object? Eval(string code) => _s.DoString("return " + code, "t", 1)[0];

    [Fact]
    public void ScriptCallsGeneratedWrappers()
    {
        Assert.Equal(5.0, Eval("Calculator.Add(2, 3)"));
        Assert.Equal(7.5, Eval("(function() local c = Calculator.New() c:Accumulate(5) return c:Accumulate(2.5) end)()"));
        // Calling the class table itself constructs an object, just as New does.
        Assert.Equal(3.0, Eval("(function() local c = Calculator() c.Total = 3 return c.Total end)()"));
        Assert.Equal((double)Colour.Blue, Eval("Game.Picker.Pick(4)"));
    }

    [Fact]
    public void InheritanceReachesBaseMembersAndOverrides()
    {
        Assert.Equal(Math.PI * 4, (double)Eval("Circle.New(2):Area()")!, 9);
        Assert.Equal("circle", Eval("Circle.New(1).Name"));
        Assert.Equal("renamed", Eval("(function() local c = Circle.New(1) c.Name = 'renamed' return c.Name end)()"));
        Assert.Equal(1.0, Eval("Circle.New(1).Tint"));
        // An enum value reaches the script as a number, and indexing the enum's table with that
        // number gives its name back.
        Assert.Equal("Red", Eval("Colour[Circle.New(1).Tint]"));
    }

    [Fact]
    public void OverloadsAreChosenByCountAndType()
    {
        _s.DoString("c = Calculator.New()", "t");
        // One argument is resolved by its type, two by their count. A boolean fits no overload and
        // raises an error that names the method.
        Assert.Equal("int 3", Eval("c:Describe(3)"));
        Assert.Equal("string x", Eval("c:Describe('x')"));
        Assert.Equal("shape circle", Eval("c:Describe(Circle.New(1))"));
        Assert.Equal("two 5", Eval("c:Describe(2, 3)"));
        var e = Assert.Throws<LuaScriptException>(() => _s.DoString("c:Describe(true)", "t"));
        Assert.Contains("no overload of Calculator.Describe", e.LuaMessage);
        Assert.Equal("hello bob", Eval("c:Greet('bob')"));
        Assert.Equal("hi bob", Eval("c:Greet('bob', 'hi')"));
    }

    [Fact]
    public void OutAndRefResultsComeBackAsExtraValues()
    {
        _s.DoString("c = Calculator.New()", "t");
        // The method's own result comes first and the out values follow in order: TryHalve(10)
        // gives true, 5 and "even".
        Assert.Equal(new object?[] { true, 5.0, "even" }, _s.DoString("return c:TryHalve(10)", "t", LUA_MULTRET));
        Assert.Equal(new object?[] { false, 3.0, "odd" }, _s.DoString("return c:TryHalve(7)", "t", LUA_MULTRET));
        Assert.Equal(new object?[] { 8.0 }, _s.DoString("return c:Twice(4)", "t", LUA_MULTRET));
    }

    [Fact]
    public void SixtyFourBitIntegersCrossAsDecimalText()
    {
        // 9007199254740992 is 2^53, and the next integer has no exact double, so the result would
        // be rounded if it crossed as a number. Text keeps all the digits.
        Assert.Equal("9007199254740993", Eval("Calculator.Big('9007199254740992')"));
        // A plain number is accepted as the argument, but the result is still text.
        Assert.Equal("6", Eval("Calculator.Big(5)"));
    }

    [Fact]
    public void ExcludedMembersAreNotReachable()
    {
        // An excluded member reads as nil, on an instance and on the class alike, rather than
        // raising an error.
        Assert.Null(Eval("Calculator.New().Secret"));
        Assert.Null(Eval("Calculator.Secret"));
    }

    [Fact]
    public void UserdataIdentityHoldsWhileTheObjectLivesAndCollectionFreesTheHandle()
    {
        var shape = new Shape();
        _s.SetGlobal("a", shape);
        _s.SetGlobal("b", shape);
        Assert.Equal(true, Eval("rawequal(a, b)"));
        Assert.Same(shape, _s.GetGlobal("a"));
        Assert.Same(shape, Eval("Calculator.New():Echo(a)"));
        // Taken while a and b still hold the shape, so the count can only fall below it if that
        // userdata and the 100 temporary shapes are all given up.
        int live = _s.Translator.LiveObjectCount;
        // Lua finalizes a userdata in one collection and frees its memory in a later one, hence
        // two.
        _s.DoString("a = nil b = nil for i = 1, 100 do Shape.New() end collectgarbage() collectgarbage()", "t");
        Assert.True(_s.Translator.LiveObjectCount < live, "collected userdata keep their handles");
        // pushed again after collection: a new userdata for the same object, still readable
        _s.SetGlobal("a", shape);
        Assert.Same(shape, _s.GetGlobal("a"));
    }

    [Fact]
    public void ValueRecordsHaveAConstructorAndWritableFields()
    {
        Assert.Equal("hi", Eval("Message.New(5, 'hi').id"));
        Assert.Equal(5.0, Eval("Message.New(5, 'hi').msg"));
        Assert.Equal("changed", Eval("(function() local m = Message.New(nil, 'x') m.id = 'changed' return m.id end)()"));
        // Two separately created records compare equal, so == goes by their contents and not by
        // userdata identity.
        Assert.Equal(true, Eval("Message.New(1, 'a') == Message.New(1, 'a')"));
    }

    [Fact]
    public void ArraysAndListsIndexFromZeroWithALength()
    {
        var c = new Calculator { Batch = [new Message(1.0, "first"), new Message("p", "second")] };
        _s.SetGlobal("c", c);
        // Indexes follow C#, not Lua: b[0] is the first element, and the size comes from Length on
        // an array and Count on a list.
        Assert.Equal(new object?[] { 2.0, "first", "p" }, _s.DoString("local b = c.Batch return b.Length, b[0].id, b[1].msg", "t", 3));
        Assert.Equal(new object?[] { 3.0, 10.0, 30.0 }, _s.DoString("local n = c.Numbers return n.Count, n[0], n[2]", "t", 3));
        _s.DoString("c.Numbers:Add(40) c.Numbers[0] = 11", "t");
        // The script changed the C# list itself, not a copy of it.
        Assert.Equal([11, 20, 30, 40], c.Numbers);
        Assert.Equal(4.0, Eval("#c.Numbers"));
    }

    [Fact]
    public void VectorsCrossThroughTheirConverter()
    {
        // This global table serves as the metatable of converted vectors, which is how v:Len()
        // resolves. Scaling (1, 2, 2) by 2 gives (2, 4, 4), whose length is the square root of 36,
        // so 6.
        _s.DoString("Vector3 = { __index = { Len = function(v) return math.sqrt(v.x*v.x + v.y*v.y + v.z*v.z) end } }", "t");
        var r = _s.DoString("local v = Calculator.New():Scale({ x = 1, y = 2, z = 2 }, 2) return v.x, v.y, v.z, v:Len()", "t", 4);
        Assert.Equal(new object?[] { 2.0, 4.0, 4.0, 6.0 }, r);
        // with a converter, a value type is a table on the script side
        Assert.Equal(new object?[] { "table", 2.0 }, _s.DoString("local v = TestVector.New(1, 2, 2) return type(v), v.y", "t", 2));
    }

    [Fact]
    public void LuaFunctionsBecomeDelegatesAndAreReleased()
    {
        var c = new Calculator();
        _s.SetGlobal("c", c);
        Assert.Equal(21.0, Eval("c:CallBack(function(a, b) return a + #b end)"));
        _s.DoString("got = nil c.Stored = function(v) got = v end", "t");
        c.Fire("hello");
        Assert.Equal("hello", _s.GetGlobal("got"));
        // The delegate's target is the LuaFunction, which lets the test reach the handle and check
        // its lifetime.
        Assert.IsType<LuaFunction>(c.Stored!.Target);
        var f = (LuaFunction)c.Stored.Target!;
        Assert.True(f.IsAlive);
        c.Stored = null;
        f.Dispose();
        Assert.False(f.IsAlive);
    }

    [Fact]
    public void CallbackInvokedFromAnotherThreadIsPostedToTheOwner()
    {
        var c = new Calculator();
        _s.SetGlobal("c", c);
        _s.DoString("got = nil c.Stored = function(v) got = v end", "t");
        // Fire runs on a thread that does not own the state, so the callback is queued and got
        // stays nil until RunPosted.
        var t = new Thread(() => c.Fire(42.0));
        t.Start();
        t.Join();
        Assert.Null(_s.GetGlobal("got"));
        _s.RunPosted();
        Assert.Equal(42.0, _s.GetGlobal("got"));
    }

    [Fact]
    public void ReleaseFromAnotherThreadWaitsForTheOwner()
    {
        var f = _s.Load("return 1", "t");
        var t = new Thread(f.Dispose);
        t.Start();
        t.Join();
        // Dispose on the other thread only records the release; the owner carries it out in
        // RunPosted, and the count drops to 0.
        Assert.Equal(1, _s.PendingReleaseCount);
        _s.RunPosted();
        Assert.Equal(0, _s.PendingReleaseCount);
    }

    [Fact]
    public void EventsTakeFunctionsWithPlusAndMinus()
    {
        var c = new Calculator();
        _s.SetGlobal("c", c);
        _s.DoString("n = 0 f = function(v) n = n + v end c.Changed = c.Changed + f", "t");
        c.Change(2.0);
        c.Change(3.0);
        Assert.Equal(5.0, _s.GetGlobal("n"));
        // Removal has to match the function added earlier: if it did not, the next Change(10)
        // would take n from 5 to 15.
        _s.DoString("c.Changed = c.Changed - f", "t");
        c.Change(10.0);
        Assert.Equal(5.0, _s.GetGlobal("n"));
    }

    [Fact]
    public void ExceptionsOfWrappedCodeBecomeScriptErrors()
    {
        var r = _s.DoString("return pcall(Calculator.Throw, 'nope')", "t", 2);
        Assert.Equal(false, r[0]);
        Assert.Contains("nope", (string)r[1]!);
        var e = Assert.Throws<LuaScriptException>(() => _s.DoString("Calculator.New():Accumulate('x')", "t"));
        // The colon call passes the object as argument 1, so the first written argument is
        // reported as #2.
        Assert.Contains("bad argument #2 (number expected, got string)", e.LuaMessage);
        // Called with a dot and a Shape as self, so the type check on the object itself must
        // refuse it.
        e = Assert.Throws<LuaScriptException>(() => _s.DoString("Calculator.Accumulate(Shape.New(), 1)", "t"));
        Assert.Contains("Calculator expected", e.LuaMessage);
    }

    /// <summary>
    /// Divide takes the object as argument 1, which makes 'x' number 3, while Positive has no
    /// object and its table is number 1. The body first checks good calls, including 7 / 2 giving
    /// 3, then the failing row.
    /// </summary>
    [Theory]
    [InlineData("Calculator.New():Divide(7, 0)", "divide by zero")]
    [InlineData("Calculator.New():Divide(7, 'x')", "bad argument #3 (number expected, got string)")]
    [InlineData("Calculator.Divide(nil, 7, 1)", "Calculator expected")]
    [InlineData("Calculator.Divide(newproxy(), 7, 1)", "Calculator expected")]
    [InlineData("Calculator.Positive({})", "bad argument #1 (number expected, got table)")]
    public void NumberOnlyWrappersRaiseTheSameScriptErrors(string code, string message)
    {
        Assert.Equal(3.0, Eval("Calculator.New():Divide(7, 2)"));
        Assert.Equal(true, Eval("Calculator.Positive(0.5)"));
        Assert.Equal(false, Eval("Calculator.Positive(0)"));
        var e = Assert.Throws<LuaScriptException>(() => _s.DoString(code, "t"));
        Assert.Contains(message, e.LuaMessage, StringComparison.OrdinalIgnoreCase);
        // The error is raised at the script's line, and the state goes on.
        Assert.StartsWith("[string \"t\"]:1:", e.LuaMessage);
        Assert.Equal(5.0, Eval("Calculator.Add(2, 3)"));
    }

    [Fact]
    public unsafe void AddressesOfUserdataAreTrustedOnlyWhileTheyLive()
    {
        // Far more objects than the table of known addresses has slots: addresses push each other
        // out and fall back to the full check, and every call still reads its own object.
        Assert.Equal(true, Eval("""
            (function()
              local all = {}
              for i = 1, 10000 do local c = Calculator.New() c.Total = i all[i] = c end
              for i = 1, 10000 do if all[i]:Accumulate(0.5) ~= i + 0.5 then return false end end
              return true
            end)()
            """));
        var L = _s.L;
        var addresses = new List<IntPtr>();
        for (int i = 0; i < 50; i++)
        {
            _s.Translator.PushUserdata(L, new Calculator());
            addresses.Add((IntPtr)lua_touserdata(L, -1));
            // Pops the only reference to the userdata. The list keeps bare addresses, which do not
            // stop the collector from taking them.
            lua_settop(L, -2);
        }
        Assert.All(addresses, p => Assert.NotNull(KnownPayloads.Find((void*)p)));
        _s.DoString("collectgarbage() collectgarbage()", "t");
        // freed memory is never read as one of ours again, whatever comes to live there
        Assert.All(addresses, p => Assert.Null(KnownPayloads.Find((void*)p)));
        // Userdata of other kinds: a proxy without a metatable, one with a metatable, a library
        // file handle and an object of another wrapped class.
        foreach (var foreign in new[] { "newproxy()", "newproxy(true)", "io.stdout", "Shape.New()" })
        {
            var e = Assert.Throws<LuaScriptException>(() => _s.DoString($"Calculator.Divide({foreign}, 7, 1)", "t"));
            Assert.Contains("Calculator expected", e.LuaMessage);
        }
        using (var other = new LuaState())
        {
            other.Translator.PushUserdata(other.L, new Calculator());
            var p = (IntPtr)lua_touserdata(other.L, -1);
            Assert.NotNull(KnownPayloads.Find((void*)p));
            // Closing the state must forget its addresses as well. The using block disposes again
            // at its end, so a second Dispose has to be accepted.
            other.Dispose();
            Assert.Null(KnownPayloads.Find((void*)p));
        }
    }

    [Fact]
    public void WrappersAreFoundByNameWithoutReflection()
    {
        // Uses a new state because _s already has the wrappers registered.
        using var s = new LuaState();
        WrapRegistry.RegisterWrapModule(s, null, "CalculatorWrap");
        // A wrapper is found by its short name or its full one, and the module name decides where
        // scripts see it: here Net.Shape instead of a global.
        WrapRegistry.RegisterWrapModule(s, "Net", "Vesko.Tests.Fixtures.ShapeWrap");
        Assert.Equal(3.0, s.DoString("return Calculator.Add(1, 2)", "t", 1)[0]);
        Assert.Equal("shape", s.DoString("return Net.Shape.New().Name", "t", 1)[0]);
        Assert.Throws<LuaArgumentException>(() => WrapRegistry.RegisterWrapModule(s, null, "NoSuchWrap"));
    }
}
