/*
 * Turns a binary descriptor set into message and enum types that can be looked up by full name.
 * Load reads each file entry, and ReadFile, ReadMessage, ReadEnum and ReadField take the nested
 * parts apart with a PbReader each, putting all types into flat dictionaries keyed by dotted
 * names. Only after every file is read are the type names of fields turned into object references,
 * so types may refer to each other in any order and across files. The results are then merged into
 * the instance's own tables, where a later load can add or replace types.
 */
using System.Text;

namespace Vesko.Modules;

/// <summary>
/// Message and enum types read from a binary schema set (the standard descriptor set of protocol
/// buffers: files with their messages, fields and enums). Type names are full names without the
/// leading dot ("game.Login").
/// </summary>
public sealed class PbSchema
{
    public sealed class Field
    {
        public string Name = "";
        public int Number;
        public int Type;       // the descriptor's field type (1 double ... 18 sint64)
        public bool Repeated;
        public bool Packed;
        public string TypeName = "";
        /// <summary>
        /// This and EnumType stay null until Load resolves TypeName. After that, the one that
        /// matches Type is set, and the codec relies on it.
        /// </summary>
        public Message? MessageType;
        public EnumType? EnumType;
    }

    public sealed class Message(string name)
    {
        public string Name { get; } = name;
        /// <summary>
        /// The list keeps the descriptor's order, which is the order of encoding, while ByNumber
        /// serves decoding. Both hold the same Field objects.
        /// </summary>
        public List<Field> Fields { get; } = [];
        public Dictionary<int, Field> ByNumber { get; } = [];
    }

    public sealed class EnumType(string name)
    {
        public string Name { get; } = name;
        public Dictionary<string, int> ByName { get; } = [];
    }

    public const int TDouble = 1, TFloat = 2, TInt64 = 3, TUInt64 = 4, TInt32 = 5, TFixed64 = 6, TFixed32 = 7, TBool = 8,
        TString = 9, TGroup = 10, TMessage = 11, TBytes = 12, TUInt32 = 13, TEnum = 14, TSFixed32 = 15, TSFixed64 = 16,
        TSInt32 = 17, TSInt64 = 18;

    readonly Dictionary<string, Message> _messages = [];
    readonly Dictionary<string, EnumType> _enums = [];

    public Message? FindMessage(string name) => _messages.GetValueOrDefault(name.TrimStart('.'));

    public IEnumerable<string> MessageNames => _messages.Keys;

