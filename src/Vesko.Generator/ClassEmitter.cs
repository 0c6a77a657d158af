/*
 * Turns one listed type into the C# source text of its Lua wrapper class. Emit walks the type and
 * then its bases: properties, fields, events and indexers are written as they are met, while
 * constructors and methods are first collected as call shapes, since the overloads of a name share
 * one native entry. Two buffers fill side by side, _fns with the entry functions and _reg with the
 * calls that register them, and Emit joins them inside a Register method at the end. The buffers,
 * the skip list and the name counter all accumulate, so an instance serves a single Emit call.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Vesko.Generator;

/// <summary>Emits the wrapper of one class or struct: constructors, methods with overloads, properties, fields, events, indexers.</summary>
internal sealed class ClassEmitter
{
    const string Api = "global::Vesko.LuaNative";
    const string Veskoapi = "global::Vesko.VeskoApi";
    const string Uco = "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";
    /// <summary>
    /// Uses the parameter L of the entry around it, and the value RaiseFromCallback returns becomes
    /// that entry's return value.
    /// </summary>
    const string Catch = "        catch (global::System.Exception e_) { return global::Vesko.LuaState.RaiseFromCallback(L, e_); }";
    /// <summary>
    /// Declares the local t that the snippets starting with "t." refer to, so it has to be written
    /// ahead of them in a body.
    /// </summary>
    const string GetT = "var t = global::Vesko.LuaState.FromCallback(L).Translator;";
    // Native entries are compiled fully optimised at once: a call from native code never moves
    // them up from the first, unoptimised tier.
    const string Optimised = "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]";
    /// <summary>
    /// NoInlining keeps the JIT from folding a body back into the try region of its entry, which
    /// would undo the split made by Open.
    /// </summary>
    const string NoInline = "[global::System.Runtime.CompilerServices.MethodImpl(global::System.Runtime.CompilerServices.MethodImplOptions.NoInlining | global::System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]";
    /// <summary>
    /// Pairs with Open, which leaves two braces open: the body method and a block inside it.
    /// </summary>
    const string Close = "        }\n    }";

    // The native entry only catches; the body is a method of its own, as the runtime does not
    // inline interpreter calls made inside a try region (each would go through a stub).
    static string Open(string fn) =>
        $"    {Uco}\n    {Optimised}\n    static int {fn}(global::System.IntPtr L)\n    {{\n        try {{ return {fn}_body(L); }}\n{Catch}\n    }}\n" +
        $"    {NoInline}\n    static int {fn}_body(global::System.IntPtr L)\n    {{\n        {{";

    /// <summary>
    /// Compared by name alone, so other overloads of these names, such as Equals(T) or
    /// ToString(string), are left out as well.
    /// </summary>
    static readonly HashSet<string> s_objectMembers = new() { "ToString", "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone" };

    readonly WrapSource.Listed _l;
    /// <summary>
    /// Types that have a wrapper of their own; meeting one among the bases ends the walk in Emit.
    /// </summary>
    readonly HashSet<ITypeSymbol> _listed;
    readonly INamedTypeSymbol _type;
    readonly string _full;
    readonly bool _isStruct;
    /// <summary>
    /// Lines for the inside of Register, in the order they will run. They name functions whose text
    /// sits in _fns.
    /// </summary>
    readonly StringBuilder _reg = new();
    readonly StringBuilder _fns = new();
    /// <summary>
    /// Names of members left out because of their types or shape; Emit lists them in a comment in
    /// the generated class.
    /// </summary>
    readonly List<string> _skipped = new();
    /// <summary>
    /// Number of the next entry function; it keeps names apart when overloads, accessors or
    /// sanitised member names would otherwise coincide.
    /// </summary>
    int _uid;

    /// <summary>
    /// One way to call a constructor or method with a fixed number of script arguments. A method
    /// with optional parameters yields several, all sharing the same Method.
    /// </summary>
    sealed class Candidate
    {
        /// <summary>
        /// Null just for the parameterless struct constructor that Emit adds itself, so code must
        /// test IsCtor or null before using it.
        /// </summary>
        public IMethodSymbol? Method;
        /// <summary>
        /// Also true for constructors, as they have no self at stack index 1.
        /// </summary>
        public bool IsStatic;
        public bool IsCtor;
        public List<IParameterSymbol> Passed = new(); // parameters the script passes, in order
        /// <summary>
        /// Stack values expected by this shape, self included: an instance method passed two
        /// arguments has 3 here.
        /// </summary>
        public int LuaCount;
    }

    public ClassEmitter(WrapSource.Listed l, HashSet<ITypeSymbol> listed)
    {
        _l = l;
        _listed = listed;
        _type = l.Type;
        _full = WrapSource.Full(_type);
        _isStruct = _type.IsValueType;
    }

    /// <summary>
    /// The function pointer type must match what Uco and Open declare: cdecl, one IntPtr in, an int
    /// out.
    /// </summary>
    static string Ptr(string fn) => $"(global::System.IntPtr)(delegate* unmanaged[Cdecl]<global::System.IntPtr, int>)&{fn}";

    /// <summary>
    /// Characters that are no letter or digit become underscores, and the counter restores
    /// uniqueness: "get_Item" with _uid at 3 gives "w_get_Item_3".
    /// </summary>
    string NewName(string member) => "w_" + new string(member.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray()) + "_" + (_uid++);

    public string Emit()
    {
        var methods = new Dictionary<string, List<Candidate>>();
        var seenSignatures = new HashSet<string>();
        var seenNames = new HashSet<string>();
        var ctors = new List<Candidate>();

        // Goes from the derived type towards its bases, so the most derived declaration is seen
        // first and wins over the ones it overrides or hides.
        for (var t = _type; t != null; t = t.BaseType)
        {
            if (t.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType or SpecialType.System_Enum) break;
            if (!SymbolEqualityComparer.Default.Equals(t, _type) && _listed.Contains(t)) break; // the base's own wrapper serves its members
            foreach (var m in t.GetMembers())
            {
                // Implicitly declared members are dropped except constructors, because a class
                // that declares none still has a usable default constructor.
                if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared && m is not IMethodSymbol { MethodKind: MethodKind.Constructor }) continue;
                if (_l.Exclude.Contains(m.Name)) continue;
                switch (m)
                {
                    // Constructors are not inherited, so those of base types are passed over; an
                    // abstract or static type cannot be created at all.
                    case IMethodSymbol { MethodKind: MethodKind.Constructor } c when SymbolEqualityComparer.Default.Equals(t, _type) && !_type.IsAbstract && !_type.IsStatic:
                        AddCandidates(ctors, c, isCtor: true);
                        break;
                    case IMethodSymbol { MethodKind: MethodKind.Ordinary } me when !me.IsGenericMethod && !s_objectMembers.Contains(me.Name):
                        // The return type is not part of the key, so a method redeclared with
                        // "new" and another return type still hides the base one. An instance
                        // Add(int) gives "Add(Noneint)False".
                        var sig = me.Name + "(" + string.Join(",", me.Parameters.Select(p => p.RefKind + p.Type.ToDisplayString())) + ")" + me.IsStatic;
                        if (!seenSignatures.Add(sig)) break;
                        if (!methods.TryGetValue(me.Name, out var list)) methods[me.Name] = list = new List<Candidate>();
                        AddCandidates(list, me, isCtor: false);
                        break;
                    // The guard itself records the name, so a repeat matches no case and is
                    // ignored. An indexer's key also carries its parameter count: the first
                    // one-parameter indexer met is taken and later ones are passed over.
                    case IPropertySymbol p when seenNames.Add("p:" + p.Name + (p.IsIndexer ? p.Parameters.Length.ToString() : "")):
                        if (p.IsIndexer) EmitIndexer(p); else EmitProperty(p);
                        break;
                    case IFieldSymbol f when !f.IsImplicitlyDeclared && seenNames.Add("f:" + f.Name):
                        EmitField(f);
                        break;
                    case IEventSymbol e when seenNames.Add("e:" + e.Name):
                        EmitEvent(e);
                        break;
                }
            }
        }
        // Any struct can be created with new T(), declared or not. The test also holds for an
        // empty list, so a struct without other constructors gets this shape too.
        if (_isStruct && ctors.All(c => c.LuaCount != 0))
            ctors.Add(new Candidate { IsCtor = true, IsStatic = true, LuaCount = 0 });
        if (ctors.Count > 0)
        {
            var ctorArity = ctors.Select(c => c.LuaCount).Distinct().ToList();
            // Inserted at the front, so New is registered ahead of the members already written to
            // _reg. The 1 is the result count, as a constructor returns just the new object; the
            // arity follows when all shapes agree on it.
            _reg.Insert(0, $"        {Veskoapi}.vesko_static(L, \"New\", {Ptr(EmitGroup("New", ctors))}, 1{(ctorArity.Count == 1 ? ", " + ctorArity[0] : "")});\n");
        }
        foreach (var kv in methods)
        {
            // The list is created before its overloads are examined, so it stays empty when each
            // of them was skipped.
            if (kv.Value.Count == 0) continue;
            var fn = EmitGroup(kv.Key, kv.Value);
            // One instance overload is enough to register the whole name as an instance function,
            // static overloads included.
            var how = kv.Value.Any(c => !c.IsStatic) ? "vesko_function" : "vesko_static";
            var counts = kv.Value.Select(ResultCount).Distinct().ToList();
            var arities = kv.Value.Select(c => c.LuaCount).Distinct().ToList();
            // States the result count only if all shapes agree on 0 or 1, and the arity only if
            // that is common too. An instance int Add(int) gives ", 1, 2"; with an added int
            // Add(int, int) the arities are 2 and 3 and just ", 1" remains; a method with two
            // results gives nothing.
            var results = counts.Count == 1 && counts[0] <= 1 ? ", " + counts[0] + (arities.Count == 1 ? ", " + arities[0] : "") : "";
            _reg.AppendLine($"        {Veskoapi}.{how}(L, {WrapSource.Lit(kv.Key)}, {Ptr(fn)}{results});");
        }

        // The header has to leave the class brace open, as the lone brace appended last closes it.
        var sb = new StringBuilder(WrapSource.Header(_l));
        if (_skipped.Count > 0) sb.AppendLine("    // Not reachable from scripts (types the binding cannot carry): " + string.Join(", ", _skipped));
        sb.AppendLine("    public static void Register(global::Vesko.LuaState state)\n    {\n        var L = state.L;");
        // The module encloses the class, so its begin and end calls depend on the same condition
        // and must stay paired.
        if (_l.Module != null) sb.AppendLine($"        {Veskoapi}.vesko_beginmodule(L, {WrapSource.Lit(_l.Module)});");
        sb.AppendLine($"        {Veskoapi}.vesko_beginclass(L, {WrapSource.Lit(_l.LuaName)}, typeof({_full}));");
        sb.Append(_reg);
        sb.AppendLine($"        {Veskoapi}.vesko_endclass(L);");
        if (_l.Module != null) sb.AppendLine($"        {Veskoapi}.vesko_endmodule(L);");
        sb.AppendLine("    }");
        sb.Append(_fns);
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>
    /// Values left on the Lua stack: the return value plus one for each out or ref parameter. bool
    /// TryGet(string k, out int v) counts 2. The constructor test comes first because Method may be
    /// null there.
    /// </summary>
    static int ResultCount(Candidate c) =>
        c.IsCtor ? 1 : (c.Method!.ReturnsVoid ? 0 : 1) + c.Method.Parameters.Count(p => p.RefKind is RefKind.Out or RefKind.Ref);

    /// <summary>
    /// Adds one candidate per accepted argument count, or records the name as skipped and adds
    /// none.
    /// </summary>
    void AddCandidates(List<Candidate> list, IMethodSymbol m, bool isCtor)
    {
        // Optional parameters of a type the binding cannot carry, at the end, keep their defaults.
        int carried = m.Parameters.Length;
        // For M(int a, int? b = null) this leaves carried at 1, so M stays callable with a alone.
        // An uncarried parameter that is required, or has a carried one after it, is not trimmed
        // and rules the method out below.
        while (carried > 0 && m.Parameters[carried - 1].IsOptional && m.Parameters[carried - 1].RefKind == RefKind.None
               && Marshalling.Classify(m.Parameters[carried - 1].Type) == Kind.Unsupported) carried--;
        // Out parameters are checked as well, since their values have to be pushed back to the
        // script.
        if (m.Parameters.Take(carried).Any(p => Marshalling.Classify(p.Type) == Kind.Unsupported) ||
            !isCtor && !m.ReturnsVoid && (m.ReturnsByRef || m.ReturnsByRefReadonly || Marshalling.Classify(m.ReturnType) == Kind.Unsupported))
        {
            _skipped.Add(m.Name);
            return;
        }
        // An out parameter takes no value from the script, so it counts neither here nor in
        // LuaCount.
        var passed = m.Parameters.Take(carried).Where(p => p.RefKind != RefKind.Out).ToList();
        int self = m.IsStatic || isCtor ? 0 : 1;
        bool hasOut = m.Parameters.Any(p => p.RefKind == RefKind.Out);
        int required = passed.Count;
        // Optional parameters can be dropped from the end one at a time, but a method with an out
        // parameter gets only its full shape.
        if (!hasOut) while (required > 0 && passed[required - 1].IsOptional) required--;
        // For an instance M(int a, int b = 1, int c = 2), k runs 3, 2, 1 and LuaCount is 4, 3, 2.
        for (int k = passed.Count; k >= required; k--)
            list.Add(new Candidate { Method = m, IsStatic = m.IsStatic || isCtor, IsCtor = isCtor, Passed = passed.Take(k).ToList(), LuaCount = k + self });
    }

    /// <summary>One native entry for all overloads of a name, chosen by argument count, then by argument types.</summary>
    string EmitGroup(string name, List<Candidate> candidates)
    {
        var fn = NewName(name);
        // Constructors need the translator whatever their parameters, since their result is pushed
        // through t.
        bool needsT = candidates.Any(c => c.IsCtor || c.Method?.Parameters.Any(p => Marshalling.NeedsTranslator(Marshalling.Classify(p.Type))) == true
            || c.Method != null && !c.Method.ReturnsVoid && Marshalling.NeedsTranslator(Marshalling.Classify(c.Method.ReturnType)));
        // A single shape with a fixed-arity trampoline always gets exactly its values: no count to test.
        bool single = candidates.Count == 1 && ResultCount(candidates[0]) <= 1 && candidates[0].LuaCount <= 6;
        // EmitFlat writes a whole function, so it must not be wrapped in Open and Close, and it
        // declares no t.
        if (single && !needsT && IsFlat(candidates[0]))
        {
            EmitFlat(fn, candidates[0]);
            return fn;
        }
        _fns.AppendLine(Open(fn));
        if (needsT) _fns.AppendLine($"            {GetT}");
        if (single)
        {
            EmitCall(candidates[0], "            ");
            _fns.AppendLine(Close);
            return fn;
        }
        // The count includes self for an instance call, which is why it is compared with LuaCount
        // and not with the number of parameters.
        _fns.AppendLine($"            int n_ = {Api}.lua_gettop(L);");
        // Each emitted call ends in a return, so control gets past a branch only if none of its
        // overloads matched, and finally reaches the throw below.
        foreach (var byCount in candidates.GroupBy(c => c.LuaCount).OrderBy(g => g.Key))
        {
            _fns.AppendLine($"            if (n_ == {byCount.Key})\n            {{");
            var group = byCount.ToList();
            foreach (var c in group)
            {
                // Type tests are written only where several shapes share a count; the first whose
                // tests pass wins, in the order they were collected. A lone shape is called
                // straight away, and a wrong type is then met by its argument reads.
                if (group.Count > 1)
                {
                    var tests = new List<string>();
                    if (!c.IsStatic) tests.Add($"global::Vesko.ObjectTranslator.NetObject(L, 1) is {_full}");
                    // Arguments start at 2 when self takes index 1. The index advances with every
                    // passed parameter, even one whose test is dropped, so that later tests look
                    // at the right value.
                    int idx = c.IsStatic ? 1 : 2;
                    foreach (var p in c.Passed)
                    {
                        var k = Marshalling.Classify(p.Type);
                        var test = Marshalling.Test(k, WrapSource.Full(p.Type), idx++);
                        if (test != "true") tests.Add(test);
                    }
                    _fns.AppendLine($"                if ({(tests.Count == 0 ? "true" : string.Join(" && ", tests))})\n                {{");
                    EmitCall(c, "                    ");
                    _fns.AppendLine("                }");
                }
                else EmitCall(c, "                ");
            }
            _fns.AppendLine("            }");
        }
        // Thrown inside the body, so the catch in the entry turns it into a Lua error.
        _fns.AppendLine($"            throw new global::Vesko.LuaArgumentException(\"no overload of {_l.LuaName}.{name} takes \" + n_ + \" arguments of these types\");");
        _fns.AppendLine(Close);
        return fn;
    }

    // Numbers in, a number, a boolean or nothing out, on a class instance or static: the reads and the push
    // cannot throw, so they stay outside the exception frame and the entry needs no body of its own (the
    // runtime calls the interpreter directly only outside a try region).
    bool IsFlat(Candidate c) =>
        !c.IsCtor && c.Method != null && (c.IsStatic || !_isStruct)
        && c.Passed.Count == c.Method.Parameters.Length
        && c.Method.Parameters.All(p => p.RefKind == RefKind.None && Marshalling.Classify(p.Type) == Kind.Number)
        && (c.Method.ReturnsVoid || Marshalling.Classify(c.Method.ReturnType) is Kind.Number or Kind.Bool);

    /// <summary>
    /// Writes an entry without a separate body. It relies on IsFlat having accepted the candidate:
    /// parameters are plain numbers, none is omitted, and nothing here refers to t.
    /// </summary>
    void EmitFlat(string fn, Candidate c)
    {
        var b = _fns;
        const string Tr = "global::Vesko.ObjectTranslator";
        b.AppendLine($"    {Uco}\n    {Optimised}\n    static int {fn}(global::System.IntPtr L)\n    {{");
        int idx = 1;
        string target = _full;
        if (!c.IsStatic)
        {
            b.AppendLine($"        if ({Tr}.NetObject(L, 1) is not {_full} self) return {Tr}.RaiseBadSelf<{_full}>(L, 1);");
            target = "self";
            idx = 2;
        }
        var args = new List<string>();
        foreach (var p in c.Method!.Parameters)
        {
            // Taken before the argument is added, so the locals run n0, n1 and so on in parameter
            // order.
            var local = "n" + args.Count;
            b.AppendLine($"        if (!{Tr}.TryNumber(L, {idx}, out double {local})) return {Tr}.RaiseBadArgument(L, {idx}, \"number\");");
            args.Add($"({WrapSource.Full(p.Type)}){local}");
            idx++;
        }
        string call = $"{target}.{c.Method.Name}({string.Join(", ", args)})";
        if (c.Method.ReturnsVoid)
        {
            // Only the managed call sits in the try; the argument reads above have already
            // returned if a value was unsuitable.
            b.AppendLine($"        try {{ {call}; }}\n{Catch}");
            b.AppendLine("        return 0;\n    }");
            return;
        }
        // Declared outside the try so that the push after it can use the value; the catch returns,
        // so r_ is assigned whenever that push is reached.
        b.AppendLine($"        {WrapSource.Full(c.Method.ReturnType)} r_;");
        b.AppendLine($"        try {{ r_ = {call}; }}\n{Catch}");
        b.AppendLine("        " + Marshalling.Push(Marshalling.Classify(c.Method.ReturnType), WrapSource.Full(c.Method.ReturnType), "r_"));
        b.AppendLine("        return 1;\n    }");
    }

    /// <summary>
    /// Writes reads, call, pushes and the final return for one shape. The caller must have declared
    /// t if a kind needs it, and must give each call its own braces, because self, a0 and r_ are
    /// reused as local names.
    /// </summary>
    void EmitCall(Candidate c, string ind)
    {
        var b = _fns;
        int idx = 1;
        string target = _full;
        if (!c.IsStatic)
        {
            // A struct is reached by reference, so changes made by the called method land in the
            // boxed value and not in a copy of it.
            b.AppendLine(_isStruct ? $"{ind}ref var self = ref global::Vesko.ObjectTranslator.CheckSelfBoxed<{_full}>(L, 1);" : $"{ind}var self = global::Vesko.ObjectTranslator.CheckSelf<{_full}>(L, 1);");
            target = "self";
            idx = 2;
        }
        var args = new List<string>();
        // Ref and out locals to hand back once the call has run, in parameter order.
        var after = new List<(IParameterSymbol P, string Local)>();
        int ai = 0;
        if (c.Method != null)
        {
            var passedSet = new HashSet<IParameterSymbol>(c.Passed, SymbolEqualityComparer.Default);
            foreach (var p in c.Method.Parameters)
            {
                var local = "a" + ai++;
                var type = WrapSource.Full(p.Type);
                // Handled before the passed test, since an out parameter is absent from Passed and
                // would otherwise end the loop. It leaves idx alone, as no stack value belongs to
                // it.
                if (p.RefKind == RefKind.Out)
                {
                    b.AppendLine($"{ind}{type} {local};");
                    args.Add("out " + local);
                    after.Add((p, local));
                    continue;
                }
                if (!passedSet.Contains(p)) break; // optional parameters left to their defaults
                b.AppendLine($"{ind}{type} {local} = {Marshalling.Read(Marshalling.Classify(p.Type), type, idx++)};");
                // A ref parameter works in both directions: read from the stack before the call
                // and pushed as a result after it.
                if (p.RefKind == RefKind.Ref) { args.Add("ref " + local); after.Add((p, local)); }
                else args.Add(local);
            }
        }
        string call;
        if (c.IsCtor) call = c.Method == null ? $"new {_full}()" : $"new {_full}({string.Join(", ", args)})";
        else call = $"{target}.{c.Method!.Name}({string.Join(", ", args)})";
        int results = 0;
        if (c.IsCtor)
        {
            b.AppendLine($"{ind}var r_ = {call};");
            b.AppendLine(_isStruct ? $"{ind}t.Push<{_full}>(L, r_);" : $"{ind}t.PushObject(L, r_);");
            results = 1;
        }
        else if (c.Method!.ReturnsVoid) b.AppendLine($"{ind}{call};");
        else
        {
            b.AppendLine($"{ind}var r_ = {call};");
            b.AppendLine(ind + Marshalling.Push(Marshalling.Classify(c.Method.ReturnType), WrapSource.Full(c.Method.ReturnType), "r_"));
            results = 1;
        }
        // The return value is pushed first, then these. An instance int F(int a, ref int b, out
        // int c) reads a at 2 and b at 3, pushes the return value, b and c, and returns 3.
        foreach (var (p, local) in after)
        {
            b.AppendLine(ind + Marshalling.Push(Marshalling.Classify(p.Type), WrapSource.Full(p.Type), local));
            results++;
        }
        b.AppendLine($"{ind}return {results};");
    }

    void EmitProperty(IPropertySymbol p)
    {
        var k = Marshalling.Classify(p.Type);
        if (k == Kind.Unsupported || p.ReturnsByRef || p.ReturnsByRefReadonly) { _skipped.Add(p.Name); return; }
        bool canGet = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
        // An init-only setter cannot be assigned outside object construction, so the generated
        // assignment would not compile. On a struct, an instance setter marked readonly is left
        // out as well.
        bool canSet = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && !(_isStruct && p.IsStatic == false && p.SetMethod.IsReadOnly);
        EmitAccessors(p.Name, p.Type, k, p.IsStatic, canGet, canSet);
    }

    void EmitField(IFieldSymbol f)
    {
        var k = Marshalling.Classify(f.Type);
        if (k == Kind.Unsupported || f.IsFixedSizeBuffer) { _skipped.Add(f.Name); return; }
        // A constant is reached through the type name like a static field, and neither it nor a
        // readonly field gets a setter.
        EmitAccessors(f.Name, f.Type, k, f.IsStatic || f.IsConst, true, !f.IsReadOnly && !f.IsConst);
    }

    /// <summary>
    /// Shared by properties and fields, because reading and assigning either looks the same in C#.
    /// The caller has already ruled out unsupported kinds and decided which directions are allowed.
    /// </summary>
    void EmitAccessors(string name, ITypeSymbol type, Kind k, bool isStatic, bool canGet, bool canSet)
    {
        var typeName = WrapSource.Full(type);
        string? getter = null, setter = null;
        bool needsT = Marshalling.NeedsTranslator(k);
        string self = isStatic ? _full : "self";
        // Through the reference to the boxed struct, a setter changes the object the script holds.
        string selfLine = isStatic ? "" : _isStruct ? $"            ref var self = ref global::Vesko.ObjectTranslator.CheckSelfBoxed<{_full}>(L, 1);\n" : $"            var self = global::Vesko.ObjectTranslator.CheckSelf<{_full}>(L, 1);\n";
        if (canGet)
        {
            getter = NewName("get_" + name);
            _fns.AppendLine(Open(getter));
            if (needsT) _fns.AppendLine($"            {GetT}");
            _fns.Append(selfLine);
            _fns.AppendLine("            " + Marshalling.Push(k, typeName, $"{self}.{name}"));
            _fns.AppendLine("            return 1;\n" + Close);
        }
        if (canSet)
        {
            setter = NewName("set_" + name);
            _fns.AppendLine(Open(setter));
            if (needsT) _fns.AppendLine($"            {GetT}");
            _fns.Append(selfLine);
            // The new value is at index 1 for a static member and at 2 behind self otherwise.
            _fns.AppendLine($"            {self}.{name} = {Marshalling.Read(k, typeName, isStatic ? 1 : 2)};");
            _fns.AppendLine("            return 0;\n" + Close);
        }
        var how = isStatic ? "vesko_staticvariable" : "vesko_variable";
        // A missing accessor is registered as a null pointer, so the call keeps its four
        // arguments.
        _reg.AppendLine($"        {Veskoapi}.{how}(L, {WrapSource.Lit(name)}, {(getter != null ? Ptr(getter) : "global::System.IntPtr.Zero")}, {(setter != null ? Ptr(setter) : "global::System.IntPtr.Zero")});");
        // Lets the Lua length operator use the same getter, which finds the object at index 1 as
        // usual. A long Count is of kind Int64 and gets no such entry, as its getter pushes
        // something other than a plain Lua number.
        if (!isStatic && getter != null && k == Kind.Number && (name == "Count" || name == "Length"))
            _reg.AppendLine($"        {Veskoapi}.vesko_metamethod(L, \"__len\", {Ptr(getter)});");
    }

    void EmitIndexer(IPropertySymbol p)
    {
        var k = Marshalling.Classify(p.Type);
        // An indexer without exactly one key is skipped, as the accessors below read the key at
        // index 2 and the value at 3.
        if (p.IsStatic || p.Parameters.Length != 1 || k == Kind.Unsupported || p.ReturnsByRef || Marshalling.Classify(p.Parameters[0].Type) == Kind.Unsupported)
        {
            _skipped.Add("this[]");
            return;
        }
        var keyKind = Marshalling.Classify(p.Parameters[0].Type);
        var keyType = WrapSource.Full(p.Parameters[0].Type);
        var typeName = WrapSource.Full(p.Type);
        string selfLine = _isStruct ? $"            ref var self = ref t.CheckBoxed<{_full}>(L, 1);\n" : $"            var self = t.CheckObject<{_full}>(L, 1);\n";
        string? getter = null, setter = null;
        if (p.GetMethod is { DeclaredAccessibility: Accessibility.Public })
        {
            getter = NewName("get_Item");
            // Declares t without asking NeedsTranslator, because the self line below uses it for
            // every kind. Open ends without a line break, hence the one added here.
            _fns.AppendLine(Open(getter) + $"\n            {GetT}");
            _fns.Append(selfLine);
            _fns.AppendLine("            " + Marshalling.Push(k, typeName, $"self[{Marshalling.Read(keyKind, keyType, 2)}]"));
            _fns.AppendLine("            return 1;\n" + Close);
        }
        if (p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false })
        {
            setter = NewName("set_Item");
            _fns.AppendLine(Open(setter) + $"\n            {GetT}");
            _fns.Append(selfLine);
            _fns.AppendLine($"            self[{Marshalling.Read(keyKind, keyType, 2)}] = {Marshalling.Read(k, typeName, 3)};");
            _fns.AppendLine("            return 0;\n" + Close);
        }
        string g = getter != null ? Ptr(getter) : "global::System.IntPtr.Zero", s = setter != null ? Ptr(setter) : "global::System.IntPtr.Zero";
        // Number keys are additionally bound through vesko_indexer; an indexer with another key
        // kind, such as a string, is reachable only by the get_Item and set_Item functions.
        if (keyKind == Kind.Number) _reg.AppendLine($"        {Veskoapi}.vesko_indexer(L, {g}, {s});");
        if (getter != null) _reg.AppendLine($"        {Veskoapi}.vesko_function(L, \"get_Item\", {g});");
        if (setter != null) _reg.AppendLine($"        {Veskoapi}.vesko_function(L, \"set_Item\", {s});");
    }

    void EmitEvent(IEventSymbol e)
    {
        // The add and remove lambdas below capture self, and C# does not let a lambda capture the
        // ref local that a struct would need.
        if (_isStruct && !e.IsStatic) { _skipped.Add(e.Name); return; }
        var handler = WrapSource.Full(e.Type);
        var getter = NewName("get_" + e.Name);
        var setter = NewName("set_" + e.Name);
        string owner = e.IsStatic ? _full : "self";
        _fns.AppendLine(Open(getter) + $"\n            {GetT}");
        if (!e.IsStatic) _fns.AppendLine($"            var self = t.CheckObject<{_full}>(L, 1);");
        // Reading an event gives the script an EventObject carrying two delegates, one to
        // subscribe and one to unsubscribe. Both cast the handler to the event's own delegate
        // type.
        _fns.AppendLine($"            t.PushObject(L, new global::Vesko.EventObject({(e.IsStatic ? $"typeof({_full})" : "self")}, {WrapSource.Lit(e.Name)}, typeof({handler}), d_ => {owner}.{e.Name} += ({handler})d_, d_ => {owner}.{e.Name} -= ({handler})d_));");
        _fns.AppendLine("            return 1;\n" + Close);
        // Assigning the event back after + or - is the usual script idiom; the change is already done.
        int valueIdx = e.IsStatic ? 1 : 2;
        _fns.AppendLine(Open(setter) + $"\n            {GetT}");
        // An EventObject is accepted without looking at which event it belongs to; any other value
        // reaches the throw.
        _fns.AppendLine($"            if (t.GetNetObject(L, {valueIdx}) is global::Vesko.EventObject) return 0;");
        _fns.AppendLine($"            throw new global::Vesko.LuaArgumentException(\"the event {e.Name} is changed with + and - (obj.{e.Name} = obj.{e.Name} + f)\");");
        _fns.AppendLine(Close);
        var how = e.IsStatic ? "vesko_staticvariable" : "vesko_variable";
        _reg.AppendLine($"        {Veskoapi}.{how}(L, {WrapSource.Lit(e.Name)}, {Ptr(getter)}, {Ptr(setter)});");
    }
}