    /// <summary>Adds every type of a descriptor set; throws FormatException on a malformed one (nothing is added then).</summary>
    public void Load(ReadOnlySpan<byte> set)
    {
        // Parsing fills copies of the two tables that start with the types already known, so new
        // files can refer to types of earlier loads. An exception while reading leaves the
        // registered names as they were.
        var messages = new Dictionary<string, Message>(_messages);
        var enums = new Dictionary<string, EnumType>(_enums);
        var r = new PbReader(set);
        while (!r.End)
        {
            var (number, wire) = r.Tag();
            if (number == 1 && wire == 2) ReadFile(r.Bytes(), messages, enums);
            else r.Skip(wire);
        }
        // Covers earlier messages too, so when a load replaces a type, fields that refer to it by
        // name are pointed at the new one.
        foreach (var m in messages.Values)
            foreach (var f in m.Fields)
            {
                var tn = f.TypeName.TrimStart('.');
                if (f.Type == TMessage && (f.MessageType = messages.GetValueOrDefault(tn)) == null) throw new FormatException($"unknown message type {tn} of field {m.Name}.{f.Name}");
                if (f.Type == TEnum && (f.EnumType = enums.GetValueOrDefault(tn)) == null) throw new FormatException($"unknown enum type {tn} of field {m.Name}.{f.Name}");
                if (f.Type == TGroup) throw new FormatException($"field {m.Name}.{f.Name}: groups are not supported");
            }
        foreach (var kv in messages) _messages[kv.Key] = kv.Value;
        foreach (var kv in enums) _enums[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Message and enum bodies are only collected in the loop, because the package name and syntax
    /// they depend on may come later in the bytes. They are copied to arrays since a span cannot be
    /// stored in a list.
    /// </summary>
    static void ReadFile(ReadOnlySpan<byte> file, Dictionary<string, Message> messages, Dictionary<string, EnumType> enums)
    {
        // A file without a syntax entry counts as proto2, which matters later for the default of
        // packed fields.
        string package = "", syntax = "proto2";
        var messageBodies = new List<byte[]>();
        var enumBodies = new List<byte[]>();
        var r = new PbReader(file);
        while (!r.End)
        {
            var (n, w) = r.Tag();
            switch (n)
            {
                case 2 when w == 2: package = r.String(); break;
                case 4 when w == 2: messageBodies.Add(r.Bytes().ToArray()); break;
                case 5 when w == 2: enumBodies.Add(r.Bytes().ToArray()); break;
                case 12 when w == 2: syntax = r.String(); break;
                default: r.Skip(w); break;
            }
        }
        // Package "game" gives the prefix "game.", so message Login is stored as "game.Login".
        // Without a package the bare name is used.
        var prefix = package.Length > 0 ? package + "." : "";
        foreach (var e in enumBodies) ReadEnum(e, prefix, enums);
        foreach (var m in messageBodies) ReadMessage(m, prefix, syntax == "proto3", messages, enums);
    }

    static void ReadEnum(ReadOnlySpan<byte> body, string prefix, Dictionary<string, EnumType> enums)
    {
        var r = new PbReader(body);
        string name = "";
        // Values are held back until the loop ends, since the enum's object needs its name, which
        // may follow them.
        var values = new List<(string, int)>();
        while (!r.End)
        {
            var (n, w) = r.Tag();
            if (n == 1 && w == 2) name = r.String();
            else if (n == 2 && w == 2)
            {
                var vr = new PbReader(r.Bytes());
                // An entry that carries no number keeps 0.
                string vn = ""; int vv = 0;
                while (!vr.End)
                {
                    var (n2, w2) = vr.Tag();
                    if (n2 == 1 && w2 == 2) vn = vr.String();
                    else if (n2 == 2 && w2 == 0) vv = (int)vr.Varint();
                    else vr.Skip(w2);
                }
                values.Add((vn, vv));
            }
            else r.Skip(w);
        }
        var e = new EnumType(prefix + name);
        // If a name occurs twice, the last number wins.
        foreach (var (vn, vv) in values) e.ByName[vn] = vv;
        enums[e.Name] = e;
    }

    /// <summary>
    /// Registers the message under its full name and then recurses. The full name becomes the
    /// prefix for nested types, so Item inside game.Login is stored as "game.Login.Item" in the
    /// same flat dictionary.
    /// </summary>
    static void ReadMessage(ReadOnlySpan<byte> body, string prefix, bool proto3, Dictionary<string, Message> messages, Dictionary<string, EnumType> enums)
    {
        var r = new PbReader(body);
        string name = "";
        var fields = new List<byte[]>();
        var nested = new List<byte[]>();
        var nestedEnums = new List<byte[]>();
        while (!r.End)
        {
            var (n, w) = r.Tag();
            switch (n)
            {
                case 1 when w == 2: name = r.String(); break;
                case 2 when w == 2: fields.Add(r.Bytes().ToArray()); break;
                case 3 when w == 2: nested.Add(r.Bytes().ToArray()); break;
                case 4 when w == 2: nestedEnums.Add(r.Bytes().ToArray()); break;
                default: r.Skip(w); break;
            }
        }
        var full = prefix + name;
        var m = new Message(full);
        foreach (var fb in fields)
        {
            var f = ReadField(fb, proto3);
            // Decoding finds fields by number alone, so two fields with one number could not be
            // told apart.
            if (m.ByNumber.ContainsKey(f.Number)) throw new FormatException($"message {full}: field number {f.Number} is used twice");
            m.Fields.Add(f);
            m.ByNumber[f.Number] = f;
        }
        messages[full] = m;
        foreach (var e in nestedEnums) ReadEnum(e, full + ".", enums);
        foreach (var nm in nested) ReadMessage(nm, full + ".", proto3, messages, enums);
    }

    static Field ReadField(ReadOnlySpan<byte> body, bool proto3)
    {
        var r = new PbReader(body);
        var f = new Field();
        // Three states: null means the descriptor gives no packed option, so the syntax decides
        // below.
        bool? packed = null;
        while (!r.End)
        {
            var (n, w) = r.Tag();
            switch (n)
            {
                case 1 when w == 2: f.Name = r.String(); break;
                case 3 when w == 0: f.Number = (int)r.Varint(); break;
                // Label 3 is "repeated" in the standard descriptor. Optional and required both end
                // up as false, so required fields are not enforced.
                case 4 when w == 0: f.Repeated = r.Varint() == 3; break;
                case 5 when w == 0: f.Type = (int)r.Varint(); break;
                case 6 when w == 2: f.TypeName = r.String(); break;
                case 8 when w == 2:
                {
                    var o = new PbReader(r.Bytes());
                    while (!o.End)
                    {
                        var (n2, w2) = o.Tag();
                        if (n2 == 2 && w2 == 0) packed = o.Varint() != 0; else o.Skip(w2);
                    }
                    break;
                }
                default: r.Skip(w); break;
            }
        }
        // A descriptor entry without a type keeps 0 and is refused here as well.
        if (f.Type < TDouble || f.Type > TSInt64) throw new FormatException($"field {f.Name}: unknown type {f.Type}");
        bool scalar = f.Type is not (TString or TBytes or TMessage or TGroup);
        // An explicit option wins over the syntax default. A repeated int32 without the option is
        // packed in proto3 but not in proto2, and packed=false turns it off in both.
        // Length-delimited types are never packed.
        f.Packed = f.Repeated && scalar && (packed ?? proto3);
        return f;
    }
}
